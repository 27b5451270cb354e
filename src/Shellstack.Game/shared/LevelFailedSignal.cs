/*
 * Announces a failed level with the coins gained in it.
 */
namespace Shellstack.Game.Shared;

public sealed class LevelFailedSignal
{
    public int GainedCoins { get; init; }
}
