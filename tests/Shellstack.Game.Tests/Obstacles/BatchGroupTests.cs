/*
 * Checks that merging a level's static scenery keeps the number of drawing renderers the same
 * however long the road is. Level writes a layout as JSON, and Drawn reads it, instantiates it,
 * steps once and counts the renderers still switched on. The test compares a level of 2 roads with
 * one of 12.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class BatchGroupTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The templates have to be registered before a layout is read, since its entries refer to them
    /// by name.
    /// </summary>
    public BatchGroupTests() => GameBootstrap.RegisterTemplates();

    private static string Level(int roads)
    {
        var layout = new List<object>();
        // Roads are 50 long and 50 apart, starting at -20, so they follow each other without a
        // gap; with 12 roads the finish area lies at -20 + 600 = 580.
        for (int i = 0; i < roads; i++) layout.Add(new { Template = "Road", Position = new[] { 0, 0, -20 + 50 * i }, Fields = new { Length = 50 } });
        layout.Add(new { Template = "PieceLine", Position = new[] { 0, 0, 20 } });
        layout.Add(new { Template = "FinishArea", Position = new[] { 0, 0, -20 + 50 * roads } });
        return JsonSerializer.Serialize(new { Name = "Roads", Layout = layout });
    }

    /// <summary>Renderers that draw in the level once it has started: scenery batches and everything else.</summary>
    private static (int Static, int Others, GameObject Level) Drawn(Runtime rt, int roads)
    {
        var level = LevelLayoutReader.Read("Roads.json", Level(roads)).LevelTemplate.Instantiate(null);
        // The merge is done when the level starts, so counting before this step would see the
        // separate pieces.
        rt.Step();
        int statics = 0, others = 0;
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            if (r.GameObject.IsStatic) statics++; else others++;
        }
        return (statics, others, level);
    }

    [Fact]
    public void A_long_level_draws_its_scenery_with_as_many_batches_as_a_short_one()
    {
        using var rt = new Runtime();
        rt.Resources.ContentRoot = Content;
        var shortLevel = Drawn(rt, 2);
        var longLevel = Drawn(rt, 12);
        Assert.InRange(shortLevel.Static, 1, 8);
        Assert.Equal(shortLevel.Static, longLevel.Static);
        Assert.Equal(shortLevel.Others, longLevel.Others);
        // The finish platforms were laid before the merge: they are in it, in their colours.
        var batches = longLevel.Level.GetComponent<BatchGroup>()!.Batches;
        // The last road begins at 530 and the finish area at 580, so a vertex beyond 580 shows
        // that the finish was merged too.
        Assert.Contains(batches, b => b.Mesh!.Vertices.Max(v => v.Z) > 580f);
        // The road's own renderers must be off, or the scenery would be drawn twice, once by
        // itself and once in a batch.
        Assert.All(longLevel.Level.GetComponentsInChildren<RoadPieceEntity>(), road =>
            Assert.All(road.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled)));
    }
}
