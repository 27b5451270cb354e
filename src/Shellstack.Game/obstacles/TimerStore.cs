namespace Shellstack.Game.Obstacles;

/// <summary>The running game's list of timers, kept in the runtime's store so each game has its own.</summary>
internal sealed class TimerStore
{
    public List<Timer> timers = new(64);
}
