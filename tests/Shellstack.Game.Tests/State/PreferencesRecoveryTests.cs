/*
 * Checks that the player's saved record outlives storage that fails or holds damaged text. Each
 * test plants a record or a fault in a key-value store, builds a PreferencesManager on it, and
 * then compares three things: the values in memory, what the store holds afterwards, and the
 * warnings logged on the Runtime. The manager reads the record, and may write it back, while it is
 * being constructed, so a saved text or read fault has to be in place before that call. Its
 * property setters save too, which is why most tests never call Save.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

/// <summary>Progress that survives a record out of reach, a disk that refuses writes and fields that cannot be read.</summary>
public sealed class PreferencesRecoveryTests : IDisposable
{
    private const string Key = "PreferencesData";
    /// <summary>
    /// The random suffix keeps parallel or repeated runs apart. The folder is not created here:
    /// tests that need it rely on FileKeyValueStore to make it, so Dispose checks that it exists
    /// before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "recover-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Created with the test instance, before any test body runs, because Warnings reads only what
    /// was logged to this runtime.
    /// </summary>
    private readonly Runtime _runtime = new();

    public void Dispose()
    {
        _runtime.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string[] Warnings() => _runtime.LogRecords.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToArray();

    /// <summary>A store whose reads or writes fail on demand, as a locked file or a full disk makes them.</summary>
    private sealed class TroubledStore : IKeyValueStore
    {
        public readonly MemoryKeyValueStore Inner = new();
        /// <summary>
        /// Set to make each later GetString throw this same instance; null lets reads through.
        /// HasKey ignores it, so a faulted store still reports that the record exists.
        /// </summary>
        public Exception? ReadFault;
        public Exception? WriteFault;
        /// <summary>
        /// Counts only the writes that reached Inner. A write refused by WriteFault throws before
        /// the increment and is not seen here.
        /// </summary>
        public int Writes;
        public bool HasKey(string key) => Inner.HasKey(key);
        public string GetString(string key, string defaultValue) => ReadFault != null ? throw ReadFault : Inner.GetString(key, defaultValue);
        public void SetString(string key, string value)
        {
            // Thrown before Inner is touched, so a failed write leaves the previous record whole.
            if (WriteFault != null) throw WriteFault;
            Writes++;
            Inner.SetString(key, value);
        }
        public void DeleteKey(string key) => Inner.DeleteKey(key);
        public void Flush() { }
    }

    public static TheoryData<Exception> ReadFaults => new()
    {
        new UnauthorizedAccessException("Access to the path is denied."),
        new IOException("Input/output error"),
    };

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void A_record_that_cannot_be_read_is_left_untouched_and_nothing_is_written_over_it(Exception fault)
    {
        var store = new TroubledStore();
        const string saved = "{\"LevelIndex\":40,\"Coins\":9000}";
        // Planted through Inner, so this write does not count in Writes and the zero expected
        // below covers the manager's own writes alone.
        store.Inner.SetString(Key, saved);
        store.ReadFault = fault;

        var prefs = new PreferencesManager(store);
        prefs.Coins = 5;
        prefs.LevelIndex = 2;
        prefs.Save();

        // Construction, two setters and an explicit Save have all passed by now. WriteFault is
        // null, so a zero means that no write was even let through to a healthy store.
        Assert.Equal(0, store.Writes);
        Assert.Equal(saved, store.Inner.GetString(Key, ""));
        // A single key also rules out a copy of the record saved under another name.
        Assert.Equal(new[] { Key }, store.Inner.Keys);
        Assert.False(prefs.CanSaveProgress);
        // The session goes on in memory even though its progress cannot be saved.
        Assert.Equal(5, prefs.Coins);
        var warning = Assert.Single(Warnings());
        Assert.Contains("could not be read", warning);
        Assert.Contains("left untouched", warning);
    }

    [Fact]
    public void A_record_with_no_read_permission_keeps_its_bytes_and_names_beside_it()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return; // root reads through any permission
        var store = new FileKeyValueStore(_folder);
        store.SetString(Key, "{\"LevelIndex\":7}");
        var path = store.PathOf(Key);
        File.SetUnixFileMode(path, UnixFileMode.None);
        try
        {
            // A second store on the same folder, so that nothing the first one may hold can stand
            // in for reading the file.
            var prefs = new PreferencesManager(new FileKeyValueStore(_folder));
            prefs.Coins = 1;
        }
        finally
        {
            // Restored even when the manager throws, since the read of the file below needs the
            // permission back.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal("{\"LevelIndex\":7}", File.ReadAllText(path));
        // Exactly one file: a record that could not be read gets no damaged copy, unlike one that
        // was read and found faulty.
        Assert.Equal(new[] { "PreferencesData.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void A_failed_save_is_retried_at_the_next_saving_operation_and_the_mark_lasts_only_while_it_fails()
    {
        var store = new TroubledStore();
        var prefs = new PreferencesManager(store);
        Assert.True(prefs.CanSaveProgress);

        // Set only after construction, so the default record, with 100 coins, has already reached
        // Inner.
        store.WriteFault = new IOException("No space left on device");
        prefs.Coins = 300;
        prefs.LevelIndex = 4;
        Assert.False(prefs.CanSaveProgress);
        // Neither setter's save got through, so the store still holds the 100 coins from
        // construction and not 300.
        Assert.Equal(100, JsonDocument.Parse(store.Inner.GetString(Key, "")).RootElement.GetProperty("Coins").GetInt32());

        store.WriteFault = null;
        // Setting a different field saves the whole record, so the 300 coins and level 4 from the
        // failed saves go out with it.
        prefs.HighScore = 2;
        Assert.True(prefs.CanSaveProgress);
        var stored = JsonDocument.Parse(store.Inner.GetString(Key, "")).RootElement;
        Assert.Equal(300, stored.GetProperty("Coins").GetInt32());
        Assert.Equal(4, stored.GetProperty("LevelIndex").GetInt32());
        // Two saves failed, one for each setter, yet a single warning is expected.
        Assert.Single(Warnings(), w => w.Contains("could not save"));
    }

    // record text -> the coins and level read, and the fields a warning must name (none: read cleanly, no copy)
    [Theory]
    [InlineData("{\"Coins\":\"500\",\"LevelIndex\":7}", 500, 7, new string[0])]
    [InlineData("{\"Coins\":500.0,\"LevelIndex\":\"7.0\"}", 500, 7, new string[0])]
    [InlineData("{\"coins\":500,\"LEVELINDEX\":7,\"highscore\":3}", 500, 7, new string[0])]
    [InlineData("{\"Coins\":null,\"LevelIndex\":7}", 100, 7, new[] { "Coins holds null" })]
    [InlineData("{\"Coins\":2.5,\"LevelIndex\":7}", 100, 7, new[] { "Coins holds 2.5" })]
    [InlineData("{\"Coins\":\"many\",\"LevelIndex\":7}", 100, 7, new[] { "Coins holds \"many\"" })]
    [InlineData("{\"Coins\":[1],\"LevelIndex\":{}}", 100, 1, new[] { "Coins holds a list", "LevelIndex holds an object" })]
    [InlineData("{\"Coins\":500,\"CurrentTrailProgressData\":[],\"LevelIndex\":7}", 500, 7, new[] { "CurrentTrailProgressData holds a list" })]
    [InlineData("{\"Coins\":500,\"CurrentTrailProgressData\":{\"Index\":\"x\"},\"LevelIndex\":7}", 500, 7, new[] { "CurrentTrailProgressData.Index" })]
    [InlineData("{\"Coins\":500,\"OwnedShellShapes\":[2,\"Star\",4],\"LevelIndex\":7}", 500, 7, new[] { "OwnedShellShapes[1]" })]
    [InlineData("{\"Coins\":500,\"Music\":1,\"LevelIndex\":7}", 500, 7, new[] { "Music holds 1" })]
    [InlineData("{\"Coins\":99999999999,\"LevelIndex\":7}", 100, 7, new[] { "Coins holds 99999999999" })]
    public void A_record_is_read_field_by_field_and_a_field_that_cannot_be_read_keeps_the_rest(string text, int coins, int level, string[] named)
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString(Key, text);

        // The clock is passed in so that the time stamp in the copy's name is known. It is written
        // as year, month, day, a dash, then hour, minute and second, each padded to two digits, so
        // hour 5 becomes 05.
        var prefs = new PreferencesManager(store, () => new DateTime(2026, 12, 24, 5, 30, 0));

        // A field that cannot be read falls back to its default, 100 coins or level 1, while its
        // neighbours keep their saved values. With Coins as a list and LevelIndex as an object,
        // both defaults show.
        Assert.Equal(coins, prefs.Coins);
        Assert.Equal(level, prefs.LevelIndex);
        var copy = Path.Combine(_folder, "PreferencesData.damaged-20261224-053000.json");
        // Rows that name no field hold harmless variants: numbers given as text, whole numbers
        // with a decimal part of zero, and names in another letter case.
        if (named.Length == 0)
        {
            Assert.Empty(Warnings());
            Assert.False(File.Exists(copy));
        }
        else
        {
            // Two bad fields still make one warning, which names both fields and the path of the
            // copy.
            var warning = Assert.Single(Warnings());
            foreach (var field in named) Assert.Contains(field, warning);
            Assert.Contains(copy, warning);
            Assert.Equal(text, File.ReadAllText(copy));
        }
        // The record written back carries what was read, under the record's own names.
        var stored = JsonDocument.Parse(File.ReadAllText(store.PathOf(Key))).RootElement;
        // No setter ran, so this record was written during construction. The copy has to be taken
        // before that write, or the damaged text would be lost.
        Assert.Equal(coins, stored.GetProperty("Coins").GetInt32());
        Assert.Equal(level, stored.GetProperty("LevelIndex").GetInt32());
    }

    [Fact]
    public void Shapes_and_trail_progress_survive_a_bad_neighbour()
    {
        var store = new MemoryKeyValueStore();
        // The bad Coins field comes first on purpose: the fields after it must still be read,
        // including the nested lower-case "index" and the LevelCount given as text.
        store.SetString(Key, "{\"Coins\":\"x\",\"OwnedShellShapes\":[1,3],\"CurrentTrailProgressData\":{\"index\":2,\"LevelCount\":\"4\"},\"CurrentTrail\":3}");

        var prefs = new PreferencesManager(store);

        Assert.Equal(new[] { ShellShapes.Heart, ShellShapes.Triangle }, prefs.OwnedShellShapes);
        Assert.Equal(2, prefs.CurrentTrailProgressData.Index);
        Assert.Equal(4, prefs.CurrentTrailProgressData.LevelCount);
        Assert.Equal(TrailTypes.Lightning, prefs.CurrentTrail);
        Assert.Equal(100, prefs.Coins);
    }

    [Theory]
    [InlineData("StartIndexLevel")]
    [InlineData("IncomeLevel")]
    public void A_saved_upgrade_level_below_zero_is_clamped_with_one_warning_naming_the_key(string key)
    {
        var store = new MemoryKeyValueStore();
        // Doubled braces give literal ones in an interpolated string, so IncomeLevel yields
        // {"IncomeLevel":-3}.
        store.SetString(Key, $"{{\"{key}\":-3}}");

        var prefs = new PreferencesManager(store);

        Assert.Equal(0, key == "StartIndexLevel" ? prefs.StartIndexLevel : prefs.IncomeLevel);
        var warning = Assert.Single(Warnings());
        Assert.Contains(key + " -3 is below 0", warning);
    }
}
