/*
 * Supplies tuning numbers as compile-time constants, whose values are copied into the assemblies
 * that use them, so those need rebuilding after a change.
 */
namespace Shellstack.Game.Shared;

/// <summary>Tuning constants shared across the game.</summary>
public static class GameData
{
    public const float GroundOffset = 0.5f;
    public const float EndGameDelay = 1.0f;
    public const float PlatformBound = 6.075f;
    public const float PlatformWidth = 12f;
    public const float CollectAnimationDuration = 0.25f;
    public const float StackSizeInterval = 0.03f;
    public const float ZCorrectionInterval = 0.0001f;
}
