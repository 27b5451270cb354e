namespace Shellstack.Engine.Tweens;

/// <summary>
/// Handle to one value tween. Setters return the handle so calls chain; all of them do nothing
/// once the tween has ended. Start values are read when the tween first moves (after its delay).
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    private readonly TweenHandle _handle;

    internal Tweener(TweenCore core) => _handle = new TweenHandle(core);

    private TweenCore? Core => _handle.Core;

    public TweenHandle Handle => _handle;
    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public float Elapsed => _handle.Elapsed;
    public float Duration => _handle.Duration;
    public float Delay => _handle.Delay;
    public int CompletedLoops => _handle.CompletedLoops;

    public Tweener SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before starting. Ignored once the tween is inside a sequence.</summary>
    public Tweener SetDelay(float delay)
    {
        TweenSettings.SetDelay(Core, delay);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops for ever. Ignored once inside a sequence.</summary>
    public Tweener SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        TweenSettings.SetLoops(Core, loops, loopType);
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on unscaled time.</summary>
    public Tweener SetUpdate(bool ignoreTimeScale)
    {
        TweenSettings.SetUpdate(Core, ignoreTimeScale);
        return this;
    }

    public Tweener SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    /// <summary>The object this tween animates: killed with it, found by <see cref="Tween.Kill"/>.</summary>
    public Tweener SetTarget(object? target)
    {
        Core?.SetTarget(target);
        return this;
    }

    /// <summary>The object this tween belongs to: killed when it dies, found by <see cref="Tween.KillOwner"/>.</summary>
    public Tweener SetOwner(object? owner)
    {
        Core?.SetOwner(owner);
        return this;
    }

    /// <summary>The end value becomes an offset from the start value.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        Core?.MakeRelative(relative);
        return this;
    }

    /// <summary>Plays from the end value back to the current one; the value jumps to the end value at once.</summary>
    public Tweener From()
    {
        Core?.MakeFrom();
        return this;
    }

    /// <summary>Called after every change of the value. Replaces an earlier one.</summary>
    public Tweener OnUpdate(Action? callback)
    {
        if (Core is { } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end. Replaces an earlier one.</summary>
    public Tweener OnComplete(Action? callback)
    {
        if (Core is { } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>Called when the tween dies, after a completion or a kill. Replaces an earlier one.</summary>
    public Tweener OnKill(Action? callback)
    {
        if (Core is { } c) c.OnKill = callback;
        return this;
    }

    /// <summary>Called at the end of every loop. Replaces an earlier one.</summary>
    public Tweener OnStepComplete(Action? callback)
    {
        if (Core is { } c) c.OnStepComplete = callback;
        return this;
    }

    /// <summary>A path tween turns its target towards the point <paramref name="lookAhead"/> (a fraction of the path) ahead.</summary>
    public Tweener SetLookAt(float lookAhead)
    {
        if (Core is PathTweenCore p) p.LookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0f, 1f) : PathTweenCore.NoLookAhead;
        return this;
    }

    /// <summary>A path tween calls this with each waypoint's index as it passes it (0 is the start). Replaces an earlier one.</summary>
    public Tweener OnWaypointChange(Action<int>? callback)
    {
        if (Core is PathTweenCore p) p.OnWaypoint = callback;
        return this;
    }

    public Tweener Pause()
    {
        _handle.Pause();
        return this;
    }

    public Tweener Play()
    {
        _handle.Play();
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();

    public static implicit operator TweenHandle(Tweener t) => t._handle;

    public bool Equals(Tweener other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Tweener t && Equals(t);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Tweener a, Tweener b) => a.Equals(b);
    public static bool operator !=(Tweener a, Tweener b) => !a.Equals(b);
}
