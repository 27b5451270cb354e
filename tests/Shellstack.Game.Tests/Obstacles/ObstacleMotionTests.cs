/*
 * Checks the timing, travel and contact rules of the moving obstacles and the split lanes. Each
 * test places one or more templates in an ObstacleWorld, whose player stands still unless moved by
 * hand, then steps frames at 60 to the second. Where only the motion matters, the player is first
 * parked well behind the obstacle so that no contact disturbs it.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class ObstacleMotionTests
{
    /// <summary>
    /// A half rail is centred on its lane at 3 or -3 and reaches 2.5 to each side; a full rail
    /// reaches 5 and stays at x = 1.
    /// </summary>
    [Theory]
    [InlineData("Half", "Right", 3f, 2.5f)]
    [InlineData("Half", "Left", -3f, 2.5f)]
    [InlineData("Full", "Middle", 1f, 5f)] // a full rail keeps the position it was given
    public void A_rail_wall_sits_on_its_lane_and_sweeps_its_rail(string width, string lane, float x, float half)
    {
        using var w = new ObstacleWorld();
        w.MoveTo(0f, -40f);
        var rail = w.Place<MovingObstacleEntity>("RailWall", $"{{\"WidthType\":\"{width}\",\"InteractablePosition\":\"{lane}\"}}", new Vector3(1f, 0f, 10f));
        w.Step();
        Assert.Equal(x, rail.Transform.Position.X, 3);
        Assert.Equal(half * 2f, rail.rail.LocalScale.X, 3);
        float min = float.MaxValue, max = float.MinValue;
        // The wall's position is sampled over 150 frames, or 2.5 seconds, time enough to reach
        // both ends of the rail.
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            float lx = rail.wallObstacle.Transform.LocalPosition.X;
            min = MathF.Min(min, lx);
            max = MathF.Max(max, lx);
        }
        Assert.Equal(-half, min, 1);
        Assert.Equal(half, max, 1);
    }

    [Fact]
    public void An_up_wall_has_no_rail_rises_to_six_and_a_broken_rail_wall_stops_where_it_was_hit()
    {
        using var w = new ObstacleWorld();
        w.MoveTo(0f, -40f);
        var up = w.Place<MovingObstacleEntity>("RailWall", "{\"WidthType\":\"Half\",\"InteractablePosition\":\"Up\"}", new Vector3(0f, 0f, 10f));
        w.Step(50);
        Assert.False(up.rail.GameObject.ActiveSelf);
        Assert.Equal(MovingObstacleEntity.Height, up.wallObstacle.Transform.LocalPosition.Y, 1);

        var sweep = w.Place<MovingObstacleEntity>("RailWall", "{\"WidthType\":\"Full\",\"InteractablePosition\":\"Middle\"}", new Vector3(0f, 0f, 30f));
        w.Step(20);
        float x = sweep.wallObstacle.Transform.Position.X;
        // The player is put at the wall's current x, half a unit before it in z, so that the
        // sweeping wall is hit wherever it happens to be.
        w.MoveTo(x, 29.5f);
        w.Step(2);
        Assert.True(sweep.IsDestroyed);
        float hitAt = sweep.wallObstacle.Transform.Position.X;
        w.Step(30);
        // Exact equality is intended: a broken wall must not move at all in the next 30 frames.
        Assert.Equal(hitAt, sweep.wallObstacle.Transform.Position.X);
    }

    [Fact]
    public void A_drop_area_drops_after_its_delay_then_every_second_and_takes_balls_back_after_three()
    {
        using var w = new ObstacleWorld();
        w.MoveTo(0f, -40f);
        var area = w.Place<DropBallArea>("BallDrop", "{\"StartDelay\":2}", new Vector3(2f, 0f, 10f));
        // A StartDelay of 2 is 120 frames, after which nothing has dropped yet; the two extra
        // frames take it past the mark.
        w.Step(120);
        Assert.Equal(0, area.DropCount);
        w.Step(2);
        Assert.Equal(1, area.DropCount);
        w.Step(60);
        Assert.Equal(2, area.DropCount);
        w.Step(60 * 4);
        // Never more than four out at once: each goes back three seconds after its drop.
        Assert.InRange(DropBallArea.PoolSize - area.Pool.PoolCount, 3, 4);
        var balls = w.Runtime.FindObjectsOfType<BallObstacle>();
        // The older ones have landed on the road and lie there.
        Assert.True(balls.Count(b => MathF.Abs(b.Transform.Position.Y - BallObstacle.Radius) < 0.01f) >= 2);
        Assert.All(balls, b => Assert.Equal(2f, b.Transform.Position.X, 2));
    }

    [Fact]
    public void A_barrel_rolls_once_the_player_is_within_reach_and_only_once()
    {
        using var w = new ObstacleWorld();
        w.MoveTo(0f, -60f);
        var barrel = w.Place<BarrelObstacleEntity>("Barrel", "{\"Damage\":2,\"MinMovementDistance\":30}", new Vector3(3f, 0f, 0f));
        w.Step(10);
        Assert.False(barrel.IsMoving);
        // The barrel stands at z = 0 with a reach of 30, so z = -60 left it still and z = -29 sets
        // it off.
        w.MoveTo(-4f, -29f);
        w.Step();
        Assert.True(barrel.IsMoving);
        // Moving the player out of reach again must not stop the roll. It also keeps the player
        // clear of the barrel, so all five shells remain.
        w.MoveTo(-4f, -80f);
        w.Step(130);
        Assert.Equal(-BarrelEntity.RollDistance, barrel.barrelEntity.Transform.Position.Z, 1);
        Assert.Equal(5, w.Shells);
    }

    [Fact]
    public void A_post_sinks_below_the_road_and_rises_again_after_its_delay()
    {
        using var w = new ObstacleWorld();
        w.MoveTo(0f, -40f);
        var post = w.Place<MovingDelineatorObstacleEntity>("Post", "{\"Damage\":1,\"Delay\":1}", new Vector3(0f, 0f, 10f));
        // A Delay of 1 holds the post up for 60 frames, the next 35 cover the sinking, and 90 more
        // cover the wait below and the rise.
        w.Step(60);
        Assert.Equal(0f, post.delineatorObstacle.Transform.LocalPosition.Y);
        w.Step(35);
        Assert.Equal(DelineatorObstacleCylinderEntity.SunkY, post.delineatorObstacle.Transform.LocalPosition.Y, 2);
        w.Step(90);
        Assert.Equal(0f, post.delineatorObstacle.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_sunk_post_lets_the_player_over_it()
    {
        using var w = new ObstacleWorld(5);
        w.MoveTo(0f, -40f);
        var post = w.Place<MovingDelineatorObstacleEntity>("Post", "{\"Damage\":2,\"Delay\":0}", new Vector3(0f, 0f, 0f));
        w.Step(40); // down and held
        w.MoveTo(0f, 0f);
        // Only three frames pass with the player on the spot, so the check falls while the post is
        // still down.
        w.Step(3);
        Assert.Equal(5, w.Shells);
        Assert.False(post.delineatorObstacle.IsExploded);
    }

    [Fact]
    public void The_first_lane_entered_is_chosen_narrows_steering_and_the_exit_restores_it()
    {
        using var w = new ObstacleWorld(3);
        w.MoveTo(-3f, -5f);
        var split = w.Place<SplitWallController>("SplitWalls", "{\"Lanes\":2,\"Length\":10}", new Vector3(0f, 0f, 0f));
        w.Step();
        w.MoveTo(-3f, 1f);
        w.Step(2);
        Assert.Same(split.splitWallEntities[0], split.ChosenLane);
        // The other lane's collider is switched off once a lane is chosen, so touching it cannot
        // change the choice.
        Assert.False(split.splitWallEntities[1].boxCollider.Enabled);
        var movement = w.Player.movementController;
        Assert.Equal(-GameData.PlatformBound, movement.MinRoadBound, 3);
        // The left lane runs from the platform's edge to the near face of the divider, which is
        // centred on x = 0.
        Assert.Equal(-ObstacleTemplates.DividerWidth / 2f, movement.MaxRoadBound, 3);
        // Steering right cannot cross the divider.
        w.Player.MoveHorizontal(10000f);
        w.Step();
        Assert.True(w.Player.GetStackParentTransform().Position.X < 0f);
        // The lanes are 10 long, so z = 14 is past their exit.
        w.MoveTo(-3f, 14f);
        w.Step(2);
        Assert.Equal(GameData.PlatformBound, movement.MaxRoadBound, 3);
        // Entering and leaving the lanes counts as one contact in total, however many frames the
        // player spent inside.
        Assert.Equal(1, w.Contacts("SplitWalls"));
    }
}
