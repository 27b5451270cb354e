/*
 * Feeds the remote configuration reader things it must refuse or tame: devices, a fifo, a folder,
 * a missing or oversized file, and numbers outside their range. RemoteConfigSource is expected to
 * end up with no values and one warning instead of throwing, so that reads answer their defaults.
 * RemoteConfigController adds the range clamp on top of a source. Every check on messages goes
 * through the Runtime made for the test, which collects what is logged.
 */
using System.Diagnostics;
using Shellstack.Engine;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

/// <summary>A remote configuration that is no file, too big, or holds values out of any sound range.</summary>
public sealed class RemoteConfigLimitsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "remote-limits-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new();

    /// <summary>
    /// Created up front because File.WriteAllText and mkfifo do not make missing folders.
    /// </summary>
    public RemoteConfigLimitsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _runtime.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string[] Warnings() => _runtime.LogRecords.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToArray();

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("/dev/urandom", "not a regular file")]
    public void A_device_is_not_read_and_every_value_takes_its_default(string path, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var source = new RemoteConfigSource(path);
        Assert.Equal(0, source.Count);
        Assert.Contains(said, Assert.Single(Warnings()));
    }

    [Fact]
    public void A_fifo_is_not_opened_so_the_scene_load_never_waits_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_folder, "remote-config.json");
        // Waits until mkfifo has exited so that the pipe exists before the source looks at it.
        // Opening a fifo for reading blocks until a writer appears, so a source that opened it
        // would hang this test.
        Process.Start("mkfifo", fifo)!.WaitForExit();
        var source = new RemoteConfigSource(fifo);
        Assert.Equal(0, source.Count);
        Assert.Contains("not a regular file", Assert.Single(Warnings()));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_missing_file_the_player_named_gets_one_warning_and_the_usual_place_none(bool named, int warnings)
    {
        var source = new RemoteConfigSource(Path.Combine(_folder, "absent.json"), warnIfMissing: named);
        Assert.Equal(0, source.Count);
        // Counts by text, so the row that expects 0 shows that the usual place may be empty
        // without this warning.
        Assert.Equal(warnings, Warnings().Count(w => w.Contains("does not exist")));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gets_one_warning()
    {
        var source = new RemoteConfigSource(_folder);
        Assert.Equal(0, source.Count);
        Assert.Contains("a folder", Assert.Single(Warnings()));
    }

    [Theory]
    [InlineData(RemoteConfigSource.MaxBytes, true)]
    [InlineData(RemoteConfigSource.MaxBytes + 1, false)]
    public void A_file_is_read_up_to_one_mebibyte(int size, bool read)
    {
        var path = Path.Combine(_folder, "remote-config.json");
        var head = "{\"playerSpeed\":9,\"pad\":\"";
        // Pads the file to exactly the wanted size: 24 characters of head, size - 26 of padding
        // and 2 to close. All are ASCII and WriteAllText adds no byte order mark, so characters
        // equal bytes.
        File.WriteAllText(path, head + new string('x', size - head.Length - 2) + "\"}");
        Assert.Equal(size, new FileInfo(path).Length);

        var source = new RemoteConfigSource(path);

        // One byte over the limit drops the whole file, so playerSpeed answers the default 4 and
        // not the 9 it holds.
        Assert.Equal(read ? 9f : 4f, source.GetFloat("playerSpeed", 4f));
        if (!read) Assert.Contains("larger than 1 MiB", Assert.Single(Warnings()));
        else Assert.Empty(Warnings());
    }

    // value -> what a read within 1 to 40 answers (default 12)
    [Theory]
    [InlineData("0", 1f)]
    [InlineData("-5", 1f)]
    [InlineData("1e30", 40f)]
    [InlineData("20", 20f)]
    public void A_float_outside_its_range_is_clamped_with_one_warning_naming_the_key(string value, float expected)
    {
        var remote = new RemoteConfigController(RemoteConfigSource.FromJson($"{{\"playerSpeed\":{value}}}"));
        // Read three times because the clamp must hold on each read while the warning appears
        // once.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, remote.GetFloat("playerSpeed", 12f, 1f, 40f));
        // Only 20 lies within 1 to 40, so it alone passes without a warning; 1e30 is still a valid
        // float and is cut to 40.
        if (expected == 20f) Assert.Empty(Warnings());
        else Assert.Contains("\"playerSpeed\"", Assert.Single(Warnings()));
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("-3", 1)]
    [InlineData("2000000000", 10000)]
    public void An_int_outside_its_range_is_clamped_with_one_warning_naming_the_key(string value, int expected)
    {
        var remote = new RemoteConfigController(RemoteConfigSource.FromJson($"{{\"upgradeShellCount\":{value}}}"));
        // 2000000000 still fits an int, so this row tests the upper bound and not the fallback for
        // a value of the wrong type.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, remote.GetInt("upgradeShellCount", 30, 1, 10000));
        Assert.Contains("\"upgradeShellCount\"", Assert.Single(Warnings()));
    }

    [Fact]
    public void A_warning_never_repeats_its_own_text_within_a_run()
    {
        Log.Warning("the same words");
        Log.Warning("the same words");
        Log.Warning("other words");
        Assert.Equal(new[] { "the same words", "other words" }, Warnings());
    }
}
