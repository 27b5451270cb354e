/*
 * Numbers the game's states explicitly; an unset GameStates field reads as Market.
 */
namespace Shellstack.Game.Shared;

public enum GameStates
{
    Market = 0,
    Running = 1,
    FinishLineReached = 2,
    Ended = 3,
}
