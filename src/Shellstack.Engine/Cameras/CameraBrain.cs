using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Cameras;

/// <summary>
/// Sits on the real camera. Each frame, after everything has moved, it picks the active virtual
/// camera (highest priority, latest activated among equals), blends to it when it changes and
/// writes the real camera's position, rotation and field of view.
/// </summary>
public sealed class CameraBrain : Component
{
    private const int MaxBlendDepth = 3;

    /// <summary>One running blend; its source is a camera, an earlier blend, or a still pose.</summary>
    private sealed class Blend
    {
        public VirtualCamera? FromCamera;
        public Blend? FromBlend;
        public CameraState FromSnapshot;
        public VirtualCamera To = null!;
        public float Duration;
        public float Elapsed;

        public int Depth => FromBlend == null ? 1 : FromBlend.Depth + 1;
    }

    private Camera? _camera;
    private Blend? _blend;
    // Blends are reused: a camera switch mid-run (a jump, the finish) makes no garbage.
    private readonly Stack<Blend> _spareBlends = new(MaxBlendDepth + 1);
    private bool _hasOutput;

    /// <summary>Blend time for cameras that do not set their own.</summary>
    public float DefaultBlendTime { get; set; } = 0.8f;
    public Ease BlendEase { get; set; } = Ease.InOutSine;
    /// <summary>Blends and damping run on unscaled time (the view keeps moving while the game is slowed).</summary>
    public bool UseUnscaledTime { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }
    public bool IsBlending => _blend != null;
    /// <summary>The outer blend's progress 0..1 (1 when not blending).</summary>
    public float BlendProgress => _blend == null ? 1f : Mathf.Clamp01(_blend.Elapsed / _blend.Duration);
    /// <summary>What the real camera was given last.</summary>
    public CameraState Output { get; private set; }

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>();
        for (int i = 0; i <= MaxBlendDepth; i++) _spareBlends.Push(new Blend());
    }

    protected override void OnEnabled() => GameObject.Runtime.GetSystem<CameraSystem>().Register(this);

    protected override void OnDisabled() => GameObject.Runtime.GetSystem<CameraSystem>().Unregister(this);

    internal void ManualUpdate(GameClock clock)
    {
        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        float time = clock.Time;
        int frame = clock.FrameCount;
        var system = GameObject.Runtime.GetSystem<CameraSystem>();

        var next = system.PickActive();
        if (next != ActiveVirtualCamera)
        {
            Switch(ActiveVirtualCamera, next);
            ActiveVirtualCamera = next;
        }
        // With nothing live the view stays where it was.
        if (ActiveVirtualCamera == null) return;

        CameraState state;
        if (_blend != null)
        {
            Advance(_blend, dt);
            if (_blend.Elapsed >= _blend.Duration)
            {
                Release(_blend);
                _blend = null;
                state = ActiveVirtualCamera.Evaluate(dt, time, frame);
            }
            else
            {
                state = Evaluate(_blend, dt, time, frame);
            }
        }
        else
        {
            state = ActiveVirtualCamera.Evaluate(dt, time, frame);
        }
        Write(state);
    }

    private void Switch(VirtualCamera? previous, VirtualCamera? next)
    {
        if (next == null) { Release(_blend); _blend = null; return; }
        float duration = next.BlendInTime >= 0f ? next.BlendInTime : DefaultBlendTime;
        // The very first camera is a cut; so is a blend time of zero.
        if (!_hasOutput || duration <= 0f) { Release(_blend); _blend = null; return; }

        var blend = TakeBlend(next, duration);
        if (_blend != null && _blend.Depth < MaxBlendDepth)
            blend.FromBlend = _blend;              // interrupted: carry on from the running blend
        else if (_blend == null && previous != null && previous.IsAlive)
            blend.FromCamera = previous;           // the outgoing camera keeps moving while it fades out
        else
            Release(_blend);
        blend.FromSnapshot = Output;               // and a still pose when there is nothing better
        _blend = blend;
    }

    private Blend TakeBlend(VirtualCamera to, float duration)
    {
        var blend = _spareBlends.Count > 0 ? _spareBlends.Pop() : new Blend();
        blend.FromCamera = null;
        blend.FromBlend = null;
        blend.FromSnapshot = default;
        blend.To = to;
        blend.Duration = duration;
        blend.Elapsed = 0f;
        return blend;
    }

    /// <summary>Gives back a blend and every blend it came from.</summary>
    private void Release(Blend? blend)
    {
        for (var b = blend; b != null; b = b.FromBlend) _spareBlends.Push(b);
    }

    private void Advance(Blend blend, float dt)
    {
        for (var b = blend; b != null; b = b.FromBlend) b.Elapsed += dt;
        // A finished inner blend hands over to its camera.
        for (var b = blend; b.FromBlend != null; b = b.FromBlend)
        {
            var inner = b.FromBlend;
            if (inner.Elapsed < inner.Duration) continue;
            b.FromCamera = inner.To;
            b.FromBlend = null;
            Release(inner);
            break;
        }
    }

    private CameraState Evaluate(Blend blend, float dt, float time, int frame)
    {
        CameraState from;
        if (blend.FromBlend != null) from = Evaluate(blend.FromBlend, dt, time, frame);
        else if (blend.FromCamera is { IsAlive: true } cam) from = cam.Evaluate(dt, time, frame);
        else from = blend.FromSnapshot;
        blend.FromSnapshot = from;
        var to = blend.To.IsAlive ? blend.To.Evaluate(dt, time, frame) : blend.To.State;
        float t = Easing.Evaluate(BlendEase, blend.Elapsed / blend.Duration);
        return CameraState.Lerp(from, to, t);
    }

    private void Write(in CameraState state)
    {
        Output = state;
        _hasOutput = true;
        Transform.Position = state.Position;
        Transform.Rotation = state.Rotation;
        if (_camera != null) _camera.FieldOfView = state.FieldOfView;
    }
}
