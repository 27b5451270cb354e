using System.Numerics;

namespace Shellstack.Engine.Cameras;

/// <summary>
/// One way of looking at the scene. It does not draw: each frame a <see cref="CameraBrain"/>
/// picks the live virtual camera with the highest <see cref="Priority"/> and moves the real camera
/// to it. A virtual camera is live while its object is active. Its pipeline: the body stage puts
/// it at the follow target plus an offset (damped per axis), the extensions bend that position,
/// the aim stage turns it toward the look-at target (or keeps its own rotation), and the noise
/// stage adds a tremble.
/// </summary>
public sealed class VirtualCamera : Component
{
    // ln(100): with a damping of d seconds, 99% of a gap is closed after d seconds.
    private const float DampingRate = 4.6051702f;

    private readonly List<ICameraExtension> _extensions = new(2);
    private Vector3 _bodyPosition;
    private bool _hasBodyState;
    private int _evaluatedFrame = -1;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>Where the camera stands relative to <see cref="Follow"/>, in <see cref="OffsetSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 9f, -11f);
    public CameraOffsetSpace OffsetSpace { get; set; } = CameraOffsetSpace.World;
    /// <summary>World offset added to the look-at target's position (look a little ahead of it).</summary>
    public Vector3 LookAtOffset { get; set; }
    /// <summary>Seconds to close most of a gap to the follow point along world x, y and z; 0 follows exactly.</summary>
    public Vector3 Damping { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public int Priority { get; set; } = 10;
    /// <summary>Blend time when this camera takes over; below 0 the brain's default.</summary>
    public float BlendInTime { get; set; } = -1f;
    public CameraNoise Noise { get; set; } = new();

    public IReadOnlyList<ICameraExtension> Extensions => _extensions;

    /// <summary>The result of the last evaluation.</summary>
    public CameraState State { get; private set; }

    /// <summary>True while the camera can be chosen (its object active, itself enabled).</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Order of the last activation; the latest wins among equal priorities.</summary>
    internal long ActivationStamp { get; set; }

    public void AddExtension(ICameraExtension extension)
    {
        if (!_extensions.Contains(extension)) _extensions.Add(extension);
    }

    public void RemoveExtension(ICameraExtension extension) => _extensions.Remove(extension);

    /// <summary>Forgets the damping history: the next evaluation lands on the follow point at once.</summary>
    public void ResetDamping() => _hasBodyState = false;

    protected override void OnEnabled()
    {
        // A camera coming back is placed afresh rather than swept from where it was left.
        _hasBodyState = false;
        GameObject.Runtime.GetSystem<CameraSystem>().Register(this);
    }

    protected override void OnDisabled() => GameObject.Runtime.GetSystem<CameraSystem>().Unregister(this);

    /// <summary>Runs the pipeline once per frame (later calls in the same frame keep the result).</summary>
    internal CameraState Evaluate(float deltaTime, float time, int frame)
    {
        if (_evaluatedFrame == frame) return State;
        _evaluatedFrame = frame;

        var desired = FollowPoint();
        if (!_hasBodyState) _bodyPosition = desired;
        else _bodyPosition = Damp(_bodyPosition, desired, Damping, deltaTime);
        _hasBodyState = true;

        var raw = _bodyPosition;
        for (int i = 0; i < _extensions.Count; i++)
        {
            var ext = _extensions[i];
            // A switched-off extension sits out; an inactive camera object still blends out with its own.
            if (ext is Component c && (!c.Enabled || !c.IsAlive)) continue;
            ext.PostBody(this, ref raw);
        }

        var rotation = Aim(raw);
        Noise.Apply(time, ref raw, ref rotation);
        State = new CameraState(raw, rotation, FieldOfView);
        return State;
    }

    private Vector3 FollowPoint()
    {
        if (Follow == null || !Follow.GameObject.IsAlive) return Transform.Position;
        var offset = OffsetSpace == CameraOffsetSpace.Target ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
        return Follow.Position + offset;
    }

    private Quaternion Aim(Vector3 position)
    {
        if (LookAt == null || !LookAt.GameObject.IsAlive) return Transform.Rotation;
        var dir = LookAt.Position + LookAtOffset - position;
        if (dir.LengthSquared() < 1e-8f) return Transform.Rotation;
        return Transform.LookRotation(dir, Vector3.UnitY);
    }

    private static Vector3 Damp(Vector3 current, Vector3 target, Vector3 damping, float dt) =>
        new(DampAxis(current.X, target.X, damping.X, dt), DampAxis(current.Y, target.Y, damping.Y, dt), DampAxis(current.Z, target.Z, damping.Z, dt));

    private static float DampAxis(float current, float target, float damping, float dt)
    {
        if (damping <= 0f) return target;
        if (dt <= 0f) return current;
        float keep = MathF.Exp(-DampingRate * dt / damping);
        return target + (current - target) * keep;
    }
}
