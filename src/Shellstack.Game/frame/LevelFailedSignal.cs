/*
 * Carries the coins gained in a failed level, 0 unless set at creation.
 */
namespace Shellstack.Game.Frame;

public sealed class LevelFailedSignal
{
    public int GainedCoins { get; init; }
}
