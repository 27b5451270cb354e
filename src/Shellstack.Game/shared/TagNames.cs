/*
 * Keeps object tags as constants, so code that sets a tag and code that tests it share one
 * spelling.
 */
namespace Shellstack.Game.Shared;

public static class TagNames
{
    public const string UNTAGGED = "Untagged";
    public const string RESPAWN = "Respawn";
    public const string FINISH = "Finish";
    public const string EDITOR_ONLY = "EditorOnly";
    public const string MAIN_CAMERA = "MainCamera";
    public const string PLAYER = "Player";
    public const string GAME_CONTROLLER = "GameController";
    public const string MISSILE = "Missile";
    public const string COLLECTIBLE = "Collectible";
    public const string OBSTACLE = "Obstacle";
    public const string COLLECT_AREA = "CollectArea";
    public const string STACK_OBJECT_PIECE = "StackObjectPiece";
    public const string TUNNEL = "Tunnel";
    /// <summary>
    /// EnemyEntity.OnTriggerEnter ignores colliders with another tag, so a duel depends on this one
    /// being set.
    /// </summary>
    public const string COLLECTIBLE_DETECTOR = "CollectibleDetector";
    public const string MAGNET = "Magnet";
}
