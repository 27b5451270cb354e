namespace Shellstack.Engine.Tweens;

/// <summary>
/// A reference to a tween or a sequence. It goes stale when the tween ends or is killed; a stale
/// handle (or a default one) answers "not active" and ignores every call, even after the pooled
/// tween behind it has been reused.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? Core => _core != null && _core.Version == _version && _core.Alive ? _core : null;

    /// <summary>Alive: not finished and not killed.</summary>
    public bool IsActive => Core != null;

    /// <summary>Alive and not paused (nor inside a paused sequence).</summary>
    public bool IsPlaying
    {
        get
        {
            for (var c = Core; c != null; c = c.Parent)
                if (!c.Playing) return false;
            return Core != null;
        }
    }

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => Core is { } c ? (float)c.Position : 0f;

    /// <summary>Length of one loop in seconds (a sequence: its whole timeline).</summary>
    public float Duration => Core is { } c ? (float)c.Duration : 0f;

    public float Delay => Core is { } c ? (float)c.Delay : 0f;

    public int CompletedLoops => Core is { } c ? c.Loop + (c.AtEnd ? 1 : 0) : 0;

    /// <summary>True when this is a sequence.</summary>
    public bool IsSequence => Core is { IsSequence: true };

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> at its end (firing its completion).
    /// Tweens inside a sequence are controlled through the sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { Parent: null } c) return;
        if (complete) c.CompleteNow();
        else c.Manager.KillCore(c, fireOnKill: true);
    }

    /// <summary>Jumps to the end value, firing the callbacks on the way and the completion once.</summary>
    public void Complete()
    {
        if (Core is { Parent: null } c) c.CompleteNow();
    }

    public void Pause()
    {
        if (Core is { Parent: null } c) c.Playing = false;
    }

    public void Play()
    {
        if (Core is { Parent: null } c) c.Playing = true;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
