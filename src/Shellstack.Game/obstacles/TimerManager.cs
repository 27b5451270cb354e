using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// Steps every timer once a frame, in the order they were made. Timers are made through the static
/// operations so that boosts, loose shells and obstacles need no reference to the manager.
/// </summary>
public sealed class TimerManager : Component
{
    private readonly List<Timer> _loopTimerList = new(64);

    private static List<Timer> GeneratedTimers => Runtime.Current.Store.Get<TimerStore>().timers;

    /// <summary>Timers made since the current manager was created.</summary>
    public static int TimerCount => GeneratedTimers.Count;

    protected override void OnCreated() =>
        // Timers of an earlier scene are no longer stepped.
        Runtime.Current.Store.Get<TimerStore>().timers = new List<Timer>(64);

    protected override void OnUpdate()
    {
        // A timer made during this walk is first stepped next frame; the copy list is reused.
        _loopTimerList.Clear();
        _loopTimerList.AddRange(GeneratedTimers);
        for (int i = 0; i < _loopTimerList.Count; i++) _loopTimerList[i].RunTimer();
        _loopTimerList.Clear();
    }

    public static Timer GenerateTimer(float maxDesiredDelay, float minDesiredDelay, Action? onTimerComplete, Action? onTimerStopped)
    {
        var timer = new Timer(maxDesiredDelay, minDesiredDelay, onTimerComplete, onTimerStopped);
        GeneratedTimers.Add(timer);
        return timer;
    }

    public static Timer GenerateTimer(float desiredDelay, Action? onTimerComplete, Action? onTimerStopped) =>
        GenerateTimer(desiredDelay, desiredDelay, onTimerComplete, onTimerStopped);
}
