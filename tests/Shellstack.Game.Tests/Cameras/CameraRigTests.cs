/*
 * Tests the camera rig from CameraRigFactory inside a running Runtime. The constructor builds a
 * target, a real camera and the rig; tests then call the static SwapCameras and ShakeCamera, which
 * find the rig without being handed it. Which camera is chosen shows at once in the active flags
 * of the virtual cameras, while the real camera's position is read after frames have been stepped.
 * Tests that measure the finish camera at rest first step past the blend.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using CameraType = Shellstack.Game.Player.Cameras.CameraEntity.CameraType;

namespace Shellstack.Game.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime exists when the first
    /// GameObject is made.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly GameObject _target;
    private readonly Camera _camera;
    private readonly CameraEntity _rig;

    public CameraRigTests()
    {
        _target = new GameObject("StackParent");
        var cameraObject = new GameObject("Main Camera");
        _camera = cameraObject.AddComponent<Camera>();
        _rig = CameraRigFactory.Create(_target.Transform, _camera);
        // One frame passes so that the real camera has taken up its place before a test looks at
        // it.
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _rt.Step();
    }

    private VirtualCamera Cam(CameraType type) => _rig.GetCameras().GetValue(type)!;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_run_starts_on_the_player_camera_behind_and_above_the_stack_looking_down_the_road()
    {
        Assert.True(Cam(CameraType.PlayerCamera).GameObject.ActiveSelf);
        foreach (var t in new[] { CameraType.JumpCamera, CameraType.RampCamera, CameraType.EndGameCamera })
            Assert.False(Cam(t).GameObject.ActiveSelf);
        Assert.Same(Cam(CameraType.PlayerCamera), _camera.GetComponent<CameraBrain>()!.ActiveVirtualCamera);

        Near(CameraRigFactory.PlayerOffset, _camera.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, _camera.Transform.Rotation);
        // Forward is +Z. The limits allow about 32 degrees away from the road's axis and demand a
        // downward tilt of more than about 17 degrees.
        Assert.True(forward.Z > 0.85f && forward.Y < -0.3f, $"looks along {forward}");
        Assert.Equal(60f, _camera.FieldOfView, 1);
    }

    [Theory]
    [InlineData(CameraType.JumpCamera)]
    [InlineData(CameraType.RampCamera)]
    [InlineData(CameraType.EndGameCamera)]
    [InlineData(CameraType.PlayerCamera)]
    public void Swap_leaves_exactly_the_chosen_camera_active(CameraType type)
    {
        SwapCameras.Swap(type);
        // Checks the whole rig, so an old camera left active beside the new one fails as well. No
        // frame is needed for the swap to show.
        foreach (var pair in _rig.GetCameras()) Assert.Equal(pair.Key == type, pair.Value.GameObject.ActiveSelf);
    }

    [Fact]
    public void Swap_with_a_type_that_has_no_camera_deactivates_every_camera()
    {
        SwapCameras.Swap(CameraType.Nan);
        foreach (var pair in _rig.GetCameras()) Assert.False(pair.Value.GameObject.ActiveSelf);
        var before = _camera.Transform.Position;
        // With no virtual camera active nothing steers the real one, so it must stay put although
        // the target moves on.
        _target.Transform.Position += new Vector3(0, 0, 5);
        Step(5);
        Near(before, _camera.Transform.Position);
    }

    [Fact]
    public void Swap_with_a_reference_gives_that_camera_alone_the_new_targets()
    {
        var other = new GameObject("ramp start").Transform;
        SwapCameras.Swap(CameraType.RampCamera, other);
        Assert.Same(other, Cam(CameraType.RampCamera).Follow);
        Assert.Same(other, Cam(CameraType.RampCamera).LookAt);
        Assert.Same(_target.Transform, Cam(CameraType.PlayerCamera).Follow);
        // The player camera has no look target of its own, and the swap must not give it one.
        Assert.Null(Cam(CameraType.PlayerCamera).LookAt);
    }

    [Fact]
    public void The_finish_camera_blends_in_over_the_blend_time_and_then_holds_its_framing()
    {
        SwapCameras.Swap(CameraType.EndGameCamera);
        var brain = _camera.GetComponent<CameraBrain>()!;
        // Twenty frames are a third of a second, in the middle of the blend; the forty after them
        // complete one second, by which it must be over.
        Step(20);
        Assert.True(brain.IsBlending);
        Assert.True(_camera.Transform.Position.Y < CameraRigFactory.EndGameOffset.Y - 0.5f);
        Step(40);
        Assert.False(brain.IsBlending);
        Near(_target.Transform.Position + CameraRigFactory.EndGameOffset, _camera.Transform.Position, 0.05f);
    }

    /// <summary>
    /// The camera's x is the player's x drawn 1.2 towards zero, and zero within that width: 2.0
    /// gives 0.8, -2.0 gives -0.8, and 1.2 itself still gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0.8f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-2.0f, -0.8f)]
    [InlineData(1.2f, 0f)]
    [InlineData(6.0f, 4.8f)]
    public void The_dead_zone_keeps_the_view_centred_and_then_follows_lagging_by_its_width(float playerX, float cameraX)
    {
        _target.Transform.Position = new Vector3(playerX, 0, 0);
        // A single frame is enough, so the lag is one of distance and not of time.
        Step();
        var cameraLock = Cam(CameraType.PlayerCamera).GetComponent<CameraLock>()!;
        Assert.Equal(cameraX, cameraLock.XPosition, 4);
        Assert.Equal(cameraX, _camera.Transform.Position.X, 4);
    }

    [Fact]
    public void The_finish_camera_stays_on_the_roads_axis_whatever_the_player_does()
    {
        SwapCameras.Swap(CameraType.EndGameCamera);
        // Lets the blend finish, so that no sideways share of the player camera is left in the
        // position.
        Step(60);
        // At x = 5 the player camera would stand at 3.8, so a result of zero can only come from
        // the finish camera's own framing.
        _target.Transform.Position = new Vector3(5f, 0, 3f);
        Step();
        Assert.Equal(0f, _camera.Transform.Position.X, 4);
    }

    [Fact]
    public void A_shake_shows_on_whichever_camera_is_live()
    {
        SwapCameras.Swap(CameraType.EndGameCamera);
        Step(60);
        var rest = _camera.Transform.Position;
        ShakeCamera.Shake(5f, 0.5f);
        // The greatest distance over twenty frames is kept, because in any single frame the shake
        // may pass close to the resting point.
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            Step();
            largest = MathF.Max(largest, Vector3.Distance(rest, _camera.Transform.Position));
        }
        Assert.True(largest > 0.02f, $"moved only {largest}");
        // Fifty frames have now passed since a shake of half a second, or thirty frames, so the
        // camera must be back at rest.
        Step(30);
        Near(rest, _camera.Transform.Position, 1e-4f);
    }

    [Fact]
    public void The_swap_volume_puts_the_player_camera_back_only_for_the_player()
    {
        SwapCameras.Swap(CameraType.JumpCamera);
        var volume = SwapCameraCollider.Create(null, new Vector3(14, 6, 1));
        volume.Transform.Position = new Vector3(0, 0, 20);

        // The same path with another tag comes first, which shows that the volume reacts to the
        // tag and not to just any body.
        var stranger = Body("stranger", TagNames.MAGNET, new Vector3(0, 0.5f, 18));
        MoveThrough(stranger);
        Assert.True(Cam(CameraType.JumpCamera).GameObject.ActiveSelf);

        var player = Body("detector", TagNames.PLAYER, new Vector3(0, 0.5f, 18));
        MoveThrough(player);
        Assert.True(Cam(CameraType.PlayerCamera).GameObject.ActiveSelf);
        Assert.False(Cam(CameraType.JumpCamera).GameObject.ActiveSelf);
    }

    private static GameObject Body(string name, string tag, Vector3 position)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<Collider>().Size = Vector3.One;
        return go;
    }

    /// <summary>
    /// Carries the body four units in steps of 0.1, from z = 18 to 22 across the volume at 20. One
    /// large jump would skip the volume, as no frame would see the two overlap.
    /// </summary>
    private void MoveThrough(GameObject body)
    {
        for (int i = 0; i < 40; i++)
        {
            body.Transform.Position += new Vector3(0, 0, 0.1f);
            Step();
        }
    }
}
