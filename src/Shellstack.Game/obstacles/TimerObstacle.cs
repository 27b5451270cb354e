using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// An obstacle that acts at once when the player comes in and then again after every
/// <see cref="Interval"/> while the player stays inside; leaving re-arms a full interval.
/// </summary>
public abstract class TimerObstacle : Component
{
    public float Interval { get; set; }
    protected Timer Timer { get; private set; } = null!;
    public Timer? CurrentTimer => Timer;

    protected override void OnStart() => Timer = TimerManager.GenerateTimer(Interval, OnFinished, null);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || Timer == null) return;
        Timer.StartTimer();
        OnPlayerTriggerEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || Timer == null) return;
        Timer.StopTimer();
        OnPlayerTriggerExit(other);
    }

    protected virtual void OnPlayerTriggerEnter(Collider other) => OnFinished();

    protected virtual void OnPlayerTriggerExit(Collider other) { }

    protected virtual void OnFinished() => Timer.StartTimer();
}
