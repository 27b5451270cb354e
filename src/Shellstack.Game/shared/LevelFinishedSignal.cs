/*
 * Announces a finished level with its coins and optional trail data.
 */
namespace Shellstack.Game.Shared;

public sealed class LevelFinishedSignal
{
    public int GainedCoins { get; init; }
    public FinishedPopupTrailData? FinishedPopupTrailData { get; init; }
}
