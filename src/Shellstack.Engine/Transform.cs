using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Shellstack.Engine;

/// <summary>Position, rotation and scale relative to a parent, with ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // What is out of date in the world placement: a refresh works out only that, so a piece that
    // only grows keeps its rotation, and one that only moves keeps its rotation and scale.
    private Stale _dirty = Stale.All;
    // What every child has been told is out of date since a child last worked its placement out:
    // telling them again would change nothing, so a piece that grows every frame skips its children.
    private Stale _toldChildren;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Quaternion _inverseRotation = Quaternion.Identity;
    private bool _inverseValid = true;
    private Vector3 _lossyScale = Vector3.One;

    [Flags]
    private enum Stale : byte { None = 0, Position = 1, Rotation = 2, Scale = 4, All = Position | Rotation | Scale }

    /// <summary>Moves on each time the world placement may have changed, so readers can cache what they derive from it.</summary>
    internal int Version;
    /// <summary>Moves on each time the world rotation or scale may have changed (not the position alone).</summary>
    internal int ShapeVersion;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for this many children now, so children that join mid-run make no garbage.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // The same value to the bit leaves every kept world value as a fresh working-out would give it.
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty(Stale.Position);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (SameBits(q, _localRotation)) return;
            _localRotation = q;
            MarkDirty(Stale.Rotation);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty(Stale.Scale);
        }
    }

    /// <summary>
    /// Sets the local scale, then the world position, each as its setter would, working the new
    /// world scale and position out at once: what reading them right after each setter gives.
    /// While this or its parent is out of date, the setters and reads themselves are used.
    /// </summary>
    internal void SetScaleThenPosition(Vector3 localScale, Collider box, float floor, float lift)
    {
        var parent = Parent;
        if (_dirty != Stale.None || parent == null || parent._dirty != Stale.None || SameBits(localScale, _localScale))
        {
            LocalScale = localScale;
            box.GetWorldBounds(out var min0, out var max0);
            var p0 = Position;
            Position = new Vector3(p0.X, floor + 0.5f * (max0.Y - min0.Y) + lift, p0.Z);
            return;
        }
        // The scale setter's marking, then the scale part of a refresh.
        _localScale = localScale;
        Version++;
        const Stale below = Stale.Position | Stale.Scale;
        if ((_toldChildren & below) != below) TellChildren(below);
        parent._toldChildren = Stale.None;
        _lossyScale = parent._lossyScale * _localScale;
        ShapeVersion++;

        box.GetWorldBounds(out var min, out var max);
        var p = _worldPosition;
        var world = new Vector3(p.X, floor + 0.5f * (max.Y - min.Y) + lift, p.Z);
        var local = parent.InverseTransformPoint(world);
        if (SameBits(local, _localPosition)) return;
        // The position setter's marking, then the position part of a refresh.
        _localPosition = local;
        Version++;
        _worldPosition = parent._worldPosition + Turn.Apply(_localPosition * parent._lossyScale, parent._worldRotation);
    }

    // Bits, not values: a zero's sign and a NaN's payload count as a change.
    // Compared as whole integer lanes: one compare for all parts, not a branch for each.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Turn.Apply(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        if (!_inverseValid)
        {
            _inverseRotation = Quaternion.Inverse(_worldRotation);
            _inverseValid = true;
        }
        var v = Turn.Apply(world - _worldPosition, _inverseRotation);
        return Div(v, _lossyScale);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // Each lane as Div gives it: a division rounds the same in a lane as alone.
    private static Vector3 Div(Vector3 a, Vector3 b)
    {
        var d = b.AsVector128();
        return Vector128.AndNot(a.AsVector128() / d, Vector128.Equals(d, Vector128<float>.Zero)).AsVector3();
    }

    /// <summary>Model matrix (scale, rotate, translate) in world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        GameObject.Runtime.HierarchyVersion++;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty(Stale.All);
        if (parent != null && parent.GameObject.Scene != null) GameObject.Runtime.MoveToScene(GameObject, parent.GameObject.Scene);
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.Runtime.RefreshHierarchy(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        GameObject.Runtime.UiVersion++;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up is near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // The checks that usually end it are made where it is called, and so is the marking while the
    // children already know; only telling them stays out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty(Stale stale)
    {
        // A dirty transform always has dirty descendants: refreshing a child refreshes its parent first.
        if ((_dirty & stale) == stale) return;
        if (_dirty == Stale.None) Version++;
        _dirty |= stale;
        // A child's position follows its parent's position, rotation and scale; its rotation and
        // scale follow only the parent's own.
        var below = (stale & (Stale.Rotation | Stale.Scale)) | Stale.Position;
        if ((_toldChildren & below) != below) TellChildren(below);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TellChildren(Stale below)
    {
        _toldChildren |= below;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty(below);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty != Stale.None) RefreshStale();
    }

    private void RefreshStale()
    {
        var stale = _dirty;
        if (Parent == null)
        {
            if ((stale & Stale.Position) != 0) _worldPosition = _localPosition;
            if ((stale & Stale.Rotation) != 0) _worldRotation = _localRotation;
            if ((stale & Stale.Scale) != 0) _lossyScale = _localScale;
        }
        else
        {
            Parent.Refresh();
            // This child is no longer out of date: the parent has to tell its children again.
            Parent._toldChildren = Stale.None;
            if ((stale & Stale.Rotation) != 0) _worldRotation = Quaternion.Normalize(Parent._worldRotation * _localRotation);
            if ((stale & Stale.Scale) != 0) _lossyScale = Parent._lossyScale * _localScale;
            if ((stale & Stale.Position) != 0)
                _worldPosition = Parent._worldPosition + Turn.Apply(_localPosition * Parent._lossyScale, Parent._worldRotation);
        }
        if ((stale & Stale.Rotation) != 0) _inverseValid = false;
        if ((stale & (Stale.Rotation | Stale.Scale)) != 0) ShapeVersion++;
        _dirty = Stale.None;
    }

    /// <summary>The world placement worked out afresh from the whole chain, whatever is kept (for tests of the keeping).</summary>
    internal (Vector3 Position, Quaternion Rotation, Vector3 Scale) ComputeWorldForTest()
    {
        if (Parent == null) return (_localPosition, _localRotation, _localScale);
        var (pp, pr, ps) = Parent.ComputeWorldForTest();
        return (pp + Vector3.Transform(_localPosition * ps, pr), Quaternion.Normalize(pr * _localRotation), ps * _localScale);
    }
}
