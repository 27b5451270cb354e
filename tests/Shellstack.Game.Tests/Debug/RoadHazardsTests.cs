/*
 * Checks that RoadHazards reports an obstacle where its volume stands, or where it will be once
 * the player arrives. Each test places obstacles in an ObstacleWorld, steps it so that they are
 * set up, binds the hazards to its runtime and calls Refresh before reading Count and Items. The
 * expected places come from the colliders' own world bounds.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Debug;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Obstacles;

namespace Shellstack.Game.Tests.Debug;

public sealed class RoadHazardsTests
{
    [Theory]
    [InlineData("Saw")]
    [InlineData("Glue")]
    [InlineData("Gap")]
    public void An_obstacle_whose_volume_is_replaced_is_seen_where_the_new_volume_stands(string template)
    {
        using var w = new ObstacleWorld(5);
        w.MoveTo(0f, -5f);
        var go = w.Place(template, "{}", new Vector3(0f, 0f, 10f));
        // The saw carries its volume on the blade object, the other two on the placed object
        // itself.
        var holder = template == "Saw" ? go.GetComponent<SawObstacleEntity>()!.sawBladeEntity.GameObject : go;
        w.Step();
        var hazards = new RoadHazards();
        hazards.Bind(w.Runtime);
        // This first refresh sees the old volume, so anything remembered about it must not survive
        // into the second one.
        hazards.Refresh(-5f, 60f, 12f, 1f);
        var before = Single(hazards);

        // The old volume goes; one 20 units further on takes its place.
        var old = holder.GetComponent<Collider>()!;
        var moved = holder.AddComponent<Collider>();
        // Center is in local units, so the 20 world units are divided by the object's world scale:
        // a scale of 2 needs 10. The lower limit prevents a division by zero.
        moved.Center = old.Center + new Vector3(0f, 0f, 20f / MathF.Max(holder.Transform.LossyScale.Z, 1e-3f));
        moved.Size = old.Size;
        GameObject.Destroy(old);
        // Lets the destruction take effect, so that only the new volume is left to find.
        w.Step();
        hazards.Refresh(-5f, 60f, 12f, 1f);

        moved.GetWorldBounds(out var min, out var max);
        var after = Single(hazards);
        Assert.Equal(min.Z, after.MinZ);
        Assert.Equal(max.Z, after.MaxZ);
        // Guards against a replacement that hardly moved, where the old place could pass for the
        // new one.
        Assert.True(after.MinZ > before.MinZ + 10f, $"{before.MinZ} then {after.MinZ}");
    }

    [Fact]
    public void Each_sweeping_rail_wall_is_looked_for_ahead_of_where_it_is_going()
    {
        using var w = new ObstacleWorld(5);
        w.MoveTo(0f, -5f);
        var near = w.Place<MovingObstacleEntity>("RailWall", "{\"WidthType\":\"Full\",\"InteractablePosition\":\"Middle\"}", new Vector3(0f, 0f, 10f));
        var far = w.Place<MovingObstacleEntity>("RailWall", "{\"WidthType\":\"Full\",\"InteractablePosition\":\"Middle\"}", new Vector3(0f, 0f, 30f));
        w.Step();
        var hazards = new RoadHazards();
        hazards.Bind(w.Runtime);
        var walls = new[] { near, far };
        // Holds each wall's x from the previous frame, from which its direction is read. Frame 0
        // has no earlier value, so it is not judged.
        var last = new float[2];
        int left = 0, right = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            w.Step();
            // So fast that the player arrives before the wall can turn back, unless it is at an end.
            hazards.Refresh(-5f, 60f, 1000f, 1f);
            Assert.Equal(2, hazards.Count);
            for (int k = 0; k < 2; k++)
            {
                float x = walls[k].wallObstacle.Transform.LocalPosition.X;
                walls[k].wallObstacle.boxCollider.GetWorldBounds(out var min, out var max);
                // Items may come in either order, so walls are matched by depth: k = 0 takes the
                // item with the smaller MinZ and k = 1 the other.
                var h = hazards.Items[0].MinZ < hazards.Items[1].MinZ == (k == 0) ? hazards.Items[0] : hazards.Items[1];
                float shift = (h.MinX + h.MaxX) / 2f - (min.X + max.X) / 2f;
                // Frames close to the end of the rail are left out because the wall may turn
                // there, and so are frames in which it did not move.
                if (frame > 0 && MathF.Abs(x) < MovingObstacleEntity.FullRailWidth / 2f - 1f && x != last[k])
                {
                    if (x < last[k]) { Assert.True(shift < 0f, $"wall {k} going left at {x}, looked for {shift} off"); left++; }
                    else { Assert.True(shift > 0f, $"wall {k} going right at {x}, looked for {shift} off"); right++; }
                }
                last[k] = x;
            }
        }
        // Without enough judged frames in both directions, the loop could pass having checked
        // nothing.
        Assert.True(left > 10 && right > 10, $"{left} frames going left, {right} going right");
    }

    private static RoadHazards.Hazard Single(RoadHazards hazards)
    {
        // Checking the count first makes a missing or extra hazard fail as a wrong number, not as
        // an indexing error.
        Assert.Equal(1, hazards.Count);
        return hazards.Items[0];
    }
}
