/*
 * Builds tweens that drive a transform's position, euler angles and scale, in world or local
 * space, and wraps each in a Tweener. The extension methods pass shared accessor delegates to the
 * factories in Tween, which store the transform both as the accessors' context and as the tween's
 * target; paths skip those factories and fill in their core in NewPath. As the target is a
 * transform, the manager drops the tween without firing its kill callback once the transform's
 * GameObject is no longer alive. The manager's constructor runs this class's static initialiser,
 * so the delegates exist before a game's first tween.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Shellstack.Engine.Tweens;

/// <summary>Tweens of a transform's placement. The transform is the tween's target.</summary>
public static class TransformTweens
{
    // Static accessors keep these tweens free of per-call closures. They are handed only the
    // transform each tween was made on, so it is taken as one unchecked.
    private static readonly Func<object, int, Vector3> GetPosition = static (o, _) => Unsafe.As<Transform>(o).Position;
    /// <summary>
    /// The int argument goes unused in the whole-vector accessors: only the single-axis tweens,
    /// made through Tween.Float, set a context index.
    /// </summary>
    private static readonly Action<object, int, Vector3> SetPosition = static (o, _, v) => Unsafe.As<Transform>(o).Position = v;
    private static readonly Func<object, int, Vector3> GetLocalPosition = static (o, _) => Unsafe.As<Transform>(o).LocalPosition;
    private static readonly Action<object, int, Vector3> SetLocalPosition = static (o, _, v) => Unsafe.As<Transform>(o).LocalPosition = v;
    private static readonly Func<object, int, float> GetPositionAxis = static (o, axis) => Axis(Unsafe.As<Transform>(o).Position, axis);
    /// <summary>
    /// Rereads the position on each write and replaces one component, so tweens on different axes
    /// can run together. With the position at (1, 2, 3), axis 1 and value 5, it writes (1, 5, 3).
    /// </summary>
    private static readonly Action<object, int, float> SetPositionAxis = static (o, axis, v) =>
    {
        var t = Unsafe.As<Transform>(o);
        t.Position = WithAxis(t.Position, axis, v);
    };
    private static readonly Func<object, int, float> GetLocalPositionAxis = static (o, axis) => Axis(Unsafe.As<Transform>(o).LocalPosition, axis);
    /// <summary>
    /// Same read-modify-write as the world version, but on the local position, so the two
    /// components not being tweened keep whatever other code last gave them.
    /// </summary>
    private static readonly Action<object, int, float> SetLocalPositionAxis = static (o, axis, v) =>
    {
        var t = Unsafe.As<Transform>(o);
        t.LocalPosition = WithAxis(t.LocalPosition, axis, v);
    };
    private static readonly Func<object, int, Vector3> GetEuler = static (o, _) => Unsafe.As<Transform>(o).EulerAngles;
    private static readonly Action<object, int, Vector3> SetEuler = static (o, _, v) => Unsafe.As<Transform>(o).EulerAngles = v;
    private static readonly Func<object, int, Vector3> GetLocalEuler = static (o, _) => Unsafe.As<Transform>(o).LocalEulerAngles;
    private static readonly Action<object, int, Vector3> SetLocalEuler = static (o, _, v) => Unsafe.As<Transform>(o).LocalEulerAngles = v;
    private static readonly Func<object, int, Vector3> GetLocalScale = static (o, _) => Unsafe.As<Transform>(o).LocalScale;
    private static readonly Action<object, int, Vector3> SetLocalScale = static (o, _, v) => Unsafe.As<Transform>(o).LocalScale = v;

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tweener Move(this Transform transform, Vector3 to, float duration) =>
        Tween.Vector(transform, GetPosition, SetPosition, to, duration);

    /// <summary>
    /// The 0 is stored as the core's context index and handed back to the accessors, where Axis and
    /// WithAxis take it as X. A zero, negative or non-finite duration is stored as 0, so the tween
    /// reaches its end on its first advance.
    /// </summary>
    public static Tweener MoveX(this Transform transform, float to, float duration) =>
        Tween.Float(transform, 0, GetPositionAxis, SetPositionAxis, to, duration);

    public static Tweener MoveY(this Transform transform, float to, float duration) =>
        Tween.Float(transform, 1, GetPositionAxis, SetPositionAxis, to, duration);

    public static Tweener MoveZ(this Transform transform, float to, float duration) =>
        Tween.Float(transform, 2, GetPositionAxis, SetPositionAxis, to, duration);

    public static Tweener LocalMove(this Transform transform, Vector3 to, float duration) =>
        Tween.Vector(transform, GetLocalPosition, SetLocalPosition, to, duration);

    public static Tweener LocalMoveX(this Transform transform, float to, float duration) =>
        Tween.Float(transform, 0, GetLocalPositionAxis, SetLocalPositionAxis, to, duration);

    public static Tweener LocalMoveY(this Transform transform, float to, float duration) =>
        Tween.Float(transform, 1, GetLocalPositionAxis, SetLocalPositionAxis, to, duration);

    public static Tweener LocalMoveZ(this Transform transform, float to, float duration) =>
        Tween.Float(transform, 2, GetLocalPositionAxis, SetLocalPositionAxis, to, duration);

    /// <summary>World rotation to the euler angles <paramref name="to"/> (degrees).</summary>
    public static Tweener Rotate(this Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Vector(transform, GetEuler, SetEuler, to, duration, angles: mode == RotateMode.Shortest);

    /// <summary>
    /// Only Shortest sets the core's WrapAngles flag; any other mode leaves it false.
    /// </summary>
    public static Tweener LocalRotate(this Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Vector(transform, GetLocalEuler, SetLocalEuler, to, duration, angles: mode == RotateMode.Shortest);

    /// <summary>Local scale to <paramref name="to"/>.</summary>
    public static Tweener Scale(this Transform transform, Vector3 to, float duration) =>
        Tween.Vector(transform, GetLocalScale, SetLocalScale, to, duration);

    /// <summary>
    /// The number fills all three components, so 2 gives an end value of (2, 2, 2). It is a scale
    /// to reach, not a factor applied to the current one.
    /// </summary>
    public static Tweener Scale(this Transform transform, float to, float duration) =>
        Tween.Vector(transform, GetLocalScale, SetLocalScale, new Vector3(to), duration);

    /// <summary>
    /// Bumps the local scale by <paramref name="punch"/> and lets it wobble back to where it was:
    /// <paramref name="vibrato"/> swings, each way back reaching <paramref name="elasticity"/> (0..1) as far.
    /// Ends exactly on the starting scale. Linear by default.
    /// </summary>
    public static Tweener PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(transform, GetLocalScale, SetLocalScale, punch, duration, vibrato, elasticity);

    /// <summary>
    /// World position along a Catmull-Rom curve from where the transform stands through
    /// <paramref name="waypoints"/> (copied), at constant speed; <paramref name="resolution"/> samples per segment.
    /// </summary>
    public static Tweener Path(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathMode mode = PathMode.Full3D, int resolution = 10) =>
        NewPath(transform, waypoints, duration, mode, resolution, local: false);

    /// <summary>As <see cref="Path"/>, in the parent's space.</summary>
    public static Tweener LocalPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathMode mode = PathMode.Full3D, int resolution = 10) =>
        NewPath(transform, waypoints, duration, mode, resolution, local: true);

    /// <summary>
    /// Shared by Path and LocalPath, which differ only in the local flag.
    /// </summary>
    private static Tweener NewPath(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathMode mode, int resolution, bool local)
    {
        // Both checks come before a core is taken, because NewPath on the manager registers it as
        // live at once; throwing later would leave a half-configured tween in the active list.
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        var c = Tween.Manager.NewPath(duration);
        c.Mover = transform;
        c.Local = local;
        c.Mode = mode;
        // At least one sample per segment: 0 or -5 becomes 1, while the default 10 passes
        // unchanged.
        c.Resolution = Math.Max(1, resolution);
        c.SetWaypoints(waypoints);
        // Mover alone doesn't link the tween to the transform's life. Setting the target does, and
        // it also lets Tween.Kill and Tween.IsTweening find the path by its transform.
        c.SetTarget(transform);
        return new Tweener(c);
    }

    /// <summary>
    /// Any index other than 0 or 1 reads Z, with no range check; the callers here pass only 0, 1 or
    /// 2.
    /// </summary>
    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Must map indices as Axis does, or a tween would read one component and write another.
    /// Vector3 is a struct, so this changes a copy and the caller has to assign the result back.
    /// </summary>
    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
