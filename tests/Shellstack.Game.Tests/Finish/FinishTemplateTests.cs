/*
 * Builds the finish area by template name from JSON layout fields, as level content does, and
 * checks both a good and a bad platform length. FinishTemplates.Register has to run before
 * LevelTemplates.Build can find the name, and platforms exist only after the next runtime step.
 */
using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Finish;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Tests.Finish;

public sealed class FinishTemplateTests
{
    /// <summary>
    /// File name and field path are made up, but they come back in ContentException, which is how
    /// the error test recognises them. Clone detaches the element from its JsonDocument.
    /// </summary>
    private static LayoutFields Fields(string json) =>
        new("levels/Test.json", "Layout[3].Fields", JsonDocument.Parse(json).RootElement.Clone());

    [Fact]
    public void The_finish_area_template_builds_the_line_and_a_generator_with_the_chosen_platform_length()
    {
        using var rt = new Runtime();
        FinishTemplates.Register();
        var level = new GameObject("Level");
        var scenario = FinishScenarioFactory.Create(null);
        var area = LevelTemplates.Build(FinishTemplates.FinishAreaTemplateName, level.Transform, Fields("{\"PlatformLength\": 8}"));
        area.Transform.LocalPosition = new Vector3(0, 0, 100);
        rt.Step();
        var generator = area.GetComponent<FinishAreaGenerator>()!;
        Assert.NotNull(area.GetComponentInChildren<FinishLineEntity>());
        Assert.Equal(EndGameObstacleSo.CreateDefault().endGameObstacleDataList.Count, generator.Platforms.Count);
        Assert.Equal(8f, generator.Platforms[0].GetPlatformLength(), 3);
        // Area at z 100 plus half of the length 8.
        Assert.Equal(104f, generator.Platforms[0].Transform.Position.Z, 3);
        // With no router in the scene, remote reads fall back to the rows.
        Assert.Equal(5, scenario.GetValueFromRemote("levelEndCoin1", 5));
    }

    /// <summary>
    /// One value has the right type but is too small, the other has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"PlatformLength\": 1}", "must be at least")]
    [InlineData("{\"PlatformLength\": \"long\"}", "expected a number")]
    public void A_bad_platform_length_names_the_file_and_field(string json, string problem)
    {
        using var rt = new Runtime();
        FinishTemplates.Register();
        var e = Assert.Throws<ContentException>(() => LevelTemplates.Build(FinishTemplates.FinishAreaTemplateName, new GameObject("Level").Transform, Fields(json)));
        Assert.Equal("levels/Test.json", e.File);
        // The field's own name is appended to the path given in Fields.
        Assert.Equal("Layout[3].Fields.PlatformLength", e.Field);
        Assert.Contains(problem, e.Problem);
    }
}
