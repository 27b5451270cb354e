/*
 * Carries a finished level's coins and optional trail data, null when not set.
 */
using Shellstack.Game.Economy;

namespace Shellstack.Game.Frame;

public sealed class LevelFinishedSignal
{
    public int GainedCoins { get; init; }
    public FinishedPopupTrailData? FinishedPopupTrailData { get; init; }
}
