using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>
/// What an obstacle may ask of the level's one router: whether the player can be touched, and
/// the contact it reports. Obstacles find the router by this interface when they are created.
/// </summary>
public interface ILevelEventRouter
{
    bool PlayerCanInteractObstacle();
    Transform GetPlayerTransform();
    void OnPlayerTriggerWallObstacle();
    void OnPlayerTriggerBallObstacle();
    void OnPlayerTriggerDelineatorObstacle(int damage);
    void OnPlayerTriggerBarrelObstacle(int damage);
    void PlayerCut();
    void PlayerStuck();
    void PlayerMadeBridge();
    void ChangeClamp(float minX, float maxX);
    /// <summary>An obstacle of this kind (as level files name it) acted on the player.</summary>
    void CountContact(string kind);
}
