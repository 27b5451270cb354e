using Shellstack.Engine;

namespace Shellstack.Game.Player;

/// <summary>
/// Base of the three boosts: a one-shot countdown of <see cref="duration"/> seconds started by
/// <see cref="EnableBooster"/>, which calls <see cref="DisableBooster"/> in the first frame that
/// finds no time left.
/// </summary>
public abstract class Booster : Component
{
    public float duration = 8f;

    private BoostTimer? _timer;

    public BoostController? BoostController { get; set; }

    /// <summary>True from enabling until the countdown completes.</summary>
    public bool IsRunning => _timer is { IsActive: true };
    public float TimeLeft => _timer?.TimeLeft ?? 0f;

    protected override void OnCreated() =>
        BoostController ??= Runtime.Current.FindObjectOfType<BoostController>(includeInactive: true);

    // Made before the first frame, not started.
    protected override void OnStart() => EnsureTimer();

    private BoostTimer EnsureTimer() => _timer ??= BoostTimer.Generate(duration, DisableBooster);

    public virtual void EnableBooster() => EnsureTimer().StartTimer();

    public virtual void DisableBooster() { }
}
