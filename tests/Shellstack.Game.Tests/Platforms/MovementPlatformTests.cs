/*
 * Checks the platforms that take over the player's movement: jump pad, escape ramp, downhill
 * slope, lift and water slide, and that riding them allocates nothing per frame. The usual path is
 * to place one, walk the player in until the ride begins, step until it ends, then compare the
 * landing with fixed numbers. The player's root travels along the centre line while the stack
 * below it holds the sideways steering, so the two are checked apart. After a ride, cameras, road
 * bounds, stretching and height control must be back to normal where the test covers them. Frames
 * run at 60 a second and walking covers about 12 units a second.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Tests.Obstacles;

namespace Shellstack.Game.Tests.Platforms;

public sealed class MovementPlatformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the static camera registry, so a world must have been built first.
    /// </summary>
    private static bool Active(CameraEntity.CameraType type) => SwapCameras.Cameras!.GetValue(type)!.GameObject.ActiveSelf;

    private static string Bounds(Collider c)
    {
        c.GetWorldBounds(out var min, out var max);
        return $"{min}..{max}";
    }

    private static MovementInteractionHandler Moves(ObstacleWorld w) => w.Player.movementInteractionHandler;

    /// <summary>
    /// Sets the stack's sideways place directly, without the road clamp, and leaves the player's
    /// root where it is.
    /// </summary>
    private static void Steer(ObstacleWorld w, float stackX)
    {
        var s = w.Player.StackTransform;
        s.Position = new Vector3(stackX, s.Position.Y, s.Position.Z);
    }

    /// <summary>
    /// The expected numbers are x, y, z triples. Going up gives start, apex and end, with the apex
    /// at z 20, midway between 10 and 30; going down leaves out the start. The x is 0 throughout
    /// although the pad stands at x 4.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 3f, new[] { 0f, 1f, 10f, 0f, 9f, 20f, 0f, 3f, 30f })]
    [InlineData(true, 1f, -5f, new[] { 0f, -1f, 20f, 0f, -5f, 30f })]
    public void A_pads_waypoints_rise_to_its_apex_on_the_centre_line(bool isDown, float startY, float endY, float[] expected)
    {
        using var w = new ObstacleWorld();
        var pad = w.Place<JumpPlatformEntity>(PlatformTemplates.JumpPadTemplate, $"{{\"IsDown\": {(isDown ? "true" : "false")}}}", new Vector3(4, 0, 200));
        // Moves both ends after placing, so the waypoints must be calculated again from these
        // known positions.
        pad.startTransform.Position = new Vector3(4, startY, 10);
        pad.endTransform.Position = new Vector3(4, endY, 30);
        pad.CalculateWaypoints();
        var flat = pad.Waypoints.SelectMany(p => new[] { p.X, p.Y, p.Z }).ToArray();
        Assert.Equal(expected, flat);
        Assert.Equal(isDown ? 2 : 3, pad.GetVisualWaypoints().Count);
    }

    [Fact]
    public void A_jump_flies_stretched_to_its_landing_on_the_centre_line_keeping_the_steering_and_the_pad_fires_once()
    {
        using var w = new ObstacleWorld(shells: 6);
        w.Place(PlatformTemplates.JumpPadTemplate, "{\"Length\": 24}", new Vector3(0, 0, 40));
        w.MoveTo(0f, 36f);
        Steer(w, 2.5f);
        float landing = 40f + 24f;
        // Walks until the pad fires but no more than 60 frames, so a pad that stays silent fails
        // the assert below instead of hanging the test.
        int frames = 0;
        while (!Moves(w).IsJumping && frames++ < 60) w.Walk(1);
        Assert.True(Moves(w).IsJumping);
        Assert.Equal(1, w.Contacts(PlatformTemplates.JumpPadTemplate));
        Assert.True(Active(CameraEntity.CameraType.JumpCamera));
        float top = 0f;
        bool stretched = false;
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            top = MathF.Max(top, w.PlayerTransform.Position.Y);
            var shells = w.Player.StackController.StackObjectList;
            // One frame is enough: the first shell must trail its resting z by more than 0.2 while
            // stretching is on.
            stretched |= w.Player.StackController.IsStretching && shells[0].Transform.LocalPosition.Z < shells[0].InitLocalZPosition - 0.2f;
            if (!Moves(w).IsJumping) break;
        }
        Assert.False(Moves(w).IsJumping);
        Assert.True(top > 5f, $"the arc peaked at {top}");
        Assert.True(stretched, "the shells never pulled apart in the air");
        // The landing is the pad's z plus its Length, 40 + 24 = 64, with the root at x 0 and the
        // stack still at 2.5.
        Assert.Equal(landing, w.PlayerTransform.Position.Z, 3);
        Assert.Equal(0f, w.PlayerTransform.Position.X);
        Assert.Equal(0f, w.PlayerTransform.Position.Y, 3);
        Assert.Equal(2.5f, w.Player.StackTransform.Position.X, 3);
        Assert.True(Active(CameraEntity.CameraType.PlayerCamera));
        // Stretching may outlast the landing, so it gets 70 more frames to settle.
        w.Step(70);
        Assert.False(w.Player.StackController.IsStretching);

        // Back over the fired pad: nothing.
        w.Player.StopVerticalMovement();
        // Walking 30 frames from z 36 covers about 6 units and crosses the pad at 40 again.
        w.MoveTo(0f, 36f);
        w.Walk(30);
        Assert.False(Moves(w).IsJumping);
        Assert.Equal(1, w.Contacts(PlatformTemplates.JumpPadTemplate));
    }

    [Fact]
    public void A_jump_from_z_10_to_a_last_waypoint_at_z_70_lasts_two_seconds()
    {
        using var w = new ObstacleWorld();
        w.MoveTo(0f, 10f);
        // The time comes from the distance between the player and the last waypoint: 70 - 10 = 60
        // units in 120 frames, or 30 units a second. Measured from the first waypoint at z 20 it
        // would be shorter.
        Moves(w).Jump(new[] { new Vector3(0, 0, 20), new Vector3(0, 6, 40), new Vector3(0, 0, 70) });
        // The jump must still be on after 119 frames and over after the 120th, which pins the
        // length to the frame.
        w.Step(119);
        Assert.True(Moves(w).IsJumping);
        w.Step(1);
        Assert.False(Moves(w).IsJumping);
        Assert.Equal(70f, w.PlayerTransform.Position.Z, 3);
    }

    [Fact]
    public void The_ramp_carries_the_player_over_its_bump_and_back_down_where_it_started()
    {
        using var w = new ObstacleWorld();
        w.Place(PlatformTemplates.EscapeRampTemplate, "{\"Side\": \"Left\"}", new Vector3(0, 0, 40));
        w.MoveTo(0f, 36f);
        // Negative x is the ramp's side here, so the stack meets the ramp before the flat
        // platform.
        Steer(w, -3f);
        int frames = 0;
        while (!Moves(w).IsOnRamp && frames++ < 60) w.Walk(1);
        // The message lists collider, stack and player positions, since a miss here is usually a
        // matter of where they lie.
        Assert.True(Moves(w).IsOnRamp, $"platform inside {w.Runtime.FindObjectOfType<EscapeRampPlatformEntity>()!.IsPlayerInside}, ramp on {w.Runtime.FindObjectOfType<EscapeRampEntity>()!.boxCollider.Enabled} {Bounds(w.Runtime.FindObjectOfType<EscapeRampEntity>()!.boxCollider)}, stack at {w.Player.StackTransform.Position}, player at {w.PlayerTransform.Position}");
        float startZ = w.PlayerTransform.Position.Z;
        float top = 0f;
        // The loop leaves as soon as the ramp lets go, so the z checked below is the end of the
        // path and not later walking.
        for (int i = 0; i < 150 && Moves(w).IsOnRamp; i++)
        {
            w.Step();
            top = MathF.Max(top, w.PlayerTransform.Position.Y);
        }
        Assert.False(Moves(w).IsOnRamp);
        Assert.InRange(top, 3.5f, 4.2f);
        // The path began a frame before the ramp was noticed here.
        Assert.InRange(w.PlayerTransform.Position.Z - startZ, 32.96f - 0.4f, 32.96f);
        // The height is checked after 20 more frames, which give the player time to settle on the
        // road.
        w.Step(20);
        Assert.Equal(0f, w.PlayerTransform.Position.Y, 3);
        Assert.Equal(0f, w.PlayerTransform.Position.X);
        Assert.Equal(-3f, w.Player.StackTransform.Position.X, 3);
        Assert.Equal(1, w.Contacts(PlatformTemplates.EscapeRampTemplate));
    }

    [Fact]
    public void Reaching_the_platform_first_closes_the_ramp_for_good_and_narrows_the_road_meanwhile()
    {
        using var w = new ObstacleWorld();
        var platform = w.Place(PlatformTemplates.EscapeRampTemplate, "{\"Side\": \"Left\"}", new Vector3(0, 0, 40)).GetComponentInChildren<EscapeRampPlatformEntity>()!;
        w.MoveTo(0f, 36f);
        // On the side away from the ramp the stack enters the flat platform first, and that
        // switches off the ramp's collider.
        Steer(w, 3f);
        w.Walk(40);
        Assert.True(platform.IsPlayerInside);
        Assert.False(platform.escapeRampEntity.boxCollider.Enabled);
        // Steering hard towards the ramp stays on the lane.
        Steer(w, -3f);
        // Steer bypasses the limits, so the clamp is called by hand; it must bring the stack from
        // -3 back to positive x while the lane is narrowed.
        w.Player.movementController.ClampPlayerXPosition();
        Assert.True(w.Player.StackTransform.Position.X > 0f);
        // 200 frames cover about 40 units and leave the platform behind: the full road width
        // returns, and passing beside the ramp has counted no contact.
        w.Walk(200);
        Assert.False(Moves(w).IsOnRamp);
        Assert.Equal(0, w.Contacts(PlatformTemplates.EscapeRampTemplate));
        Assert.Equal(GameData.PlatformBound, w.Player.movementController.MaxRoadBound);
        Assert.Equal(-GameData.PlatformBound, w.Player.movementController.MinRoadBound);
    }

    [Fact]
    public void The_slope_slides_the_player_30_down_and_84_on_with_the_ramp_view_on_the_way()
    {
        using var w = new ObstacleWorld();
        w.Place(PlatformTemplates.DownhillTemplate, "{}", new Vector3(0, 0, 40));
        w.MoveTo(0f, 39f);
        Steer(w, 1.5f);
        int frames = 0;
        while (!Moves(w).IsSliding && frames++ < 60) w.Walk(1);
        Assert.True(Moves(w).IsSliding);
        // The view and the stretching are checked in the frame in which the slide is noticed,
        // before the long step that ends it.
        Assert.True(Active(CameraEntity.CameraType.RampCamera));
        Assert.True(w.Player.StackController.IsStretching);
        w.Step(180);
        Assert.False(Moves(w).IsSliding);
        var end = w.PlayerTransform.Position;
        Assert.Equal(-30f, end.Y, 3);
        Assert.Equal(0f, end.X);
        // Taking the slide's 83.9625 units off the end gives the z where it began, which must lie
        // close to the slope at 40.
        Assert.InRange(end.Z - 83.9625f, 39f, 40.5f);
        Assert.Equal(1.5f, w.Player.StackTransform.Position.X, 3);
        Assert.Equal(1, w.Contacts(PlatformTemplates.DownhillTemplate));
    }

    [Fact]
    public void The_lift_carries_the_player_its_length_and_sets_it_down_at_its_own_height_and_swings_no_further_than_its_limit()
    {
        using var w = new ObstacleWorld(shells: 4);
        // 40 units at a speed of 10 take about 4 seconds, so the 130 frames stepped below still
        // fall within the ride.
        var lift = w.Place<LiftEntity>(PlatformTemplates.LiftTemplate, "{\"Length\": 40, \"Speed\": 10}", new Vector3(0, 0, 40));
        var touch = w.H.Find<TouchInputController>();
        w.MoveTo(0f, 38f);
        int frames = 0;
        while (!lift.IsHoldingPlayer && frames++ < 60) w.Walk(1);
        Assert.True(lift.IsHoldingPlayer);
        Assert.True(w.Player.StackController.HeightOverriden);
        w.Step(40);
        Assert.True(w.PlayerTransform.Position.Y > 5f, $"hanging at {w.PlayerTransform.Position.Y}");
        // Pushes far harder than a finger would, to reach the swing limit. Angles read from 0 to
        // 360, so a tilt of -80 shows as 280; both sides are allowed 0.01 for rounding.
        for (int i = 0; i < 30; i++)
        {
            lift.MoveHorizontal(4000f);
            w.Step();
            float z = lift.movingPartTransform.LocalEulerAngles.Z;
            Assert.True(z <= 80.01f || z >= 279.99f, $"tilted to {z}");
        }
        // Twice as many frames as before, because the swing has to cross from one limit to the
        // other.
        for (int i = 0; i < 60; i++)
        {
            lift.MoveHorizontal(-4000f);
            w.Step();
            float z = lift.movingPartTransform.LocalEulerAngles.Z;
            Assert.True(z <= 80.01f || z >= 279.99f, $"tilted to {z}");
        }
        frames = 0;
        while (lift.IsHoldingPlayer && frames++ < 300) w.Step();
        Assert.False(lift.IsHoldingPlayer);
        // The player must no longer hang from the lift's pick-up point, or it would keep following
        // the lift.
        Assert.NotSame(lift.pickUpPositionTransform, w.PlayerTransform.Parent);
        Assert.Equal(0f, w.PlayerTransform.Position.Y, 3);
        Assert.Equal(0f, w.PlayerTransform.Position.X);
        // The pick-up at about z 40 plus the Length of 40 puts the release near 80.
        Assert.True(w.PlayerTransform.Position.Z is > 79.5f and < 81f, $"let off at {w.PlayerTransform.Position}, trolley at {lift.movingPartTransform.Position}");
        // Height control and the full road width go back to the player, as both are taken over or
        // changed during a ride.
        Assert.False(w.Player.StackController.HeightOverriden);
        Assert.Equal(-GameData.PlatformBound, w.Player.movementController.MinRoadBound);
        Assert.Equal(1, w.Contacts(PlatformTemplates.LiftTemplate));
        _ = touch;
    }

    /// <summary>
    /// The tilt grows in proportion to x: 6.075 matches 65 degrees, so 3.0375 gives 32.5, and
    /// -6.075 gives -65, which reads as 295 once wrapped.
    /// </summary>
    [Theory]
    [InlineData(3.0375f, 32.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-6.075f, 295f)]
    public void The_chute_starts_tilted_to_the_side_the_player_enters_on(float x, float tilt)
    {
        using var w = new ObstacleWorld();
        var slide = w.Place<AquaParkSliderEntity>(PlatformTemplates.WaterSlideTemplate, "{}", new Vector3(0, 0, 40));
        Assert.Equal(tilt, Mathf.Wrap360(slide.EntryTilt(x)) % 360f, 2);
    }

    [Fact]
    public void The_water_slide_carries_the_player_down_its_chute_steered_by_the_finger_and_lets_it_off_30_lower()
    {
        using var w = new ObstacleWorld(shells: 4);
        var slide = w.Place<AquaParkSliderEntity>(PlatformTemplates.WaterSlideTemplate, "{\"Length\": 60, \"Speed\": 30}", new Vector3(0, 0, 40));
        w.MoveTo(0f, 38f);
        // Half of 6.075, so the chute must start at 32.5 degrees.
        Steer(w, 3.0375f);
        int frames = 0;
        while (!slide.IsHoldingPlayer && frames++ < 60) w.Walk(1);
        Assert.True(slide.IsHoldingPlayer);
        Assert.Equal(32.5f, slide.movingPartTransform.LocalEulerAngles.Z, 1);
        // Steering opens a little after the entry; 31 frames are enough for CanMove to turn true.
        w.Step(31);
        Assert.True(slide.CanMove);
        // The finger now tilts the chute, not the stack.
        var touchTarget = w.H.Find<TouchInputController>();
        // One large push is enough to carry the tilt to its limit during the next 30 frames.
        slide.MoveHorizontal(-3000f);
        w.Step(30);
        float tilt = slide.movingPartTransform.LocalEulerAngles.Z;
        // Turns an angle above 180 into a negative one, so 295 is compared as -65.
        Assert.Equal(-65f, tilt > 180f ? tilt - 360f : tilt, 1);
        // The ride of 60 units at 30 a second takes about 2 seconds, well within the cap of 300
        // frames.
        frames = 0;
        while (slide.IsHoldingPlayer && frames++ < 300) w.Step();
        Assert.False(slide.IsHoldingPlayer);
        Assert.Equal(-30f, w.PlayerTransform.Position.Y, 3);
        Assert.Equal(0f, w.PlayerTransform.Position.X);
        Assert.True(w.PlayerTransform.Position.Z > 80f);
        Assert.Equal(1, w.Contacts(PlatformTemplates.WaterSlideTemplate));
        _ = touchTarget;
    }
}

public sealed class SteadyPlatformTests
{
    [Fact]
    public void Riding_jumping_sliding_and_spinning_make_no_garbage_per_frame()
    {
        using var w = new ObstacleWorld(shells: 5);
        // The turntable and the enemy stand far ahead, so they spin and wait through both
        // measurements without being touched.
        w.Place(PlatformTemplates.TurntableTemplate, "{\"Count\": 6, \"RotationSpeed\": 40}", new Vector3(0, 0, 300));
        w.Place(Shellstack.Game.Stack.EnemyTemplates.EnemyTemplate, "{\"StackCount\": 30, \"Damage\": 1}", new Vector3(4, 0, 330));
        // 120 units at 10 a second last about 12 seconds, so the player is still riding after the
        // 90 settling and 60 measured frames.
        var slide = w.Place<AquaParkSliderEntity>(PlatformTemplates.WaterSlideTemplate, "{\"Length\": 120, \"Speed\": 10}", new Vector3(0, 0, 40));
        w.MoveTo(0f, 38f);
        for (int i = 0; i < 60 && !slide.IsHoldingPlayer; i++) w.Walk(1);
        Assert.True(slide.IsHoldingPlayer);
        w.Step(90);
        var touch = w.H.Find<TouchInputController>();
        // The push is repeated in each measured frame so that steering is covered as well as
        // riding.
        Assert.Equal(0, Support.SteadyAllocation.Over(() =>
        {
            slide.MoveHorizontal(20f);
            w.Step();
        }, 60));
        // Had the ride ended early, part of the measurement would have covered plain walking.
        Assert.True(slide.IsHoldingPlayer);

        // Starts the jump directly from the slide. The last waypoint lies so far ahead that the 5
        // settling and 30 measured frames all fall within the flight.
        w.Player.movementInteractionHandler.Jump(new[] { new Vector3(0, 0, 200), new Vector3(0, 6, 240), new Vector3(0, 0, 280) });
        w.Step(5);
        Assert.Equal(0, Support.SteadyAllocation.Over(w.H, 30));
        _ = touch;
    }
}
