/*
 * Checks the table of end-of-level obstacle rows: its loading, its built-in fallback, the balance
 * of its values and its error messages. Load reads the JSON asset under the runtime's content root
 * and, when that is damaged, logs an error and returns rows like those of CreateDefault. Parse
 * works on text alone and throws a ContentException that names file, field and problem. The asset
 * and the fallback must stay equal, so a change to one needs the same change in the other.
 */
using Shellstack.Engine;
using Shellstack.Game.Finish;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Tests.Finish;

public sealed class EndGameObstacleSoTests
{
    /// <summary>
    /// The content folder beside the test binaries, so the asset must be copied there by the build.
    /// </summary>
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_authored_rows_load_and_match_the_built_in_fallback()
    {
        using var rt = new Runtime();
        rt.Resources.ContentRoot = ContentRoot;
        var so = EndGameObstacleSo.Load(rt.Resources);
        var fallback = EndGameObstacleSo.CreateDefault();
        // Proves that the asset itself was loaded. A failed load logs an error and returns the
        // fallback, and the comparison below would then match the fallback with itself.
        Assert.DoesNotContain(rt.LogRecords, r => r.Level != LogLevel.Info);
        // Rows are compared in order by their ToString text.
        Assert.Equal(fallback.endGameObstacleDataList.Select(r => r.ToString()), so.endGameObstacleDataList.Select(r => r.ToString()));
        // Loaded once per run: the rows keep what remote configuration writes into them.
        Assert.Same(so, EndGameObstacleSo.Load(rt.Resources));
    }

    [Fact]
    public void The_authored_rows_get_dearer_platform_by_platform()
    {
        var rows = EndGameObstacleSo.CreateDefault().endGameObstacleDataList;
        Assert.InRange(rows.Count, 10, 12);
        for (int i = 1; i < rows.Count; i++)
        {
            // Neighbouring rows may cost the same power, but the coins must strictly rise.
            Assert.True(rows[i].Power >= rows[i - 1].Power, $"row {i} costs less than row {i - 1}");
            Assert.True(rows[i].CoinAmount > rows[i - 1].CoinAmount, $"row {i} pays no more than row {i - 1}");
        }
        // A stack of 30 shells, one wall per row, breaks into past x1.0 but not through to the end.
        int shells = 30, reached = -1;
        // Each wall takes its power from the shells, and reached is the last wall hit, including
        // the one that uses them up. It stays -1 if none is hit.
        for (int i = 0; i < rows.Count && shells > 0; i++) { shells -= rows[i].Power; reached = i; }
        // At least the fourth row must be reached, and the last row must not be.
        Assert.InRange(reached, 3, rows.Count - 2);
    }

    /// <summary>
    /// Each row holds the damaged text, the field path expected in the error and part of its
    /// message. The field is null when the text as a whole is unusable, and otherwise carries the
    /// row index, counted from 0. A quoted "2" is refused as a number, coins may be 0 but not
    /// negative, and count starts at 1.
    /// </summary>
    [Theory]
    [InlineData("{", null, "not valid JSON")]
    [InlineData("[]", null, "expected a JSON object")]
    [InlineData("{}", "endGameObstacleDataList", "missing")]
    [InlineData("{\"endGameObstacleDataList\": []}", "endGameObstacleDataList", "at least one row")]
    [InlineData("{\"endGameObstacleDataList\": [3]}", "endGameObstacleDataList[0]", "expected an object")]
    [InlineData("{\"endGameObstacleDataList\": [{\"color\":\"Teal\",\"coinAmount\":1,\"power\":1,\"count\":1}]}", "endGameObstacleDataList[0].color", "expected one of Blue")]
    [InlineData("{\"endGameObstacleDataList\": [{\"color\":\"Red\",\"coinAmount\":1,\"power\":\"2\",\"count\":1}]}", "endGameObstacleDataList[0].power", "whole number")]
    [InlineData("{\"endGameObstacleDataList\": [{\"color\":\"Red\",\"coinAmount\":1,\"power\":1,\"count\":1},{\"color\":\"Red\",\"coinAmount\":1,\"power\":1,\"count\":0}]}", "endGameObstacleDataList[1].count", "at least 1")]
    [InlineData("{\"endGameObstacleDataList\": [{\"color\":\"Red\",\"power\":1,\"count\":1}]}", "endGameObstacleDataList[0].coinAmount", "missing")]
    [InlineData("{\"endGameObstacleDataList\": [{\"color\":\"Red\",\"coinAmount\":-3,\"power\":1,\"count\":1}]}", "endGameObstacleDataList[0].coinAmount", "at least 0")]
    public void A_damaged_asset_names_the_file_and_the_field(string text, string? field, string problem)
    {
        // The name is only passed on into the exception; no file of that name is opened.
        var e = Assert.Throws<ContentException>(() => EndGameObstacleSo.Parse("finish/EndGameObstacleSo.json", text));
        Assert.Equal("finish/EndGameObstacleSo.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Colours_may_be_named_or_numbered()
    {
        // A colour given as a number is read as the enum's value, so 8 is Yellow. Renumbering the
        // enum would change the meaning of such assets.
        var so = EndGameObstacleSo.Parse("f", "{\"endGameObstacleDataList\": [{\"color\":\"Indigo\",\"coinAmount\":1,\"power\":2,\"count\":3},{\"color\":8,\"coinAmount\":1,\"power\":2,\"count\":3}]}");
        Assert.Equal(EndGameObstacleColors.Indigo, so.endGameObstacleDataList[0].Color);
        Assert.Equal(EndGameObstacleColors.Yellow, so.endGameObstacleDataList[1].Color);
    }

    [Fact]
    public void A_damaged_file_is_reported_by_name_and_the_built_in_rows_stand_in()
    {
        // A fresh name for each run keeps parallel or repeated runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "shellstack-finish-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "finish"));
            // Valid JSON whose row lacks everything but the color. The error names coinAmount, the
            // first missing field to be reported.
            File.WriteAllText(Path.Combine(root, "finish", "EndGameObstacleSo.json"), "{\"endGameObstacleDataList\": [{\"color\":\"Red\"}]}");
            // Declared inside the try block, so the runtime is disposed before the finally block
            // deletes the folder.
            using var rt = new Runtime();
            rt.Resources.ContentRoot = root;
            var so = EndGameObstacleSo.Load(rt.Resources);
            // Load does not throw on damaged content: the caller still gets a full table, and the
            // log holds a single error with the file and field.
            Assert.Equal(EndGameObstacleSo.CreateDefault().endGameObstacleDataList.Count, so.endGameObstacleDataList.Count);
            var error = Assert.Single(rt.LogRecords, r => r.Level == LogLevel.Error);
            Assert.Contains("EndGameObstacleSo.json", error.Message);
            Assert.Contains("endGameObstacleDataList[0].coinAmount", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
