/*
 * Pairs each layer's name with its number as compile-time constants, the strings first and then
 * the integers 0 to 12 in the same order. A layer that is added or moved needs both of its entries
 * changed together.
 */
namespace Shellstack.Game.Shared;

public static class LayerNames
{
    public const string DEFAULT = "Default";
    public const string TRANSPARENT_FX = "TransparentFX";
    public const string IGNORE_RAYCAST = "Ignore Raycast";
    public const string SHELL = "Shell";
    public const string WATER = "Water";
    public const string UI = "UI";
    public const string PIECE = "Piece";
    public const string COLLECT_AREA = "CollectArea";
    public const string PLAYER = "Player";
    public const string OBSTACLE = "Obstacle";
    public const string FINISH = "Finish";
    public const string RAMP_DOWN = "RampDown";
    public const string TUNNEL = "Tunnel";

    public const int DEFAULT_INT = 0;
    public const int TRANSPARENT_FX_INT = 1;
    public const int IGNORE_RAYCAST_INT = 2;
    public const int SHELL_INT = 3;
    public const int WATER_INT = 4;
    /// <summary>
    /// SceneLayoutKit.View sets its layer with a literal 5, the same value, so renumbering has to
    /// reach that place too.
    /// </summary>
    public const int UI_INT = 5;
    public const int PIECE_INT = 6;
    public const int COLLECT_AREA_INT = 7;
    public const int PLAYER_INT = 8;
    public const int OBSTACLE_INT = 9;
    public const int FINISH_INT = 10;
    public const int RAMP_DOWN_INT = 11;
    public const int TUNNEL_INT = 12;
}
