/*
 * Feeds small hand-written levels to LevelChecker and checks which entry, which field and what
 * message each mistake yields. Level, Road and Finish build the texts, Check runs them against the
 * real content folder, and Broken supplies one faulty level per case. Two further tests use files:
 * one puts a bad level into a copy of the content and expects the game to refuse it, the other
 * checks the levels in the path table. Templates must be registered before any check, which the
 * constructor does.
 */
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

public sealed class LevelCheckerTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one of them; entries
    /// are looked up by template name and need the registrations.
    /// </summary>
    public LevelCheckerTests() => GameBootstrap.RegisterTemplates();

    /// <summary>
    /// Entries keep the order they are passed in, so the first argument becomes Layout[0], the
    /// second Layout[1]. The expected entity names below rest on this.
    /// </summary>
    private static string Level(params string[] entries) =>
        "{\"Name\": \"T\", \"Layout\": [" + string.Join(",", entries) + "]}";

    /// <summary>
    /// A road's position is its near end: from z -10, a length of 80 reaches z 70, just where
    /// Finish stands. Moving either one alone leaves a gap or a finish off the road, and gives
    /// every case built on them a second problem.
    /// </summary>
    private const string Road = "{\"Template\": \"Road\", \"Position\": [0, 0, -10], \"Fields\": {\"Length\": 80}}";
    private const string Finish = "{\"Template\": \"FinishArea\", \"Position\": [0, 0, 70]}";

    private static List<LevelProblem> Check(string text) => LevelChecker.CheckText("Bad.json", text, Content);

    [Fact]
    public void A_sound_level_has_no_problems()
    {
        Assert.Empty(Check(Level(Road, "{\"Template\": \"PieceLine\", \"Position\": [-4, 0, 10], \"Fields\": {\"Count\": 3}}",
            "{\"Template\": \"CoinLine\", \"Position\": [4, 0, 10]}", Finish)));
    }

    /// <summary>
    /// Each row holds the level text, the expected entity, the expected field and a part of the
    /// message, and must contain one mistake only. In the gap case, a road from z -10 of length 30
    /// ends at z 20 and the next starts at z 40, so the message names z 20 to z 40 and blames the
    /// finish, now Layout[2]. A road that first starts at z 10 is reported from z 0. Problems that
    /// belong to no entry carry LevelChecker.WholeLevel as their entity.
    /// </summary>
    public static IEnumerable<object[]> Broken() => new[]
    {
        // kinds, fields, types, ranges
        new object[] { Level(Road, "{\"Template\": \"Wal\"}", Finish), "Layout[1] (Wal)", "Template", "no template named 'Wal'" },
        new object[] { Level(Road, "{\"Template\": \"PieceLine\", \"Fields\": {\"Count\": \"six\"}}", Finish), "Layout[1] (PieceLine)", "Fields.Count", "whole number" },
        new object[] { Level(Road, "{\"Template\": \"PieceLine\", \"Fields\": {\"Count\": 0}}", Finish), "Layout[1] (PieceLine)", "Fields.Count", "from 1 to" },
        new object[] { Level(Road, "{\"Template\": \"PieceLine\", \"Fields\": {\"Cuont\": 3}}", Finish), "Layout[1] (PieceLine)", "Fields.Cuont", "not a field PieceLine uses" },
        new object[] { Level(Road, "{\"Template\": \"Coin\", \"Postion\": [0, 0, 5]}", Finish), "Layout[1] (Coin)", "Postion", "not an entry field" },
        new object[] { Level(Road, "{\"Template\": \"Piece\", \"Fields\": {\"Shape\": \"Blob\"}}", Finish), "Layout[1] (Piece)", "Fields.Shape", "not a shell shape" },
        new object[] { "{\"ShellIncome\": -2, \"Layout\": [" + Road + "," + Finish + "]}", LevelChecker.WholeLevel, "ShellIncome", "0 or more" },
        // the obstacle kinds' own field rules, as the checker's
        new object[] { Level(Road, "{\"Template\": \"Wall\", \"Position\": [0, 0, 30], \"Fields\": {\"Wdth\": 3}}", Finish), "Layout[1] (Wall)", "Fields.Wdth", "unknown field of a Wall" },
        new object[] { Level(Road, "{\"Template\": \"Wall\", \"Position\": [0, 0, 30], \"Fields\": {\"Height\": 9}}", Finish), "Layout[1] (Wall)", "Fields.Height", "out of range" },
        new object[] { Level(Road, "{\"Template\": \"Barrel\", \"Position\": [0, 0, 30]}", Finish), "Layout[1] (Barrel)", "Fields.Damage", "missing" },
        // the platforms' field rules
        new object[] { Level(Road, "{\"Template\": \"Turntable\", \"Position\": [0, 0, 30], \"Fields\": {\"Items\": \"Saws\"}}", Finish), "Layout[1] (Turntable)", "Fields.Items", "Saws" },
        new object[] { Level(Road, "{\"Template\": \"Turntable\", \"Position\": [0, 0, 30], \"Fields\": {\"Diameter\": 30}}", Finish), "Layout[1] (Turntable)", "Fields.Diameter", "out of range" },
        new object[] { Level(Road, "{\"Template\": \"JumpPad\", \"Position\": [0, 0, 20], \"Fields\": {\"Length\": 200}}", Finish), "Layout[1] (JumpPad)", "Fields.Length", "out of range" },
        new object[] { Level(Road, "{\"Template\": \"EscapeRamp\", \"Position\": [0, 0, 20], \"Fields\": {\"Side\": \"Middle\"}}", Finish), "Layout[1] (EscapeRamp)", "Fields.Side", "Middle" },
        new object[] { Level(Road, "{\"Template\": \"Downhill\", \"Position\": [0, 0, 20], \"Fields\": {\"Drop\": 10}}", Finish), "Layout[1] (Downhill)", "Fields.Drop", "unknown field of a Downhill" },
        new object[] { Level(Road, "{\"Template\": \"Lift\", \"Position\": [0, 0, 20], \"Fields\": {\"Sped\": 10}}", Finish), "Layout[1] (Lift)", "Fields.Sped", "unknown field of a Lift" },
        new object[] { Level(Road, "{\"Template\": \"WaterSlide\", \"Position\": [0, 0, 20], \"Fields\": {\"Length\": 10}}", Finish), "Layout[1] (WaterSlide)", "Fields.Length", "out of range" },
        new object[] { Level(Road, "{\"Template\": \"Enemy\", \"Position\": [0, 0, 30], \"Fields\": {\"Damage\": 2}}", Finish), "Layout[1] (Enemy)", "Fields.StackCount", "missing" },
        new object[] { Level(Road, "{\"Template\": \"Enemy\", \"Position\": [0, 0, 30], \"Fields\": {\"StackCount\": \"many\", \"Damage\": 2}}", Finish), "Layout[1] (Enemy)", "Fields.StackCount", "whole number" },
        // a reachable finish
        new object[] { Level(Road), LevelChecker.WholeLevel, "Layout", "no FinishArea" },
        new object[] { Level(Road, Finish, "{\"Template\": \"FinishArea\", \"Position\": [0, 0, 60]}"), "Layout[2] (FinishArea)", "Template", "a second FinishArea" },
        new object[] { Level("{\"Template\": \"Road\", \"Position\": [0, 0, -10], \"Fields\": {\"Length\": 30}}",
            "{\"Template\": \"Road\", \"Position\": [0, 0, 40], \"Fields\": {\"Length\": 40}}", Finish), "Layout[2] (FinishArea)", "Position", "no road from z 20 to z 40" },
        new object[] { Level("{\"Template\": \"Road\", \"Position\": [0, 0, 10], \"Fields\": {\"Length\": 70}}", Finish), "Layout[1] (FinishArea)", "Position", "no road from z 0 to z 10" },
        // off the road, overlapping
        new object[] { Level(Road, "{\"Template\": \"Coin\", \"Position\": [7, 0, 20]}", Finish), "Layout[1] (Coin)", "Position", "off the road" },
        new object[] { Level(Road, "{\"Template\": \"Piece\", \"Position\": [0, 0, 75]}", Finish), "Layout[1] (Piece)", "Position", "past the road's end" },
        new object[] { Level(Road, "{\"Template\": \"Piece\", \"Position\": [1, 0, 20]}", "{\"Template\": \"PieceLine\", \"Position\": [1.3, 0, 18]}", Finish), "Layout[2] (PieceLine)", "Position", "overlaps Layout[1] (Piece)" },
        // references
        new object[] { Level(Road, "{\"Template\": \"ReplaceArea\", \"Position\": [0, 0, 30], \"Fields\": {\"DisableObjects\": [\"Gone\"]}, \"Children\": [{\"Template\": \"ShapeLens\"}]}", Finish),
            "Layout[1] (ReplaceArea)", "Fields.DisableObjects[0]", "no child named 'Gone'" },
        new object[] { Level(Road, "{\"Template\": \"ReplaceArea\", \"Position\": [0, 0, 30]}", Finish), "Layout[1] (ReplaceArea)", "Children", "no ShapeLens" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_gets_one_line_naming_the_entity_and_the_field(string text, string entity, string field, string message)
    {
        var problems = Check(text);
        // Exactly one problem: a mistake must not set off follow-up reports about the same entry
        // or its neighbours.
        var p = Assert.Single(problems);
        Assert.Equal("Bad.json", p.File);
        Assert.Equal(entity, p.Entity);
        Assert.Equal(field, p.Field);
        Assert.Contains(message, p.Message);
        Assert.StartsWith($"Bad.json: {entity}: {field}: ", p.ToString());
    }

    [Fact]
    public void Every_problem_of_a_file_is_found_in_one_pass()
    {
        // Three separate mistakes: a coin off the road at x 9, a negative gap and an unknown
        // template. None of them may end the check early.
        var problems = Check(Level(Road, "{\"Template\": \"Coin\", \"Position\": [9, 0, 20]}",
            "{\"Template\": \"PieceLine\", \"Fields\": {\"Gap\": -1}}", "{\"Template\": \"Nope\"}", Finish));
        // Both sides are sorted, so the order of the reports is left open, but a missing, extra or
        // repeated one still fails.
        Assert.Equal(new[] { "Layout[3] (Nope)", "Layout[2] (PieceLine)", "Layout[1] (Coin)" }.OrderBy(x => x), problems.Select(p => p.Entity).OrderBy(x => x));
    }

    [Fact]
    public void Loading_an_unsound_level_for_play_stops_with_the_same_problem()
    {
        // The random name keeps runs at the same time apart, and working on a copy leaves the
        // content folder that other tests read unchanged.
        var dir = Path.Combine(Path.GetTempPath(), "shellstack-content-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Content, dir);
        try
        {
            // Replaces the level a fresh save starts on; the rest of the copy must stay complete
            // for the game to start at all.
            File.WriteAllText(Path.Combine(dir, "levels", "Level1.json"), Level(Road, "{\"Template\": \"Coin\", \"Position\": [8, 0, 20]}", Finish));
            // Loading may fail on the way into the game or in the frames after it, so both are
            // inside. The exception may arrive wrapped, hence ThrowsAny here and the search below.
            var e = Assert.ThrowsAny<Exception>(() =>
            {
                using var h = new GameHarness(o => o.ContentDirectory = dir).ToGame();
                h.Step(2);
            });
            var content = FindContent(e);
            Assert.NotNull(content);
            // The exception joins entry and field into one path, where a LevelProblem keeps them
            // apart as Entity and Field.
            Assert.Equal("Layout[1] (Coin).Position", content!.Field);
            Assert.Contains("off the road", content.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_level_is_sound()
    {
        foreach (var pair in LevelPathTable.Load(Content))
        {
            // The table holds paths relative to the content folder and without an extension, so it
            // is added here.
            var problems = LevelChecker.CheckFile(Path.Combine(Content, pair.Value + ".json"), Content);
            Assert.True(problems.Count == 0, $"level {pair.Key}: {string.Join("; ", problems)}");
        }
    }

    /// <summary>
    /// Finds the first ContentException in an exception and its causes, or null if there is none or
    /// e is null. It follows InnerException step by step. An AggregateException's InnerException is
    /// only the first of its causes, so all of them are searched by recursion as well: with causes
    /// A and B, a ContentException under B would otherwise be missed.
    /// </summary>
    private static ContentException? FindContent(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is ContentException c) return c;
            if (e is AggregateException a)
                foreach (var inner in a.InnerExceptions)
                    if (FindContent(inner) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Copies a folder with all its subfolders. The target must lie outside the source: it is
    /// created before the source's folders are listed, so a target inside would be copied into
    /// itself without end. File.Copy does not overwrite, so a file already there throws.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
