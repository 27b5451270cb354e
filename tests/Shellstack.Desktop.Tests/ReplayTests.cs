/*
 * Records short headless runs and plays them back, using real files in a temporary folder. Record
 * runs the game with an InputRecorder as its tap; Replay loads the file, lets it prepare the
 * options and runs again with an InputPlayer as the tap. The two runs use separate data folders,
 * whose files are then compared byte for byte. Other tests edit the recorded lines or the target
 * folder and expect a ReplayException with a clear message.
 */
using System.Text;

namespace Shellstack.Desktop.Tests;

/// <summary>A recorded run plays back to the same record and logs; a damaged or foreign replay is refused by name.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each gets its own folder and
    /// cases cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shellstack-tests", "replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static DesktopOptions Parse(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        return o;
    }

    private static int RunHeadless(DesktopOptions options)
    {
        // The tap is finished even when the run throws. For a recording this has to happen before
        // the file is read back.
        try { return HeadlessHost.Run(options); }
        finally { options.Tap?.Finish(); }
    }

    private string Record(string folder, int frames, params string[] extra)
    {
        var file = Path.Combine(_root, "run.replay");
        // Autoplay supplies the input, so a recording needs no player. Extra arguments come last,
        // after the fixed ones.
        var o = Parse(new[] { "--headless", "--autoplay", "--frames", frames.ToString(), "--data-dir", Path.Combine(_root, folder), "--record", file }.Concat(extra).ToArray());
        o.Tap = InputRecorder.Create(file, o);
        Assert.Equal(0, RunHeadless(o));
        return file;
    }

    private void Replay(string file, string folder)
    {
        // No seed, frame count, ads setting or remote configuration is given here, so a matching
        // run can only have got them from the replay.
        var o = Parse("--headless", "--data-dir", Path.Combine(_root, folder), "--replay", file);
        var replay = ReplayFile.Load(file);
        // Prepare works on the options the run will use, so it has to come before the run starts.
        replay.Prepare(o);
        o.Tap = new InputPlayer(replay);
        Assert.Equal(0, RunHeadless(o));
    }

    private byte[] Bytes(string folder, string file) => File.ReadAllBytes(Path.Combine(_root, folder, file));

    [Fact]
    public void A_replayed_run_leaves_the_same_record_and_analytics_log_as_the_recorded_one()
    {
        // A run that starts from progress of its own and a remote configuration: both travel in the file.
        Directory.CreateDirectory(Path.Combine(_root, "a"));
        // Starting at level 3 with coins makes the starting record matter: a replay that began
        // from a fresh one would end with different bytes.
        File.WriteAllText(Path.Combine(_root, "a", "PreferencesData.json"), "{\"LevelIndex\":3,\"Coins\":1200,\"IsFirstRun\":false}");
        var remote = Path.Combine(_root, "remote.json");
        File.WriteAllText(remote, "{\"playerSpeed\":14,\"upgradeShellStartPrice\":300}");
        var file = Record("a", 2500, "--ads", "always", "--seed", "99", "--remote-config", remote);
        File.Delete(remote); // the replay must not need it

        Replay(file, "b");

        Assert.Equal(Bytes("a", "PreferencesData.json"), Bytes("b", "PreferencesData.json"));
        Assert.Equal(Bytes("a", "analytics/AnalyticsManager.jsonl"), Bytes("b", "analytics/AnalyticsManager.jsonl"));
        // Guards against two runs that agree because nothing happened: the level must have moved
        // from 3 to 4.
        Assert.Contains("\"LevelIndex\":4", Encoding.UTF8.GetString(Bytes("b", "PreferencesData.json")));
    }

    [Fact]
    public void A_replay_never_writes_over_a_saved_record()
    {
        var file = Record("a", 30);
        var folder = Path.Combine(_root, "player");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "PreferencesData.json"), "{\"LevelIndex\":50}");
        var o = Parse("--headless", "--data-dir", folder, "--replay", file);

        // The refusal comes before any run starts, and the check below shows that the saved record
        // is still as it was.
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(file).Prepare(o));

        Assert.Contains(folder, e.Message);
        Assert.Equal("{\"LevelIndex\":50}", File.ReadAllText(Path.Combine(folder, "PreferencesData.json")));
    }

    // how the file is spoiled -> the line and the words of the refusal
    [Theory]
    [InlineData("first", "line 1: not a replay file")]
    [InlineData("format", "line 1: 'shellstack-replay 9' is another replay format")]
    [InlineData("build", "line 2: recorded by another version of the game")]
    [InlineData("header", "line 2: the start of the run is not valid JSON")]
    [InlineData("seed", "line 2: field 'seed' is missing or not number")]
    [InlineData("cut", "without its 'end' line")]
    [InlineData("frame", "line 4: pointer x 'abc' is not a number")]
    [InlineData("order", "line 4: frame 0 comes after frame 0")]
    [InlineData("key", "line 4: held key '9999' is no key number")]
    [InlineData("past", "is past the run's 30 frames")]
    public void A_damaged_replay_or_one_from_another_version_is_refused_naming_what_is_wrong(string spoil, string said)
    {
        var file = Record("a", 30);
        var lines = File.ReadAllLines(file).ToList();
        switch (spoil)
        {
            case "first": lines[0] = "hello"; break;
            case "format": lines[0] = "shellstack-replay 9"; break;
            case "build": lines[1] = lines[1].Replace("\"build\":\"", "\"build\":\"x"); break;
            // Keeping only the first 20 characters cuts the JSON off before it closes.
            case "header": lines[1] = lines[1][..20]; break;
            case "seed": lines[1] = lines[1].Replace("\"seed\"", "\"sead\""); break;
            case "cut": lines.RemoveAt(lines.Count - 1); break;
            case "frame": lines.Insert(3, "5 abc 1 0 - -"); break;
            case "order": lines.Insert(3, "0 1 1 0 - -"); break;
            case "key": lines.Insert(3, "5 1 1 1 9999 -"); break;
            // Goes in just before the 'end' line, so the order is right and only the number 40,
            // beyond the 30 recorded frames, is wrong.
            case "past": lines.Insert(lines.Count - 1, "40 1 1 0 - -"); break;
        }
        File.WriteAllLines(file, lines);

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(file));

        Assert.Contains(file, e.Message);
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void Record_and_replay_do_not_go_together_on_one_command_line()
    {
        // The clash is found while parsing, so neither named file has to exist.
        Assert.False(CommandLine.TryParse(new[] { "--record", "a", "--replay", "b" }, out _, out var error));
        Assert.Contains("'--record' and '--replay'", error);
    }
}
