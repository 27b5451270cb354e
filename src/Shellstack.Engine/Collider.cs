using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shellstack.Engine;

/// <summary>A box trigger volume. Overlaps raise enter and exit on both objects' components.</summary>
public sealed class Collider : Component
{
    private static int _ids;

    internal readonly int Id = Interlocked.Increment(ref _ids);
    internal int ListIndex = -1;
    // The world sweeping this volume, told when the box changes without its transform moving.
    internal PhysicsWorld? World;

    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    // The trigger sweep asks every frame; most volumes never change body, so the answer is kept
    // until the hierarchy changes.
    private int _bodyVersion = -1;
    private Rigidbody? _body;
    // The box's offset from the object and its half extent in the world: they follow the rotation
    // and scale only, so a volume that just moves (or a piece that just rises) reuses them. The
    // bounds themselves are three sums from there, cheaper than keeping them: a smaller object
    // takes fewer cache lines for every reader.
    private Transform? _transform;
    private bool _shapeValid;
    private int _shapeVersion;
    private Vector3 _offset;
    private Vector3 _extent;

    public Vector3 Center { get => _center; set { _center = value; BoxChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; BoxChanged(); } }
    public bool IsTrigger { get; set; } = true;

    private void BoxChanged()
    {
        _shapeValid = false;
        World?.BoxChanged(ListIndex);
    }

    /// <summary>The body this volume moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            int version = GameObject.Runtime.HierarchyVersion;
            if (_bodyVersion == version) return _body;
            _body = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) { _body = rb; break; }
            }
            _bodyVersion = version;
            return _body;
        }
    }

    /// <summary>World-space axis-aligned bounds of the (possibly rotated) box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        // An object keeps its transform for life; kept here, every reader reads one object less.
        var t = _transform ??= Transform;
        // The same sums as the object's TransformPoint of the centre, split where the position comes in.
        var position = t.Position;
        if (!_shapeValid || _shapeVersion != t.ShapeVersion) UpdateShape(t);
        var center = position + _offset;
        min = center - _extent;
        max = center + _extent;
    }

    /// <summary>
    /// Sets the object's local scale, then its world height to <paramref name="floor"/> plus half the
    /// box's new world height plus <paramref name="lift"/>, x and z kept: the same as setting
    /// LocalScale, reading these bounds and setting Position, to the bit, in one pass.
    /// </summary>
    public void ScaleAndStand(Vector3 localScale, float floor, float lift) =>
        (_transform ??= Transform).SetScaleThenPosition(localScale, this, floor, lift);

    /// <summary>The bounds worked out afresh, whatever is kept (for tests of the keeping).</summary>
    internal void ComputeWorldBoundsForTest(out Vector3 min, out Vector3 max)
    {
        var t = Transform;
        var (position, rot, scale) = t.ComputeWorldForTest();
        var half = new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f;
        var center = position + Vector3.Transform(Center * scale, rot);
        var e = Extent(rot, half);
        min = center - e;
        max = center + e;
    }

    private void UpdateShape(Transform t)
    {
        var scale = t.LossyScale;
        // The same products and signs as axis by axis, in one go.
        var half = Vector3.Abs(_size * scale) * 0.5f;
        var rot = t.Rotation;
        _offset = Turn.Apply(Center * scale, rot);
        _extent = Extent(rot, half);
        _shapeVersion = t.ShapeVersion;
        _shapeValid = true;
    }

    // The rotation by reference: passed by value it came in two halves and was read back whole,
    // which the processor cannot forward from the halves and waits for.
    private static Vector3 Extent(in Quaternion rot, Vector3 half)
    {
        if (rot == Quaternion.Identity) return half;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    protected override void OnEnabled() => Runtime.Current.GetSystem<PhysicsWorld>().Add(this);
    protected override void OnDisabled() => Runtime.Current.GetSystem<PhysicsWorld>().Remove(this);
}

/// <summary>A simple body: kinematic ones are moved by code; others fall and keep their velocity.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
    public bool UseGravity { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Adds to the velocity at once, whatever the mass (a velocity change).</summary>
    public void AddVelocityChange(Vector3 delta) => Velocity += delta;

    internal void Integrate(float dt)
    {
        if (IsKinematic) return;
        if (UseGravity) Velocity += Gravity * dt;
        Transform.Position += Velocity * dt;
        if (AngularVelocity != Vector3.Zero)
            Transform.Rotation = Quaternion.Normalize(Mathf.Euler(AngularVelocity * dt) * Transform.Rotation);
    }

    protected override void OnEnabled() => Runtime.Current.GetSystem<PhysicsWorld>().AddBody(this);
    protected override void OnDisabled() => Runtime.Current.GetSystem<PhysicsWorld>().RemoveBody(this);
}
