namespace Shellstack.Engine.Tweens;

/// <summary>
/// Handle to a sequence: a timeline of tweens and callbacks played as one tween. Tweens placed in
/// it belong to it (they are no longer run, paused or killed on their own). Build it fully before
/// its first frame; it cannot change once it has started. Eases and loops apply to the whole
/// timeline; the default ease of a sequence is linear.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenHandle _handle;

    internal Sequence(SequenceCore core) => _handle = new TweenHandle(core);

    private SequenceCore? Core => _handle.Core as SequenceCore;

    public TweenHandle Handle => _handle;
    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public float Elapsed => _handle.Elapsed;
    public float Duration => _handle.Duration;
    public float Delay => _handle.Delay;
    public int CompletedLoops => _handle.CompletedLoops;

    // ---- building -------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(TweenHandle tween)
    {
        if (Editable() is { } s) s.Append(Adoptable(s, tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended or joined one, to play alongside it.</summary>
    public Sequence Join(TweenHandle tween)
    {
        if (Editable() is { } s) s.Join(Adoptable(s, tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, TweenHandle tween)
    {
        if (Editable() is { } s) s.Insert(atTime, Adoptable(s, tween));
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        Editable()?.AppendInterval(interval);
        return this;
    }

    /// <summary>Shifts everything already placed later by <paramref name="interval"/>.</summary>
    public Sequence PrependInterval(float interval)
    {
        Editable()?.PrependInterval(interval);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when play reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Editable()?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Editable()?.InsertCallback(atTime, callback);
        return this;
    }

    private SequenceCore? Editable()
    {
        var s = Core;
        if (s == null) return null;
        if (s.IsLocked)
            throw new InvalidOperationException(s.Parent != null
                ? "a sequence cannot change once it is inside another sequence"
                : "a sequence cannot change once it has started playing");
        return s;
    }

    private static TweenCore Adoptable(SequenceCore sequence, TweenHandle tween)
    {
        var c = tween.Core ?? throw new ArgumentException("the tween given to the sequence has already ended or been killed", nameof(tween));
        if (ReferenceEquals(c, sequence)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (c.Parent != null) throw new ArgumentException("the tween already belongs to a sequence", nameof(tween));
        if (c.Loops < 0) throw new ArgumentException("a tween that loops for ever cannot go in a sequence", nameof(tween));
        if (c.HasProgressed) throw new ArgumentException("the tween has already started playing on its own", nameof(tween));
        if (!ReferenceEquals(c.Manager, sequence.Manager)) throw new ArgumentException("the tween belongs to another runtime", nameof(tween));
        return c;
    }

    // ---- settings -------------------------------------------------------------------------------

    public Sequence SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    public Sequence SetDelay(float delay)
    {
        TweenSettings.SetDelay(Core, delay);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times; -1 for ever. Incremental replays like restart.</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        TweenSettings.SetLoops(Core, loops, loopType);
        return this;
    }

    public Sequence SetUpdate(bool ignoreTimeScale)
    {
        TweenSettings.SetUpdate(Core, ignoreTimeScale);
        return this;
    }

    public Sequence SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        Core?.SetTarget(target);
        return this;
    }

    public Sequence SetOwner(object? owner)
    {
        Core?.SetOwner(owner);
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        if (Core is { } c) c.OnUpdate = callback;
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        if (Core is { } c) c.OnComplete = callback;
        return this;
    }

    public Sequence OnKill(Action? callback)
    {
        if (Core is { } c) c.OnKill = callback;
        return this;
    }

    public Sequence OnStepComplete(Action? callback)
    {
        if (Core is { } c) c.OnStepComplete = callback;
        return this;
    }

    public Sequence Pause()
    {
        _handle.Pause();
        return this;
    }

    public Sequence Play()
    {
        _handle.Play();
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();

    public static implicit operator TweenHandle(Sequence s) => s._handle;

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
