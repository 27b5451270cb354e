using System.Runtime.CompilerServices;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// Runs every tween of one runtime, after the components' per-frame step. Tweens are pooled: a
/// finished or killed tween goes back to its pool at the next frame's tick, and a handle kept to
/// it afterwards does nothing. Tweens on scene objects that have died are dropped silently.
/// </summary>
public sealed class TweenManager : IEngineSystem
{
    private readonly List<TweenCore> _active = new(256);
    private readonly List<TweenCore> _dead = new(64);
    private readonly Stack<FloatTweenCore> _floats = new();
    private readonly Stack<Vector3TweenCore> _vectors = new();
    private readonly Stack<ColorTweenCore> _colors = new();
    private readonly Stack<PunchTweenCore> _punches = new();
    private readonly Stack<PathTweenCore> _paths = new();
    private readonly Stack<SequenceCore> _sequences = new();
    // Sequences whose timelines have room for more than the usual: kept for the long ones.
    private readonly List<SequenceCore> _longSequences = new();
    private bool _needsCompact;
    private int _live;

    public TweenManager()
    {
        // The accessors each kind of tween shares are made now, not at a kind's first tween mid-run.
        RuntimeHelpers.RunClassConstructor(typeof(TransformTweens).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(MaterialTweens).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(MeshRendererTweens).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(UiTweens).TypeHandle);
    }

    public int Order => 100;

    /// <summary>Ease given to every new tween (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens and sequences, those inside sequences included.</summary>
    public int ActiveCount => _live;

    public int TweenCapacity { get; private set; } = 200;
    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>Pre-sizes the lists and pools for this many live tweens and sequences; more still work.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0) throw new ArgumentOutOfRangeException(nameof(tweens), tweens, "tween capacity cannot be negative");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), sequences, "sequence capacity cannot be negative");
        TweenCapacity = tweens;
        SequenceCapacity = sequences;
        _active.EnsureCapacity(tweens + sequences);
        _dead.EnsureCapacity(tweens + sequences);
        _floats.EnsureCapacity(tweens);
        _vectors.EnsureCapacity(tweens);
        _colors.EnsureCapacity(tweens);
        _punches.EnsureCapacity(tweens);
        _paths.EnsureCapacity(sequences);
        _sequences.EnsureCapacity(sequences);
    }

    /// <summary>Fills the pools ahead of need (this many of each kind of tween, and of paths and
    /// sequences), so the first tweens a game makes do not allocate in the middle of play.</summary>
    public void Prewarm(int tweens, int sequences)
    {
        if (tweens < 0) throw new ArgumentOutOfRangeException(nameof(tweens), tweens, "tween count cannot be negative");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), sequences, "sequence count cannot be negative");
        Fill(_floats, tweens);
        Fill(_vectors, tweens);
        Fill(_colors, tweens);
        Fill(_punches, tweens);
        Fill(_paths, sequences);
        Fill(_sequences, sequences);
    }

    /// <summary>Fills the pool of sequences of the usual length to <paramref name="count"/>.</summary>
    public void PrewarmSequences(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "sequence count cannot be negative");
        Fill(_sequences, count);
    }

    /// <summary>Fills the float tween pool to <paramref name="count"/> (the kind a stack of many
    /// shells moves by), so a move of the whole stack does not allocate in the middle of play.</summary>
    public void PrewarmFloats(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "tween count cannot be negative");
        Fill(_floats, count);
    }

    /// <summary>Makes sure at least <paramref name="count"/> pooled sequences have room for
    /// <paramref name="entries"/> tweens and callbacks each, so long timelines made in the middle
    /// of play do not allocate.</summary>
    public void PrewarmLongSequences(int count, int entries)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "sequence count cannot be negative");
        if (entries < 0) throw new ArgumentOutOfRangeException(nameof(entries), entries, "entry count cannot be negative");
        int roomy = 0;
        for (int i = 0; i < _longSequences.Count; i++)
        {
            if (roomy == count) return;
            var list = _longSequences[i].Entries;
            if (list.Capacity < entries) list.Capacity = entries;
            roomy++;
        }
        for (; roomy < count; roomy++)
        {
            var c = new SequenceCore();
            c.Entries.Capacity = Math.Max(entries, SequenceCore.UsualEntries + 1);
            _longSequences.Add(c);
        }
    }

    private static void Fill<T>(Stack<T> pool, int count) where T : new()
    {
        while (pool.Count < count) pool.Push(new T());
    }

    public void Tick(Runtime runtime)
    {
        Flush();
        double dt = runtime.Clock.DeltaTime;
        double unscaledDt = runtime.Clock.UnscaledDeltaTime;
        // Tweens started by callbacks during this tick wait for the next one.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Parent != null || !c.Playing) continue;
            try
            {
                if (c.LinksDead()) { KillCore(c, fireOnKill: false); continue; }
                c.Advance(c.Unscaled ? unscaledDt : dt);
            }
            catch (Exception ex)
            {
                Log.Error($"a tween on '{Describe(c)}' was stopped because its update threw {ex.GetType().Name}: {ex.Message}");
                KillCore(c, fireOnKill: false);
            }
        }
        Flush();
    }

    public void OnSceneUnloaded(Scene scene)
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.Alive && c.Parent == null && c.HasDeadLink()) KillCore(c, fireOnKill: false);
        }
    }

    // ---- kill and query -------------------------------------------------------------------------

    /// <summary>Kills every tween whose target is, or whose id equals, <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int killed = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Parent != null || !Matches(c, targetOrId)) continue;
            killed++;
            End(c, complete);
        }
        return killed;
    }

    /// <summary>Kills every tween owned by <paramref name="owner"/>; returns how many.</summary>
    public int KillOwner(object owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int killed = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Parent != null || !ReferenceEquals(c.Owner, owner)) continue;
            killed++;
            End(c, complete);
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.Alive || c.Parent != null) continue;
            killed++;
            End(c, complete);
        }
        return killed;
    }

    /// <summary>Whether a live tween (playing or paused, not inside a sequence) has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Alive && c.Parent == null && Matches(c, targetOrId)) return true;
        }
        return false;
    }

    private static bool Matches(TweenCore c, object targetOrId) =>
        ReferenceEquals(c.Target, targetOrId) || c.Id != null && c.Id.Equals(targetOrId);

    private void End(TweenCore c, bool complete)
    {
        if (complete) c.CompleteNow();
        else KillCore(c, fireOnKill: true);
    }

    private static string Describe(TweenCore c) => c.Target?.ToString() ?? c.Id?.ToString() ?? "(no target)";

    // ---- pooling --------------------------------------------------------------------------------

    internal FloatTweenCore NewFloat(double duration) => Take(_floats, duration, DefaultEase);
    internal Vector3TweenCore NewVector3(double duration) => Take(_vectors, duration, DefaultEase);
    internal ColorTweenCore NewColor(double duration) => Take(_colors, duration, DefaultEase);
    internal PunchTweenCore NewPunch(double duration) => Take(_punches, duration, Ease.Linear);
    internal PathTweenCore NewPath(double duration) => Take(_paths, duration, DefaultEase);
    /// <summary>A pooled sequence; for a long timeline, one with room for <paramref name="entries"/> when the pool has one.</summary>
    internal SequenceCore NewSequence(int entries = 0)
    {
        if (entries <= SequenceCore.UsualEntries && _sequences.Count > 0) return Take(_sequences, 0, Ease.Linear);
        SequenceCore? c = null;
        int pick = -1;
        for (int i = _longSequences.Count - 1; i >= 0; i--)
        {
            int room = _longSequences[i].Entries.Capacity;
            if (room >= entries) { pick = i; break; }
            if (pick < 0 || room > _longSequences[pick].Entries.Capacity) pick = i;
        }
        if (pick >= 0)
        {
            c = _longSequences[pick];
            int last = _longSequences.Count - 1;
            _longSequences[pick] = _longSequences[last];
            _longSequences.RemoveAt(last);
        }
        if (c == null && _sequences.Count > 0) return Take(_sequences, 0, Ease.Linear);
        c ??= new SequenceCore();
        c.Init(this, 0, Ease.Linear);
        _active.Add(c);
        _live++;
        return c;
    }

    private T Take<T>(Stack<T> pool, double duration, Ease ease) where T : TweenCore, new()
    {
        var c = pool.Count > 0 ? pool.Pop() : new T();
        c.Init(this, duration, ease);
        _active.Add(c);
        _live++;
        return c;
    }

    /// <summary>A tween moved into a sequence: drop it from the top-level list at the next flush.</summary>
    internal void MarkNested() => _needsCompact = true;

    internal void KillCore(TweenCore core, bool fireOnKill)
    {
        if (!core.Alive) return;
        core.Alive = false;
        core.Playing = false;
        core.Version++;
        _live--;
        _dead.Add(core);
        _needsCompact = true;
        if (core is SequenceCore s)
        {
            var entries = s.Entries;
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].Tween is { } child) KillCore(child, fireOnKill);
        }
        if (fireOnKill) core.OnKill?.Invoke();
    }

    private void Flush()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c.Alive && c.Parent == null) _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _dead.Count; i++)
        {
            var c = _dead[i];
            c.Reset();
            switch (c)
            {
                case FloatTweenCore f: _floats.Push(f); break;
                case Vector3TweenCore v: _vectors.Push(v); break;
                case ColorTweenCore col: _colors.Push(col); break;
                case PunchTweenCore p: _punches.Push(p); break;
                case PathTweenCore path: _paths.Push(path); break;
                case SequenceCore s:
                    if (s.Entries.Capacity > SequenceCore.UsualEntries) _longSequences.Add(s);
                    else _sequences.Push(s);
                    break;
            }
        }
        _dead.Clear();
    }

    /// <summary>Pooled objects waiting for reuse (for tests of the pooling).</summary>
    internal int PooledCount => _floats.Count + _vectors.Count + _colors.Count + _punches.Count + _paths.Count + _sequences.Count + _longSequences.Count;
}
