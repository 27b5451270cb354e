/*
 * Reads level files the way the game does and checks that good ones build and bad ones fail with a
 * message that helps their writer. LevelLayoutReader.Read turns text into a level, and Instantiate
 * on its template makes the objects, so a mistake can show at either step. LevelPathTable, which
 * maps level numbers to files, is tested for its errors and its order. Each case has its own
 * Runtime for the objects it builds.
 */
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Flow;

public sealed class LevelContentTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Created before the constructor body and disposed after the case, so objects built in one
    /// case do not reach the next.
    /// </summary>
    private readonly Runtime _rt = new();

    public LevelContentTests() => GameBootstrap.RegisterTemplates();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Each table entry becomes a case of its own, so one broken level is reported by number and
    /// path and does not hide the others.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        LevelPathTable.Load(Content).Select(p => new object[] { p.Key, p.Value });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_loads_and_builds(int number, string path)
    {
        var file = Path.Combine(Content, path + ".json");
        var level = LevelLayoutReader.Read(file, File.ReadAllText(file));
        Assert.True(level.ShellIncome >= 0 && level.CoinIncome >= 0, $"level {number}");
        // Reading alone does not prove a level good; some fields are first looked at when the
        // objects are built.
        var go = level.LevelTemplate.Instantiate(null);
        Assert.NotNull(go.GetComponentInChildren<RoadPieceEntity>());
    }

    /// <summary>
    /// A null field means that the problem concerns the file as a whole, as with text that is not
    /// JSON. Otherwise the field is a path from the root: Layout[0].Children[0].Template is the
    /// template name of the first child of the first entry.
    /// </summary>
    [Theory]
    [InlineData("{ not json", null, "not valid JSON (line 1")]
    [InlineData("[1,2]", null, "expected a JSON object")]
    [InlineData("{\"Layout\":[]}", "Layout", "is empty")]
    [InlineData("{\"ShellIncome\":\"two\",\"Layout\":[{\"Template\":\"Road\"}]}", "ShellIncome", "whole number")]
    [InlineData("{\"Layout\":[{\"Template\":\"Nope\"}]}", "Layout[0].Template", "no template named 'Nope'")]
    [InlineData("{\"Layout\":[{\"Template\":\"Road\",\"Position\":[0,1]}]}", "Layout[0].Position", "three numbers")]
    [InlineData("{\"Layout\":[{\"Template\":\"Road\",\"Fields\":{\"Length\":\"long\"}}]}", "Layout[0].Fields.Length", "expected a number")]
    [InlineData("{\"Layout\":[{\"Template\":\"Road\",\"Fields\":{\"Length\":-5}}]}", "Layout[0].Fields.Length", "above 0")]
    [InlineData("{\"Layout\":[{\"Template\":\"Road\"},{\"Template\":\"Barrel\",\"Fields\":{}}]}", "Layout[1].Fields.Damage", "missing (a Barrel needs it)")]
    [InlineData("{\"Layout\":[{\"Template\":\"Barrel\",\"Fields\":{\"Damage\":\"lots\"}}]}", "Layout[0].Fields.Damage", "expected a whole number")]
    [InlineData("{\"Layout\":[{\"Template\":\"Barrel\",\"Fields\":{\"Damage\":0}}]}", "Layout[0].Fields.Damage", "0 is out of range for a Barrel (1 to 60)")]
    [InlineData("{\"Layout\":[{\"Template\":\"Saw\",\"Fields\":{\"Interval\":0.25,\"Intervall\":1}}]}", "Layout[0].Fields.Intervall", "unknown field of a Saw")]
    [InlineData("{\"Layout\":[{\"Template\":\"Glue\",\"Fields\":{\"StickingInterval\":0.5,\"Width\":20}}]}", "Layout[0].Fields.Width", "out of range for a Glue")]
    [InlineData("{\"Layout\":[{\"Template\":\"RailWall\",\"Fields\":{\"WidthType\":\"Wide\",\"InteractablePosition\":\"Up\"}}]}", "Layout[0].Fields.WidthType", "'Wide' is not a RailWall's choice: one of Full, Half")]
    [InlineData("{\"Layout\":[{\"Template\":\"Gap\",\"Fields\":{\"StickingInterval\":true}}]}", "Layout[0].Fields.StickingInterval", "expected a number")]
    [InlineData("{\"Layout\":[{\"Template\":\"Road\",\"Children\":[{\"Template\":\"Spikes\"}]}]}", "Layout[0].Children[0].Template", "no template named 'Spikes'")]
    public void A_bad_level_file_names_the_file_and_the_field(string text, string? field, string problem)
    {
        var e = Assert.ThrowsAny<ContentException>(() =>
        {
            // A row whose expected text names one of the four obstacle kinds must already throw
            // here; if it reads, the test fails at once. The other rows may throw here or on
            // building.
            var level = LevelLayoutReader.Read("content/levels/Bad.json", text);
            // Obstacle fields are checked on reading, before anything is built.
            if (problem.Contains("Barrel") || problem.Contains("Saw") || problem.Contains("Glue") || problem.Contains("RailWall"))
                Assert.Fail("read a level that should have been refused");
            // The last chance to throw: a row that gets past this call fails the test.
            level.LevelTemplate.Instantiate(null);
        });
        Assert.Equal("content/levels/Bad.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("content/levels/Bad.json", e.Message);
    }

    /// <summary>
    /// A key that is no number, a path that climbs out of the content folder, and a value that is
    /// no string. The entry's key is reported as the field, even when a good entry comes before it.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":\"levels/A\",\"x\":\"levels/B\"}", "x")]
    [InlineData("{\"1\":\"../../etc/passwd\"}", "1")]
    [InlineData("{\"1\":5}", "1")]
    public void A_bad_level_path_table_names_the_entry(string text, string field)
    {
        var e = Assert.Throws<ContentException>(() => LevelPathTable.Parse("LevelPaths.json", text));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void The_level_path_table_keeps_its_order()
    {
        var t = LevelPathTable.Parse("t.json", "{\"3\":\"levels/C\",\"1\":\"levels/A\",\"2\":\"levels/B\"}");
        // The order is that of the text, 3, 1, 2, and not that of the numbers.
        Assert.Equal(new[] { 3, 1, 2 }, t.Select(p => p.Key));
    }
}
