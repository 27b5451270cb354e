using System.Runtime.CompilerServices;

namespace Shellstack.Engine.Tweens;

/// <summary>How a tween's target or owner is checked for being alive.</summary>
internal enum LinkKind : byte { None, GameObject, Component, Transform }

/// <summary>
/// The pooled state behind a handle. Time is kept as the current loop plus a position measured
/// after the delay, in doubles, so that sums of fixed steps land on loop ends exactly.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Slack when comparing accumulated time with a loop's end.</summary>
    internal const double TimeEpsilon = 1e-6;

    internal TweenManager Manager = null!;
    /// <summary>Bumped on every kill; a handle holding an older value is stale.</summary>
    internal int Version;
    internal bool Alive;
    internal bool Playing;
    internal bool IsSequence;
    internal SequenceCore? Parent;

    internal object? Target;
    internal LinkKind TargetKind;
    internal object? Id;
    internal object? Owner;
    internal LinkKind OwnerKind;

    internal Ease Ease;
    internal double Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal double Duration;

    /// <summary>The deaths count at which the target and owner (and a sequence's children's
    /// targets) were last seen alive; -1 until then, and again whenever a link changes.</summary>
    internal int LinksAliveAt = -1;

    internal Action? OnUpdate;
    internal Action? OnComplete;
    internal Action? OnKill;
    internal Action? OnStepComplete;

    internal double DelayElapsed;
    internal double Position;
    internal int Loop;
    internal bool Started;
    internal bool AtEnd;
    internal bool InUpdate;
    internal bool CompleteRequested;

    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Duration * Loops;

    /// <summary>Reads start values (tweens) or locks the timeline (sequences), the first time the tween moves.</summary>
    internal abstract void Begin();

    /// <summary>Shows the state at linear progress <paramref name="t01"/> through loop <paramref name="loop"/>.</summary>
    internal abstract void Render(int loop, double t01, bool fire);

    /// <summary>A new loop starts going forward.</summary>
    internal virtual void EnterNextLoop() { }

    /// <summary>Going backward, the previous loop is re-entered at its end.</summary>
    internal virtual void EnterPreviousLoop() { }

    /// <summary>Plays from the end value to the current one (value tweens only).</summary>
    internal virtual void MakeFrom() { }

    /// <summary>Treats the end value as an offset from the start (value tweens only).</summary>
    internal virtual void MakeRelative(bool relative) { }

    /// <summary>True when this tween has nothing alive left to move (safe mode kills it).</summary>
    internal virtual bool HasDeadLink() => IsDead(Target, TargetKind) || IsDead(Owner, OwnerKind);

    internal bool TargetDead => IsDead(Target, TargetKind);

    /// <summary>What <see cref="HasDeadLink"/> says, checked only when something has died or a link
    /// has changed since the links were last seen alive.</summary>
    internal bool LinksDead()
    {
        int deaths = Runtime.Deaths;
        if (LinksAliveAt == deaths) return false;
        if (HasDeadLink()) return true;
        LinksAliveAt = deaths;
        return false;
    }

    /// <summary>Whether the target is gone; no look at it while nothing has died since the links were seen alive.</summary>
    internal bool TargetGone => LinksAliveAt != Runtime.Deaths && TargetDead;

    /// <summary>A link of this tween changed: it and the sequences holding it look again.</summary>
    internal void LinksChanged()
    {
        for (var c = this; c != null; c = c.Parent) c.LinksAliveAt = -1;
    }

    internal static LinkKind KindOf(object? o) => o switch
    {
        GameObject => LinkKind.GameObject,
        Component => LinkKind.Component,
        Transform => LinkKind.Transform,
        _ => LinkKind.None,
    };

    // The kind is set with the object, from its type, so the casts need no checking.
    internal static bool IsDead(object? o, LinkKind kind) => kind switch
    {
        LinkKind.GameObject => !Unsafe.As<GameObject>(o!).IsAlive,
        LinkKind.Component => !Unsafe.As<Component>(o!).IsAlive,
        LinkKind.Transform => !Unsafe.As<Transform>(o!).GameObject.IsAlive,
        _ => false,
    };

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetKind = KindOf(target);
        LinksChanged();
    }

    internal void SetOwner(object? owner)
    {
        Owner = owner;
        OwnerKind = KindOf(owner);
        LinksChanged();
    }

    internal void Init(TweenManager manager, double duration, Ease ease)
    {
        Manager = manager;
        Alive = true;
        Playing = true;
        Duration = double.IsFinite(duration) && duration > 0 ? duration : 0;
        Ease = ease;
        Loops = 1;
    }

    /// <summary>Clears everything but the version, ready for the pool.</summary>
    internal virtual void Reset()
    {
        Alive = false;
        Playing = false;
        Parent = null;
        Target = null; TargetKind = LinkKind.None;
        Id = null;
        Owner = null; OwnerKind = LinkKind.None;
        LinksAliveAt = -1;
        Ease = Ease.Linear;
        Delay = 0; Loops = 1; LoopType = LoopType.Restart; Unscaled = false; Duration = 0;
        OnUpdate = null; OnComplete = null; OnKill = null; OnStepComplete = null;
        DelayElapsed = 0; Position = 0; Loop = 0;
        Started = false; AtEnd = false; InUpdate = false; CompleteRequested = false;
    }

    internal bool HasProgressed => Position > 0 || DelayElapsed > 0 || AtEnd;

    internal bool IsUpdatingSelfOrAncestor
    {
        get
        {
            for (var c = this; c != null; c = c.Parent)
                if (c.InUpdate) return true;
            return false;
        }
    }

    // ---- time ---------------------------------------------------------------------------------

    /// <summary>One frame for a top-level tween: the delay first, then the timeline.</summary>
    internal void Advance(double dt)
    {
        if (!(dt > 0)) return;
        if (DelayElapsed < Delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - TimeEpsilon) return;
            dt = Math.Max(0, DelayElapsed - Delay);
            DelayElapsed = Delay;
        }
        InUpdate = true;
        try
        {
            Goto(Position + dt, fire: true);
        }
        finally
        {
            InUpdate = false;
        }
        if (CompleteRequested && Alive) CompleteNow();
    }

    /// <summary>Moves to <paramref name="target"/> seconds after the delay, forward or backward.</summary>
    internal void Goto(double target, bool fire)
    {
        double full = FullDuration;
        if (target > full) target = full;
        if (target < 0) target = 0;
        if (target < Position) { GoBackward(target, fire); return; }
        // Standing still: nothing to show, unless a zero-length tween has yet to reach its end.
        if (Started && target == Position && (AtEnd || target < full)) return;
        GoForward(target, fire);
    }

    /// <summary>Moves back to <paramref name="target"/> (a sequence playing backwards or rewinding).</summary>
    internal void GotoBackward(double target, bool fire)
    {
        if (target < 0) target = 0;
        if (Started && (target < Position || AtEnd)) GoBackward(target, fire);
    }

    private void GoForward(double target, bool fire)
    {
        if (!Started)
        {
            Started = true;
            Begin();
            if (!Alive) return;
        }
        while (true)
        {
            double loopStart = Loop * Duration;
            double loopEnd = loopStart + Duration;
            if (Duration > 0 && target < loopEnd - TimeEpsilon)
            {
                Position = target;
                AtEnd = false;
                Render(Loop, (target - loopStart) / Duration, fire);
                if (fire && Alive) OnUpdate?.Invoke();
                return;
            }
            Position = loopEnd;
            Render(Loop, 1.0, fire);
            if (!Alive) return;
            bool last = Loops >= 0 && Loop >= Loops - 1;
            if (last)
            {
                Finish(fire);
                return;
            }
            if (fire)
            {
                OnStepComplete?.Invoke();
                if (!Alive) return;
            }
            Loop++;
            EnterNextLoop();
            if (!Alive) return;
            if (Duration <= 0)
            {
                // A zero-length tween that loops for ever plays one loop per frame.
                if (fire) OnUpdate?.Invoke();
                return;
            }
        }
    }

    private void GoBackward(double target, bool fire)
    {
        AtEnd = false;
        while (true)
        {
            double loopStart = Loop * Duration;
            if (Loop == 0 || target >= loopStart - TimeEpsilon)
            {
                Position = target;
                double t01 = Duration > 0 ? Math.Clamp((target - loopStart) / Duration, 0, 1) : 0;
                Render(Loop, t01, fire);
                if (fire && Alive) OnUpdate?.Invoke();
                return;
            }
            Loop--;
            EnterPreviousLoop();
            if (!Alive) return;
        }
    }

    private void Finish(bool fire)
    {
        AtEnd = true;
        if (fire)
        {
            OnUpdate?.Invoke();
            if (!Alive) return;
            OnStepComplete?.Invoke();
            if (!Alive) return;
            OnComplete?.Invoke();
            if (!Alive) return;
        }
        if (Parent == null) Manager.KillCore(this, fireOnKill: true);
    }

    /// <summary>Jumps to the end with every callback on the way; a tween that loops for ever ends its current loop.</summary>
    internal void CompleteNow()
    {
        if (!Alive) return;
        CompleteRequested = false;
        if (IsUpdatingSelfOrAncestor)
        {
            // Called from one of its own callbacks: finish once the current step unwinds.
            CompleteRequested = true;
            return;
        }
        DelayElapsed = Delay;
        InUpdate = true;
        try
        {
            if (Loops >= 0)
            {
                Goto(FullDuration, fire: true);
            }
            else
            {
                if (!Started) { Started = true; Begin(); }
                if (!Alive) return;
                Position = (Loop + 1) * Duration;
                Render(Loop, 1.0, fire: true);
                if (!Alive) return;
                AtEnd = true;
                OnUpdate?.Invoke();
                if (!Alive) return;
                OnComplete?.Invoke();
                if (Alive && Parent == null) Manager.KillCore(this, fireOnKill: true);
            }
        }
        finally
        {
            InUpdate = false;
        }
    }
}
