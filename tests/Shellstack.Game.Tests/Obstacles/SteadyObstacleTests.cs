/*
 * Checks that a run of waiting or moving obstacles, none of them touched, allocates nothing per
 * frame once it has settled.
 */
using System.Numerics;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Obstacles;

/// <summary>Obstacles that are only waiting, sweeping, sinking or dropping make no garbage per frame.</summary>
public sealed class SteadyObstacleTests
{
    [Fact]
    public void A_stretch_of_obstacles_without_contact_allocates_nothing()
    {
        using var w = new ObstacleWorld(5);
        // The player stands 70 units short of the first wall, and Step, unlike Walk, leaves it
        // there.
        w.MoveTo(0f, -60f);
        w.Place("RailWall", "{\"WidthType\":\"Full\",\"InteractablePosition\":\"Middle\"}", new Vector3(0f, 0f, 10f));
        w.Place("RailWall", "{\"WidthType\":\"Half\",\"InteractablePosition\":\"Up\"}", new Vector3(0f, 0f, 20f));
        w.Place("BallDrop", "{\"StartDelay\":0}", new Vector3(4f, 0f, 30f));
        // The barrel lies 100 units ahead, within its MinMovementDistance of 200.
        w.Place("Barrel", "{\"Damage\":1,\"MinMovementDistance\":200}", new Vector3(-4f, 0f, 40f));
        w.Place("Post", "{\"Damage\":1}", new Vector3(0f, 0f, 50f));
        w.Place("Saw", "{\"Interval\":0.25}", new Vector3(0f, 0f, 60f));
        w.Place("Glue", "{\"StickingInterval\":0.5}", new Vector3(0f, 0f, 70f));
        w.Place("Gap", "{\"StickingInterval\":0.5}", new Vector3(0f, 0f, 80f));
        w.Place("SplitWalls", "{\"Length\":10}", new Vector3(0f, 0f, 90f));
        w.Place("Wall", "{}", new Vector3(0f, 0f, 100f));
        // Runs 400 frames first, so that start-up work falls outside the 240 measured ones.
        w.Step(400);
        Assert.Equal(0, SteadyAllocation.Over(() => w.Step(1), 240));
    }
}
