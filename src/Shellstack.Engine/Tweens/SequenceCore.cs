namespace Shellstack.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Entries are kept sorted by start time (ties in the order
/// they were added), which is the order they are visited when time moves forward; moving back
/// visits them in reverse.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Entry
    {
        public double Start;
        public double Span;
        public TweenCore? Tween;
        public Action? Callback;
    }

    /// <summary>Tweens and callbacks a pooled sequence has room for from the start; longer
    /// timelines ask the pool for a roomier one (see <see cref="TweenManager.PrewarmLongSequences"/>).</summary>
    internal const int UsualEntries = 8;

    internal readonly List<Entry> Entries = new(UsualEntries);
    private double _appendAt;
    private double _lastAppendStart;
    /// <summary>Sequence time the children currently show.</summary>
    private double _shownTime;
    /// <summary>A pass from the very start: callbacks at the start time fire too.</summary>
    private bool _freshPass = true;

    public SequenceCore() => IsSequence = true;

    internal bool IsLocked => Started || HasProgressed || Parent != null;

    internal void Append(TweenCore child)
    {
        double at = _appendAt;
        Place(at, child);
        _lastAppendStart = at;
        _appendAt = at + child.Delay + child.FullDuration;
        Duration = Math.Max(Duration, _appendAt);
    }

    internal void Join(TweenCore child)
    {
        double at = _lastAppendStart;
        Place(at, child);
        _appendAt = Math.Max(_appendAt, at + child.Delay + child.FullDuration);
        Duration = Math.Max(Duration, _appendAt);
    }

    internal void Insert(double at, TweenCore child) => Place(Math.Max(0, at), child);

    internal void AppendInterval(double interval)
    {
        _appendAt += Math.Max(0, interval);
        Duration = Math.Max(Duration, _appendAt);
    }

    internal void PrependInterval(double interval)
    {
        interval = Math.Max(0, interval);
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            e.Start += interval;
            Entries[i] = e;
        }
        _appendAt += interval;
        _lastAppendStart += interval;
        Duration += interval;
    }

    internal void AppendCallback(Action callback) => AddEntry(new Entry { Start = _appendAt, Callback = callback });

    internal void InsertCallback(double at, Action callback) => AddEntry(new Entry { Start = Math.Max(0, at), Callback = callback });

    private void Place(double at, TweenCore child)
    {
        child.Parent = this;
        child.Playing = true;
        // The child's own delay becomes its place on the timeline.
        double span = child.FullDuration;
        AddEntry(new Entry { Start = at + child.Delay, Span = span, Tween = child });
        Duration = Math.Max(Duration, at + child.Delay + span);
        Manager.MarkNested();
    }

    private void AddEntry(Entry entry)
    {
        int i = Entries.Count;
        while (i > 0 && Entries[i - 1].Start > entry.Start) i--;
        Entries.Insert(i, entry);
        LinksChanged();
    }

    internal override void Begin() { }

    internal override void Render(int loop, double t01, bool fire)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t01 = 1 - t01;
        double time;
        if (Ease == Ease.Linear) time = t01 * Duration;
        else time = Math.Clamp(Easing.Evaluate(Ease, (float)t01) * Duration, 0, Duration);
        MoveChildren(time, fire);
    }

    internal override void EnterNextLoop()
    {
        if (LoopType == LoopType.Yoyo) return;
        // Restart (and incremental, which replays the same way): rewind quietly, then replay from the start.
        MoveChildren(0, fire: false);
        _freshPass = true;
    }

    internal override void EnterPreviousLoop()
    {
        if (LoopType == LoopType.Yoyo) return;
        bool fresh = _freshPass;
        _freshPass = true;
        MoveChildren(Duration, fire: false);
        _freshPass = fresh;
    }

    private void MoveChildren(double to, bool fire)
    {
        double from = _shownTime;
        bool fresh = _freshPass;
        var entries = Entries;
        int count = entries.Count;
        if (to > from || to == from && fresh)
        {
            _freshPass = false;
            for (int i = 0; i < count; i++)
            {
                var e = entries[i];
                if (e.Start > to) break;
                if (e.Tween != null)
                {
                    e.Tween.Goto(Math.Min(to - e.Start, e.Span), fire);
                }
                else if (fire && (e.Start > from || fresh && e.Start >= from))
                {
                    e.Callback!.Invoke();
                }
                if (!Alive) return;
            }
        }
        else if (to < from)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Start > from) continue;
                if (e.Tween != null)
                {
                    // A child whose whole span is still behind the new time stays at its end.
                    if (to < e.Start + e.Span) e.Tween.GotoBackward(Math.Max(0, to - e.Start), fire);
                }
                else if (fire && e.Start >= to && e.Start < from)
                {
                    e.Callback!.Invoke();
                }
                if (!Alive) return;
            }
            if (to <= 0 && !fire) _freshPass = true;
        }
        _shownTime = to;
    }

    internal override bool HasDeadLink()
    {
        if (base.HasDeadLink()) return true;
        return AllTargetsDead();
    }

    /// <summary>True when the sequence tweens scene objects and every one of them is gone.</summary>
    private bool AllTargetsDead()
    {
        bool anyLinked = false;
        for (int i = 0; i < Entries.Count; i++)
        {
            var t = Entries[i].Tween;
            if (t == null) continue;
            if (t is SequenceCore s)
            {
                if (s.TargetKind != LinkKind.None || s.OwnerKind != LinkKind.None)
                {
                    anyLinked = true;
                    if (!s.HasDeadLink()) return false;
                }
                else if (s.HasLinkedChildren())
                {
                    anyLinked = true;
                    if (!s.AllTargetsDead()) return false;
                }
            }
            else if (t.TargetKind != LinkKind.None)
            {
                anyLinked = true;
                if (!t.TargetDead) return false;
            }
        }
        return anyLinked;
    }

    private bool HasLinkedChildren()
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var t = Entries[i].Tween;
            if (t == null) continue;
            if (t.TargetKind != LinkKind.None) return true;
            if (t is SequenceCore s && (s.OwnerKind != LinkKind.None || s.HasLinkedChildren())) return true;
        }
        return false;
    }

    internal override void Reset()
    {
        base.Reset();
        IsSequence = true;
        Entries.Clear();
        _appendAt = 0;
        _lastAppendStart = 0;
        _shownTime = 0;
        _freshPass = true;
    }
}
