using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>What the movement platforms ask of the level's router: the player's special moves and the carrier handover.</summary>
public interface IPlatformRouter : ILevelEventRouter
{
    void PlayerTriggeredJumpPlatform(Vector3[] waypoints);
    void PlayerTriggerEnterEscapeRamp(Vector3[] waypoints);
    void PlayerTriggerExitEscapeRamp();
    void PlayerTriggerEnterDownHill(Vector3[] wayPoints);
    void PlayerFinishedSlide();
    void OnPlayerTriggerCarrier(IPlayerCarrier playerCarrier, Transform pickPositionTransform);
    void OnPlayerFinishedCarrier(float elevationDifference);
}
