/*
 * Runs JsonLineSink against real files: rotation by size, refusal of symbolic links, and dropping
 * of lines when storage fails. Tests write records through Line, then compare the file contents
 * with the counters LinesWritten and LinesDropped. Warnings are read from the log records of the
 * Runtime held by the test, which is never passed to the sink, so it has to exist before a sink
 * does.
 */
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.Analytics;

namespace Shellstack.Game.Tests.Analytics;

/// <summary>The analytics logs stay bounded, never write through a link and never stop the game.</summary>
public sealed class JsonLineSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "sink-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new();

    /// <summary>
    /// Some tests put files straight into the folder before a sink exists, so it must be there
    /// first.
    /// </summary>
    public JsonLineSinkTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _runtime.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Writes one whole record. With a one-digit level it is 25 bytes including the newline, with
    /// two digits 26.
    /// </summary>
    private static void Line(JsonLineSink sink, int level)
    {
        sink.BeginLine("event", level);
        sink.EndLine();
    }

    [Fact]
    public void Past_its_limit_the_log_is_rotated_and_one_older_file_kept()
    {
        var path = Path.Combine(_folder, "analytics", "log.jsonl");
        using (var sink = new JsonLineSink(path, rotateBytes: 100))
        {
            // Ten lines of 25 bytes and thirty of 26 make 1030 bytes, so a limit of 100 forces
            // many rotations, not just one.
            for (int i = 0; i < 40; i++) Line(sink, i);
            // The counter runs across rotations, although the two files left can hold only the
            // last few lines.
            Assert.Equal(40, sink.LinesWritten);
        }
        Assert.True(new FileInfo(path).Length <= 100);
        Assert.True(new FileInfo(path + ".1").Length <= 100);
        // The exact listing proves that no further numbered file is left. The names are sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { "log.jsonl", "log.jsonl.1" }, Directory.GetFiles(Path.Combine(_folder, "analytics")).Select(Path.GetFileName).Order().ToArray());
        // The newest line is in the current file, the one before the cut in the old one.
        Assert.EndsWith("\"level\":39}\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_already_past_its_limit_when_the_game_starts_is_rotated_before_the_first_line()
    {
        var path = Path.Combine(_folder, "log.jsonl");
        File.WriteAllText(path, new string('x', 500));
        using (var sink = new JsonLineSink(path, rotateBytes: 100)) Line(sink, 1);
        // The old file is moved aside whole, not cut down, so here the older file is larger than
        // the limit.
        Assert.Equal(500, new FileInfo(path + ".1").Length);
        Assert.Equal("{\"op\":\"event\",\"level\":1}\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_symbolic_link_as_the_log_or_its_folder_is_refused_with_one_warning(bool linkTheFolder)
    {
        // Creating symbolic links on Windows can need special rights, so the test passes there
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "victim");
        File.WriteAllText(target, "keep");
        string path;
        // With the folder linked, the path names the existing file behind the link; otherwise the
        // log file itself is the link. Either way a write that followed the link would change
        // "keep".
        if (linkTheFolder)
        {
            Directory.CreateSymbolicLink(Path.Combine(_folder, "analytics"), elsewhere);
            path = Path.Combine(_folder, "analytics", "victim");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(_folder, "analytics"));
            path = Path.Combine(_folder, "analytics", "log.jsonl");
            File.CreateSymbolicLink(path, target);
        }

        using (var sink = new JsonLineSink(path))
        {
            Line(sink, 1);
            Line(sink, 2);
            Assert.Equal(0, sink.LinesWritten);
            Assert.Equal(2, sink.LinesDropped);
        }
        Assert.Equal("keep", File.ReadAllText(target));
        // Two refused lines give a single warning, so a refused log does not flood the runtime's
        // log.
        var warning = Assert.Single(_runtime.LogRecords, r => r.Level == LogLevel.Warning);
        Assert.Contains("symbolic link", warning.Message);
    }

    [Fact]
    public void Lines_are_dropped_while_the_record_cannot_be_saved_and_written_again_after()
    {
        // The free space probe gives no figure, so the test steers the budget through the two
        // Record calls below.
        var budget = new StorageBudget(freeBytes: _ => null);
        var path = Path.Combine(_folder, "log.jsonl");
        using var sink = new JsonLineSink(path, budget);
        Line(sink, 1);
        // The sink already exists, so it has to consult the budget for each line and not just when
        // it is opened.
        budget.RecordWriteFailed();
        Line(sink, 2);
        budget.RecordWriteSucceeded();
        Line(sink, 3);

        Assert.Equal(2, sink.LinesWritten);
        Assert.Equal(1, sink.LinesDropped);
        // The sink is still open here, so each line must have reached the file by the end of
        // EndLine.
        Assert.Equal("{\"op\":\"event\",\"level\":1}\n{\"op\":\"event\",\"level\":3}\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_device_that_refuses_every_write_drops_lines_and_closing_never_throws()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        // /dev/full answers every write with "no space left on device".
        using (var sink = new JsonLineSink("/dev/full"))
        {
            Line(sink, 1);
            Line(sink, 2);
            Assert.Equal(0, sink.LinesWritten);
        }
        // Checked after the using block, so a second warning raised on closing would fail the test
        // too.
        Assert.Single(_runtime.LogRecords, r => r.Level == LogLevel.Warning && r.Message.Contains("could not be written"));
    }
}
