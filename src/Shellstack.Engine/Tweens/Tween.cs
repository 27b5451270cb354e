using System.Numerics;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// Starting and stopping tweens from game code, on the current runtime's <see cref="TweenManager"/>.
/// A new tween starts playing on the next tween tick with the default ease (out-quad).
/// </summary>
public static class Tween
{
    public static TweenManager Manager => Runtime.Current.GetSystem<TweenManager>();

    // ---- value tweens ---------------------------------------------------------------------------

    /// <summary>Tweens whatever <paramref name="getter"/> reads (when the tween starts) to <paramref name="end"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Manager.NewFloat(duration);
        c.Getter = getter; c.Setter = setter; c.EndInput = end;
        return new Tweener(c);
    }

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Manager.NewVector3(duration);
        c.Getter = getter; c.Setter = setter; c.EndInput = end;
        return new Tweener(c);
    }

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Manager.NewColor(duration);
        c.Getter = getter; c.Setter = setter; c.EndInput = end;
        return new Tweener(c);
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var c = Manager.NewFloat(duration);
        c.FromValue = from; c.EndInput = to; c.Setter = onUpdate;
        return new Tweener(c);
    }

    public static Tweener Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var c = Manager.NewVector3(duration);
        c.FromValue = from; c.EndInput = to; c.Setter = onUpdate;
        return new Tweener(c);
    }

    public static Tweener Value(Color from, Color to, float duration, Action<Color> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var c = Manager.NewColor(duration);
        c.FromValue = from; c.EndInput = to; c.Setter = onUpdate;
        return new Tweener(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, of unscaled time unless told otherwise.</summary>
    public static Tweener DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Manager.NewFloat(0);
        c.Ease = Ease.Linear;
        c.Delay = float.IsFinite(delay) && delay > 0 ? delay : 0;
        c.Unscaled = ignoreTimeScale;
        c.OnComplete = callback;
        return new Tweener(c);
    }

    public static Sequence Sequence() => new(Manager.NewSequence());

    /// <summary>A sequence that will hold about <paramref name="entries"/> tweens and callbacks: a
    /// pooled one with room for them when there is one, so a long timeline makes no garbage.</summary>
    public static Sequence Sequence(int entries) => new(Manager.NewSequence(entries));

    // ---- kill and query -------------------------------------------------------------------------

    /// <summary>Kills the tweens whose target is, or whose id equals, <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int KillOwner(object owner, bool complete = false) => Manager.KillOwner(owner, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object targetOrId) => Manager.IsTweening(targetOrId);

    // ---- for the engine's extensions --------------------------------------------------------------

    internal static Tweener Float(object target, int index, Func<object, int, float> get, Action<object, int, float> set, float end, float duration)
    {
        var c = Manager.NewFloat(duration);
        c.Context = target; c.ContextIndex = index; c.ContextGet = get; c.ContextSet = set; c.EndInput = end;
        c.SetTarget(target);
        return new Tweener(c);
    }

    internal static Tweener Vector(object target, Func<object, int, Vector3> get, Action<object, int, Vector3> set, Vector3 end, float duration, bool angles = false)
    {
        var c = Manager.NewVector3(duration);
        c.Context = target; c.ContextGet = get; c.ContextSet = set; c.EndInput = end; c.WrapAngles = angles;
        c.SetTarget(target);
        return new Tweener(c);
    }

    internal static Tweener Colour(object target, Func<object, int, Color> get, Action<object, int, Color> set, Color end, float duration)
    {
        var c = Manager.NewColor(duration);
        c.Context = target; c.ContextGet = get; c.ContextSet = set; c.EndInput = end;
        c.SetTarget(target);
        return new Tweener(c);
    }

    internal static Tweener Punch(object target, Func<object, int, Vector3> get, Action<object, int, Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var c = Manager.NewPunch(duration);
        c.Context = target; c.ContextGet = get; c.ContextSet = set; c.EndInput = punch;
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.SetTarget(target);
        return new Tweener(c);
    }
}
