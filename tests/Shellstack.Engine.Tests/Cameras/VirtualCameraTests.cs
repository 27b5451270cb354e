/*
 * Checks how a VirtualCamera works out its pose from follow offset, damping, extensions, aiming
 * and noise. The constructor builds one scene for the tests: a camera with a brain, a target, and
 * a virtual camera following it. A test then changes the target or a setting, steps the runtime,
 * and in most cases reads the result off the real camera, which the brain moves. The first step
 * cuts to the virtual camera, so its pose shows there without a blend.
 */
using System.Numerics;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tests.Cameras;

public sealed class VirtualCameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    private readonly Camera _camera;
    private readonly GameObject _target;
    private readonly VirtualCamera _vcam;

    public VirtualCameraTests()
    {
        var cameraObject = new GameObject("Main Camera");
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        _target = new GameObject("target");
        _vcam = new GameObject("v").AddComponent<VirtualCamera>();
        _vcam.Follow = _target.Transform;
        _vcam.FollowOffset = new Vector3(0, 9, -11);
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _rt.Step();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_world_offset_ignores_the_targets_turn_and_a_target_offset_turns_with_it()
    {
        _target.Transform.Position = new Vector3(2, 0, 5);
        _target.Transform.Rotation = Mathf.Euler(0, 90, 0);
        Step();
        // World space simply adds the offset, whatever the turn: (2, 0, 5) + (0, 9, -11) = (2, 9,
        // -6).
        Near(new Vector3(2, 9, -6), _camera.Transform.Position);

        _vcam.OffsetSpace = CameraOffsetSpace.Target;
        Step();
        // Turned a quarter right, the target's back (-z) points to world -x.
        Near(new Vector3(2 - 11, 9, 5), _camera.Transform.Position);
    }

    [Fact]
    public void Damping_closes_the_gap_gradually_per_axis()
    {
        _vcam.Damping = new Vector3(0.5f, 0f, 0f);
        // This step settles the camera at x 0. Without it the move below would be part of the
        // first placement and leave no gap to close.
        Step();
        _target.Transform.Position = new Vector3(10, 3, 0);
        Step();
        var p = _camera.Transform.Position;
        Assert.InRange(p.X, 0.1f, 3f);      // x lags behind
        Assert.Equal(12f, p.Y, 3);          // y is not damped
        Step(29);                            // half a second after the move
        Assert.InRange(_camera.Transform.Position.X, 9.85f, 10f);
        Step(60);
        Assert.Equal(10f, _camera.Transform.Position.X, 2);
    }

    [Fact]
    public void A_camera_coming_back_is_placed_afresh_rather_than_swept_from_where_it_was_left()
    {
        _vcam.Damping = new Vector3(1f, 1f, 1f);
        Step();
        _vcam.GameObject.SetActive(false);
        _target.Transform.Position = new Vector3(0, 0, 50);
        // This step lets the camera's absence be noticed. With damping on all axes, a sweep from z
        // -11 would be far short of 39 after one frame.
        Step();
        _vcam.GameObject.SetActive(true);
        Step();
        // The camera itself lands on its follow point (the brain may still blend towards it).
        Near(new Vector3(0, 9, 39), _vcam.State.Position);
    }

    private sealed class ZeroX : ICameraExtension
    {
        public Vector3 Seen;
        public void PostBody(VirtualCamera cam, ref Vector3 rawPosition)
        {
            // Seen keeps the position as it came in, before X is changed through the ref
            // parameter, so the test can check both sides of the change.
            Seen = rawPosition;
            rawPosition.X = 0f;
        }
    }

    [Fact]
    public void Extensions_bend_the_body_position_before_the_camera_is_aimed()
    {
        var ext = new ZeroX();
        _vcam.AddExtension(ext);
        _vcam.LookAt = _target.Transform;
        _vcam.LookAtOffset = new Vector3(0, 0, 10);
        _target.Transform.Position = new Vector3(4, 0, 0);
        Step();
        Near(new Vector3(4, 9, -11), ext.Seen);
        var p = _camera.Transform.Position;
        Near(new Vector3(0, 9, -11), p);
        // Aimed from the bent position at the point ahead of the target.
        var forward = Vector3.Transform(Vector3.UnitZ, _camera.Transform.Rotation);
        // The aim runs from (0, 9, -11) to (4, 0, 10), along (4, -9, 21). Aimed before the bend,
        // from x 4, it would have no sideways part.
        Near(Vector3.Normalize(new Vector3(4, 0, 10) - p), forward);
    }

    private sealed class OffSwitch : Component, ICameraExtension
    {
        public void PostBody(VirtualCamera cam, ref Vector3 rawPosition) => rawPosition.X = 100f;
    }

    [Fact]
    public void A_disabled_extension_component_sits_out()
    {
        var ext = _vcam.GameObject.AddComponent<OffSwitch>();
        _vcam.AddExtension(ext);
        Step();
        Assert.Equal(100f, _camera.Transform.Position.X, 3);
        ext.Enabled = false;
        Step();
        Assert.Equal(0f, _camera.Transform.Position.X, 3);
    }

    [Fact]
    public void Without_a_look_at_target_the_camera_keeps_its_own_rotation()
    {
        _vcam.Transform.Rotation = Mathf.Euler(25, 0, 0);
        Step();
        Assert.True(Quaternion.Dot(Mathf.Euler(25, 0, 0), _camera.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Noise_of_zero_gain_is_still_and_with_gain_trembles_smoothly_within_its_amplitude()
    {
        Step();
        var rest = _camera.Transform.Position;
        Step(30);
        Near(rest, _camera.Transform.Position, 1e-5f);

        _vcam.Noise.AmplitudeGain = 5f;
        // The gain multiplies the amplitude, so this is the furthest the offset may go on each
        // axis.
        var limit = _vcam.Noise.PositionAmplitude * 5f;
        Vector3 previous = _camera.Transform.Position, min = new(float.MaxValue), max = new(float.MinValue);
        float largestStep = 0f;
        for (int i = 0; i < 240; i++)
        {
            Step();
            var p = _camera.Transform.Position;
            var d = p - rest;
            Assert.True(MathF.Abs(d.X) <= limit.X + 1e-4f && MathF.Abs(d.Y) <= limit.Y + 1e-4f && MathF.Abs(d.Z) <= limit.Z + 1e-4f, $"offset {d} beyond {limit}");
            // The first pass is left out because previous still holds the rest pose, and going
            // from stillness to noise may jump.
            if (i > 0) largestStep = MathF.Max(largestStep, Vector3.Distance(p, previous));
            previous = p;
            min = Vector3.Min(min, d);
            max = Vector3.Max(max, d);
        }
        // The offset can span twice limit.X, so covering a quarter of that is enough to count as
        // moving.
        Assert.True(max.X - min.X > limit.X * 0.5f, "the camera hardly moved");
        // Smooth: no frame jumps across a large part of the range.
        Assert.True(largestStep < limit.Length() * 0.6f, $"step {largestStep}");
        var rotation = Mathf.ToEuler(_camera.Transform.Rotation);
        Assert.True(rotation != Vector3.Zero);
    }

    [Fact]
    public void Noise_repeats_for_the_same_seed()
    {
        static float[] Run(ulong seed)
        {
            using var rt = new Runtime(seed);
            // The noise is given no seed of its own, so the runtime made just before it has to
            // supply one.
            var noise = new CameraNoise { AmplitudeGain = 1f };
            var xs = new float[50];
            for (int i = 0; i < xs.Length; i++)
            {
                noise.Sample(i * 0.05f, out var p, out _);
                xs[i] = p.X;
            }
            return xs;
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
        // Run makes other runtimes and disposes them, so the test's own is made current again
        // before Dispose ends it.
        _rt.MakeCurrent();
    }
}
