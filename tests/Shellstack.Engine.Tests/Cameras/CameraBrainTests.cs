/*
 * Checks how a CameraBrain picks one VirtualCamera and drives the real Camera on its own object,
 * by cut or by blend. Each test builds a scene in a fresh Runtime, changes which virtual cameras
 * are active or where things stand, and calls Step before reading the result. Expected positions
 * come from the scene's own coordinates and, at chosen moments in mid-blend, from Easing evaluated
 * with the brain's own curve and blend time.
 */
using System.Numerics;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    private const float Tolerance = 1e-3f;

    private static (Camera camera, CameraBrain brain) MainCamera()
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        return (camera, go.AddComponent<CameraBrain>());
    }

    /// <summary>A still virtual camera standing at a point (no follow target).</summary>
    private static VirtualCamera Still(string name, Vector3 position, float fov = 60f, int priority = 10)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<VirtualCamera>();
        cam.FieldOfView = fov;
        cam.Priority = priority;
        return cam;
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _rt.Step();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_highest_priority_live_camera_is_shown()
    {
        var (_, brain) = MainCamera();
        var low = Still("low", new Vector3(1, 0, 0), priority: 5);
        var high = Still("high", new Vector3(2, 0, 0), priority: 20);
        Step();
        Assert.Same(high, brain.ActiveVirtualCamera);

        high.GameObject.SetActive(false);
        Step();
        Assert.Same(low, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Among_equal_priorities_the_latest_activated_wins()
    {
        var (_, brain) = MainCamera();
        var a = Still("a", new Vector3(1, 0, 0));
        var b = Still("b", new Vector3(2, 0, 0));
        Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Both have the default priority of 10, so the order of activation decides. Turning a off
        // and on again makes it the later one, though b was created after it.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void The_first_camera_is_a_cut_and_writes_position_rotation_and_fov()
    {
        var (camera, brain) = MainCamera();
        var vcam = Still("v", new Vector3(3, 4, 5), fov: 42f);
        vcam.Transform.Rotation = Mathf.Euler(20f, 10f, 0f);
        Step();
        Assert.False(brain.IsBlending);
        Near(new Vector3(3, 4, 5), camera.Transform.Position);
        Assert.True(Quaternion.Dot(vcam.Transform.Rotation, camera.Transform.Rotation) > 0.99999f);
        Assert.Equal(42f, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_switch_blends_with_ease_in_out_and_ends_on_the_new_camera()
    {
        var (camera, brain) = MainCamera();
        var a = Still("a", new Vector3(0, 0, 0), fov: 40f);
        var b = Still("b", new Vector3(10, 0, 0), fov: 80f);
        // b must be off before the first step: the two share a priority and b was activated last,
        // so it would be shown first and there would be no switch from a.
        b.GameObject.SetActive(false);
        Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        int blendFrames = (int)MathF.Round(brain.DefaultBlendTime / GameClock.FixedStep);
        var xs = new List<float>();
        // The loop stops one step short of the full blend, so each sampled frame is still
        // blending. The two steps after it then go one past the end, which leaves room for
        // rounding.
        for (int i = 0; i < blendFrames - 1; i++)
        {
            Step();
            Assert.True(brain.IsBlending);
            xs.Add(camera.Transform.Position.X);
        }
        // Ease in-out: slow at both ends, fastest in the middle, always moving forward.
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1]);
        float firstStep = xs[1] - xs[0], middleStep = xs[xs.Count / 2] - xs[xs.Count / 2 - 1], lastStep = xs[^1] - xs[^2];
        Assert.True(middleStep > 3 * firstStep && middleStep > 3 * lastStep);
        // xs[0] is taken after one step, so index blendFrames / 2 - 1 holds the view after
        // blendFrames / 2 steps, the same time that is given to the easing below.
        float half = xs[blendFrames / 2 - 1];
        float expectedHalf = 10f * Easing.Evaluate(brain.BlendEase, (blendFrames / 2) * GameClock.FixedStep / brain.DefaultBlendTime);
        Assert.Equal(expectedHalf, half, 2);

        Step(2);
        Assert.False(brain.IsBlending);
        Near(new Vector3(10, 0, 0), camera.Transform.Position);
        Assert.Equal(80f, camera.FieldOfView, 3);
    }

    [Fact]
    public void The_outgoing_camera_keeps_following_its_target_while_it_fades_out()
    {
        var (camera, brain) = MainCamera();
        var target = new GameObject("target");
        var follower = new GameObject("follower").AddComponent<VirtualCamera>();
        follower.Follow = target.Transform;
        follower.FollowOffset = new Vector3(0, 5, -5);
        var still = Still("still", new Vector3(0, 5, -5));
        still.GameObject.SetActive(false);
        Step();

        // The follower is inactive from here on, yet its pose must still be worked out each frame
        // for the blend.
        follower.GameObject.SetActive(false);
        still.GameObject.SetActive(true);
        // The target runs on during the blend; a frozen outgoing pose would stay at z -5.
        for (int i = 0; i < 24; i++)
        {
            target.Transform.Position += new Vector3(0, 0, 1f);
            Step();
        }
        Assert.True(brain.IsBlending);
        float t = Easing.Evaluate(brain.BlendEase, 24 * GameClock.FixedStep / brain.DefaultBlendTime);
        // After 24 steps the target is at z 24, so the follower stands at 24 - 5 = 19 and the
        // still camera at -5. An eased t of 0.5 would put the view at 7.
        Assert.Equal((1f - t) * (24f - 5f) + t * -5f, camera.Transform.Position.Z, 2);
    }

    [Fact]
    public void An_interrupted_blend_carries_on_without_a_jump_and_ends_on_the_last_camera()
    {
        var (camera, brain) = MainCamera();
        var a = Still("a", new Vector3(0, 0, 0));
        var b = Still("b", new Vector3(10, 0, 0));
        var c = Still("c", new Vector3(0, 10, 0));
        b.GameObject.SetActive(false);
        c.GameObject.SetActive(false);
        Step();
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        Step(20);
        var before = camera.Transform.Position;

        b.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        Step();
        Assert.Same(c, brain.ActiveVirtualCamera);
        // The new blend has to start from the mixed view on screen, not from b's own pose, for the
        // first frame to stay this close.
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 0.5f, $"jumped from {before} to {camera.Transform.Position}");

        Step(60);
        Assert.False(brain.IsBlending);
        Near(new Vector3(0, 10, 0), camera.Transform.Position);
    }

    [Fact]
    public void With_nothing_live_the_view_stays_and_the_next_camera_blends_in_from_there()
    {
        var (camera, brain) = MainCamera();
        var a = Still("a", new Vector3(1, 2, 3));
        Step();
        a.GameObject.SetActive(false);
        Step(10);
        Assert.Null(brain.ActiveVirtualCamera);
        Near(new Vector3(1, 2, 3), camera.Transform.Position);

        Still("b", new Vector3(11, 2, 3));
        Step();
        Assert.True(brain.IsBlending);
        // The blend covers x 1 to 11, so staying under 1.5 means less than 5% of it is done after
        // one step; a cut would show 11 at once.
        Assert.True(camera.Transform.Position.X < 1.5f);
        Step(60);
        Near(new Vector3(11, 2, 3), camera.Transform.Position);
    }

    [Fact]
    public void A_zero_blend_time_cuts()
    {
        var (camera, brain) = MainCamera();
        var a = Still("a", Vector3.Zero);
        Step();
        var b = Still("b", new Vector3(5, 0, 0));
        // Set before the step in which the brain first sees b, and on the incoming camera alone;
        // the brain's default blend time is untouched.
        b.BlendInTime = 0f;
        Step();
        Assert.False(brain.IsBlending);
        Near(new Vector3(5, 0, 0), camera.Transform.Position);
        // Being live means being ready to be shown, not being on view: a stays live while b has
        // the screen.
        Assert.True(a.IsLive);
    }

    private sealed class LateMover : Component
    {
        public Transform Target = null!;
        protected override void OnLateUpdate() => Target.Position += new Vector3(0, 0, 1f);
    }

    [Fact]
    public void The_brain_takes_the_view_after_every_late_step_of_the_frame()
    {
        var (camera, _) = MainCamera();
        var target = new GameObject("target");
        var vcam = new GameObject("v").AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.FollowOffset = new Vector3(0, 2, -4);
        // Made after the brain, so its late step runs after the brain's would.
        new GameObject("mover").AddComponent<LateMover>().Target = target.Transform;
        // Each step moves the target 1 along z, so after five the camera belongs at z 5 - 4 = 1. A
        // view taken before the mover ran would lag by one step, at 0, far beyond the tolerance.
        Step(5);
        Near(target.Transform.Position + new Vector3(0, 2, -4), camera.Transform.Position);
    }
}
