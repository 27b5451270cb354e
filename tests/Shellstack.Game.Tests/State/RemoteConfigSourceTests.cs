/*
 * Pins down how a remote configuration file turns into typed values. Most tests write a small JSON
 * file, open a RemoteConfigSource on it and read keys with a default that differs from the file's
 * value, so the answer shows which of the two was used. Some read through RemoteConfigController
 * to cover its forwarding as well. The warnings collected by the test's Runtime form the second
 * half of the contract: faults in the file warn once, wrong types warn once per key, and absent or
 * null values stay silent.
 */
using Shellstack.Engine;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

public sealed class RemoteConfigSourceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "remote-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new();

    public RemoteConfigSourceTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _runtime.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string[] Warnings() => _runtime.LogRecords.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToArray();

    /// <summary>
    /// Uses the name that RemoteConfigSource looks for in a data folder, which
    /// The_launch_options_name_the_file depends on. A second call in the same test overwrites the
    /// first file.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_folder, "remote-config.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Without_a_file_every_read_answers_its_default_silently()
    {
        IRemoteConfigController remote = new RemoteConfigController(new RemoteConfigSource(Path.Combine(_folder, "remote-config.json")));

        Assert.Equal("1,2,3", remote.GetString("levelList", "1,2,3"));
        Assert.Equal(2, remote.GetInt("restartLevelIndex", 2));
        Assert.Equal(0.05f, remote.GetFloat("upgradeIncomeDiffValue", 0.05f));
        Assert.True(remote.GetBool("useLeftSideButton", true));
        Assert.False(remote.GetBool("showNoThanks", false));
        // Checks all records and not just warnings: a missing file at the usual place is normal
        // and leaves no trace in the log.
        Assert.Empty(_runtime.LogRecords);
    }

    [Fact]
    public void Values_of_the_right_type_replace_the_defaults()
    {
        var remote = new RemoteConfigController(new RemoteConfigSource(Write(
            "{\"interstitialLevel\":5,\"playerSpeed\":12.5,\"useWindowedPopup\":true,\"levelList\":\"3,1,2\",\"whole\":3.0,\"hundred\":1e2,\"asFloat\":7}")));

        Assert.Equal(5, remote.GetInt("interstitialLevel", 3));
        Assert.Equal(12.5f, remote.GetFloat(RemoteConfigController.PlayerSpeedKey, 1f));
        Assert.True(remote.GetBool("useWindowedPopup", false));
        Assert.Equal("3,1,2", remote.GetString("levelList", "1,2,3"));
        // A whole number counts as an int however it is written: 3.0 reads as 3 and 1e2 as 100.
        Assert.Equal(3, remote.GetInt("whole", 0));
        Assert.Equal(100, remote.GetInt("hundred", 0));
        Assert.Equal(7f, remote.GetFloat("asFloat", 0f));
        Assert.Equal(-1, remote.GetInt("absent", -1));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData("{\"k\":12.50}", "12.50")]
    [InlineData("{\"k\":true}", "true")]
    [InlineData("{\"k\":-3}", "-3")]
    [InlineData("{\"k\":\"4, 7\"}", "4, 7")]
    public void A_text_read_of_a_number_or_boolean_answers_its_json_text(string json, string expected)
    {
        var source = new RemoteConfigSource(Write(json));
        // The answer is the text as it stands in the file: 12.50 keeps its last zero, which a
        // number parsed and formatted again would lose.
        Assert.Equal(expected, source.GetString("k", "default"));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData("{\"a\": 1,\n  \"b\": }", 2, 8)]
    [InlineData("{\"a\": tru}", 1, 10)]
    [InlineData("{\n\n\"a\" 1}", 3, 5)]
    [InlineData("", 1, 1)]
    public void A_file_that_is_not_json_warns_once_with_the_place_of_the_fault(string json, int line, int bytePosition)
    {
        var path = Write(json);
        var source = new RemoteConfigSource(path);

        // The first row holds a valid "a" before the fault, yet the default 9 comes back: nothing
        // is kept from a file that fails to parse.
        Assert.Equal(9, source.GetInt("a", 9));
        Assert.Equal(0, source.Count);
        var warning = Assert.Single(Warnings());
        Assert.Contains(path, warning);
        Assert.Contains($"line {line}, byte {bytePosition}", warning);
    }

    [Theory]
    [InlineData("[1,2]", "an array")]
    [InlineData("\"text\"", "a text")]
    [InlineData("5", "a number")]
    public void A_file_that_holds_something_else_than_an_object_warns_once(string json, string what)
    {
        var path = Write(json);
        var source = new RemoteConfigSource(path);

        // The whole file is refused when its root is not an object, so each key answers its
        // default.
        Assert.Equal("d", source.GetString("a", "d"));
        var warning = Assert.Single(Warnings());
        Assert.Contains(path, warning);
        Assert.Contains(what, warning);
    }

    /// <summary>
    /// Each row pairs a file with the read to try and the default it must give. Text is not
    /// converted, so "5" is no int here, although the saved preferences do accept numbers as text.
    /// 1e10 exceeds the int range and 1e50 the float range, so both count as wrong types and are
    /// not clamped.
    /// </summary>
    public static TheoryData<string, Func<RemoteConfigSource, object>, object> WrongTypes => new()
    {
        { "{\"k\":\"abc\"}", s => s.GetInt("k", 4), 4 },
        { "{\"k\":2.5}", s => s.GetInt("k", 4), 4 },
        { "{\"k\":1e10}", s => s.GetInt("k", 4), 4 },
        { "{\"k\":\"5\"}", s => s.GetInt("k", 4), 4 },
        { "{\"k\":1}", s => s.GetBool("k", true), true },
        { "{\"k\":\"true\"}", s => s.GetBool("k", false), false },
        { "{\"k\":\"1.5\"}", s => s.GetFloat("k", 0.5f), 0.5f },
        { "{\"k\":1e50}", s => s.GetFloat("k", 0.5f), 0.5f },
        { "{\"k\":[1,2]}", s => s.GetString("k", "0"), "0" },
        { "{\"k\":{\"x\":1}}", s => s.GetInt("k", 4), 4 },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_of_the_wrong_type_answers_the_default_and_warns_once_per_key(string json, Func<RemoteConfigSource, object> read, object expected)
    {
        var path = Write(json);
        var source = new RemoteConfigSource(path);

        Assert.Equal(expected, read(source));
        // The second read must give the same default without adding a second warning.
        Assert.Equal(expected, read(source));

        var warning = Assert.Single(Warnings());
        Assert.Contains("\"k\"", warning);
        Assert.Contains(path, warning);
    }

    [Fact]
    public void Wrong_types_under_different_keys_each_warn()
    {
        var source = new RemoteConfigSource(Write("{\"a\":\"x\",\"b\":\"y\",\"c\":3}"));
        source.GetInt("a", 0);
        source.GetBool("b", false);
        source.GetInt("a", 0);
        // This asks for "b" as another type than before. The warning is tied to the key and not to
        // the type asked for, so four failed reads leave two warnings, in the order the keys first
        // failed.
        source.GetFloat("b", 0);

        var warnings = Warnings();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("\"a\"", warnings[0]);
        Assert.Contains("\"b\"", warnings[1]);
    }

    [Fact]
    public void A_null_value_counts_as_no_value()
    {
        var source = new RemoteConfigSource(Write("{\"k\":null}"));
        Assert.Equal(6, source.GetInt("k", 6));
        Assert.Equal("d", source.GetString("k", "d"));
        // Null is treated like an absent key, not like a wrong type, so it gives no warning.
        Assert.Empty(Warnings());
    }

    [Fact]
    public void The_launch_options_name_the_file()
    {
        Write("{\"k\":1}");
        var inDataFolder = new RemoteConfigSource(new LaunchOptions { DataDirectory = _folder });
        var other = Path.Combine(_folder, "other.json");
        File.WriteAllText(other, "{\"k\":2}");
        // With both options set, the named file wins over remote-config.json in the data folder,
        // so k reads 2 and not 1.
        var chosen = new RemoteConfigSource(new LaunchOptions { DataDirectory = _folder, RemoteConfigFile = other });

        Assert.Equal(1, inDataFolder.GetInt("k", 0));
        Assert.Equal(2, chosen.GetInt("k", 0));
    }

    [Fact]
    public void A_byte_order_mark_comments_and_a_trailing_comma_are_accepted()
    {
        var path = Path.Combine(_folder, "remote-config.json");
        // UTF8Encoding(true) makes WriteAllText put a byte order mark first, which the reader has
        // to skip before parsing.
        File.WriteAllText(path, "{ // tuning\n\"k\": 3,\n}", new System.Text.UTF8Encoding(true));

        Assert.Equal(3, new RemoteConfigSource(path).GetInt("k", 0));
        Assert.Empty(Warnings());
    }
}
