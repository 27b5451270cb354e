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
        var holder = template == "Saw" ? go.GetComponent<SawObstacleEntity>()!.sawBladeEntity.GameObject : go;
        w.Step();
        var hazards = new RoadHazards();
        hazards.Bind(w.Runtime);
        hazards.Refresh(-5f, 60f, 12f, 1f);
        var before = Single(hazards);

        // The old volume goes; one 20 units further on takes its place.
        var old = holder.GetComponent<Collider>()!;
        var moved = holder.AddComponent<Collider>();
        moved.Center = old.Center + new Vector3(0f, 0f, 20f / MathF.Max(holder.Transform.LossyScale.Z, 1e-3f));
        moved.Size = old.Size;
        GameObject.Destroy(old);
        w.Step();
        hazards.Refresh(-5f, 60f, 12f, 1f);

        moved.GetWorldBounds(out var min, out var max);
        var after = Single(hazards);
        Assert.Equal(min.Z, after.MinZ);
        Assert.Equal(max.Z, after.MaxZ);
        Assert.True(after.MinZ > before.MinZ + 10f, $"{before.MinZ} then {after.MinZ}");
    }

    private static RoadHazards.Hazard Single(RoadHazards hazards)
    {
        Assert.Equal(1, hazards.Count);
        return hazards.Items[0];
    }
}
