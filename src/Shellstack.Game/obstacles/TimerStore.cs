using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>The running game's list of timers, kept by the runtime so each game has its own.</summary>
internal sealed class TimerStore : IEngineSystem
{
    public List<Timer> Timers = new(64);

    public int Order => 0;

    public void Tick(Runtime runtime) { }
}
