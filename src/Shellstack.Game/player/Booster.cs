using Shellstack.Engine;
using Shellstack.Game.Obstacles;
using Timer = Shellstack.Game.Obstacles.Timer;

namespace Shellstack.Game.Player;

/// <summary>
/// Base of the three boosts: a one-shot timer of <see cref="duration"/> seconds, stepped by the
/// scene's timer manager, started by <see cref="EnableBooster"/>; it calls
/// <see cref="DisableBooster"/> in the first frame that finds no time left.
/// </summary>
public abstract class Booster : Component
{
    public float duration = 8f;

    private Timer? _timer;

    public BoostController? BoostController { get; set; }

    /// <summary>True from enabling until the countdown completes.</summary>
    public bool IsRunning => _timer is { IsActive: true };
    public float TimeLeft => _timer?.CurrentDelay ?? 0f;

    protected override void OnCreated() =>
        BoostController ??= Runtime.Current.FindObjectOfType<BoostController>(includeInactive: true);

    // Made before the first frame, not started.
    protected override void OnStart() => EnsureTimer();

    private Timer EnsureTimer() => _timer ??= TimerManager.GenerateTimer(duration, DisableBooster, null);

    public virtual void EnableBooster() => EnsureTimer().StartTimer();

    public virtual void DisableBooster() { }
}
