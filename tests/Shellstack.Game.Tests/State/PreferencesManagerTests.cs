/*
 * Checks how PreferencesManager loads, repairs and saves the player's progress as one JSON record
 * in a key-value store. The constructor itself reads the record, fills in what is missing, sets
 * damaged text aside and writes the result back, so many tests only prepare a store and construct
 * a manager. Some setters save at once, others change memory only and reach the store with the
 * next saving write, which stores the whole record. File stores in a temporary folder are used
 * where names or restarts matter, and memory stores elsewhere. Warnings are read from the log of
 * the test's own runtime.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.Economy;
using Shellstack.Game.Stack;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

public sealed class PreferencesManagerTests : IDisposable
{
    /// <summary>
    /// The file store turns this key into the file name, PreferencesData.json, and the names of
    /// damaged copies start with it too.
    /// </summary>
    private const string Key = "PreferencesData";

    /// <summary>
    /// The exact text of a first-launch record, member order included. Other tests derive their
    /// expected text from it with Replace, so a new member or a changed default has to be entered
    /// here as well.
    /// </summary>
    private const string FreshRecord =
        "{\"Music\":true,\"Sound\":true,\"Vibration\":true,\"LevelIndex\":1,\"Coins\":100,\"IsFirstRun\":true," +
        "\"IsShowRatePopup\":false,\"StartIndexLevel\":0,\"IncomeLevel\":0,\"HighScore\":-1,\"OwnedShellShapes\":[]," +
        "\"LastUsedAndOwnedShellShape\":0,\"CurrentTrailProgressData\":{\"Index\":0,\"LevelCount\":0},\"CurrentTrail\":0," +
        "\"TemporaryShellAdIndex\":0}";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// folder and no record leaks from one to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new();

    public void Dispose()
    {
        _runtime.Dispose();
        // Tests that use only a memory store never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string[] Warnings() => _runtime.LogRecords.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToArray();

    /// <summary>
    /// With no record this parses "null", and the GetProperty call that follows then throws instead
    /// of comparing a made-up value.
    /// </summary>
    private static JsonElement Stored(IKeyValueStore store) => JsonDocument.Parse(store.GetString(Key, "null")).RootElement;

    [Fact]
    public void A_first_launch_stores_exactly_the_default_record_in_its_file()
    {
        var store = new FileKeyValueStore(_folder);
        var prefs = new PreferencesManager(store);

        Assert.Equal(FreshRecord, File.ReadAllText(Path.Combine(_folder, "PreferencesData.json")));
        // ReadAllText drops a byte order mark, so the text alone would not reveal one. The record
        // is plain ASCII, one byte per character, and the file length must therefore equal the
        // string length.
        Assert.Equal(FreshRecord.Length, new FileInfo(Path.Combine(_folder, "PreferencesData.json")).Length);
        Assert.Equal(1, prefs.LevelIndex);
        Assert.Equal(100, prefs.Coins);
        Assert.Equal(-1, prefs.HighScore);
        Assert.True(prefs.IsFirstRun);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        var first = new PreferencesManager(new FileKeyValueStore(_folder));
        first.Coins = 250;
        first.LevelIndex = 12;
        first.OwnedShellShapes = new List<ShellShapes> { ShellShapes.Star, ShellShapes.Heart };

        // A second manager on a second store shares nothing with the first but the folder, so
        // these values can only come from the file.
        var second = new PreferencesManager(new FileKeyValueStore(_folder));

        Assert.Equal(250, second.Coins);
        Assert.Equal(12, second.LevelIndex);
        Assert.Equal(new[] { ShellShapes.Star, ShellShapes.Heart }, second.OwnedShellShapes);
    }

    [Fact]
    public void Missing_members_take_their_defaults_and_are_written_back_at_once()
    {
        var store = new MemoryKeyValueStore();
        // Only three members are present, and in another order than the record's. After loading,
        // the store must hold every member in the usual order, which shows that it was rewritten
        // in full and not patched.
        store.SetString(Key, "{\"Coins\":250,\"LevelIndex\":7,\"Sound\":false}");

        var prefs = new PreferencesManager(store);

        Assert.Equal(250, prefs.Coins);
        Assert.Equal(0, prefs.TemporaryShellAdIndex);
        Assert.Equal(-1, prefs.HighScore);
        Assert.False(prefs.Sound);
        Assert.Equal(
            FreshRecord.Replace("\"Sound\":true", "\"Sound\":false").Replace("\"LevelIndex\":1", "\"LevelIndex\":7").Replace("\"Coins\":100", "\"Coins\":250"),
            store.GetString(Key, ""));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Explicit_nulls_for_the_list_and_the_nested_record_become_their_defaults()
    {
        var store = new MemoryKeyValueStore();
        // An explicit null is a different case from a missing member: the JSON reader would assign
        // it, and callers adding to the list would then fail.
        store.SetString(Key, "{\"OwnedShellShapes\":null,\"CurrentTrailProgressData\":null,\"Coins\":7}");

        var prefs = new PreferencesManager(store);

        Assert.NotNull(prefs.OwnedShellShapes);
        Assert.Empty(prefs.OwnedShellShapes);
        Assert.NotNull(prefs.CurrentTrailProgressData);
        Assert.Equal(7, prefs.Coins);
        Assert.Equal(FreshRecord.Replace("\"Coins\":100", "\"Coins\":7"), store.GetString(Key, ""));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Unknown_shape_and_trail_numbers_are_kept_as_they_are()
    {
        var store = new MemoryKeyValueStore();
        // No check against the enum's names is made: 99, 42 and 17 are loaded as plain numbers and
        // written back unchanged.
        store.SetString(Key, "{\"OwnedShellShapes\":[2,99],\"LastUsedAndOwnedShellShape\":42,\"CurrentTrail\":17}");

        var prefs = new PreferencesManager(store);

        Assert.Equal((ShellShapes)42, prefs.LastUsedAndOwnedShellShape);
        Assert.Equal((TrailTypes)17, prefs.CurrentTrail);
        var stored = Stored(store);
        Assert.Equal("[2,99]", stored.GetProperty("OwnedShellShapes").GetRawText());
        Assert.Equal(42, stored.GetProperty("LastUsedAndOwnedShellShape").GetInt32());
        Assert.Equal(17, stored.GetProperty("CurrentTrail").GetInt32());
    }

    // A record whose text is no JSON object at all; records with a field that cannot be read are
    // read field by field instead (PreferencesRecoveryTests).
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"Coins\":5")]
    public void A_damaged_record_is_kept_beside_a_fresh_one_with_one_warning_naming_both_files(string damaged)
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString(Key, damaged);

        // The clock fixes the name of the kept copy: 18:45:00 on 22 December 2026 becomes the
        // suffix 20261222-184500.
        var prefs = new PreferencesManager(store, () => new DateTime(2026, 12, 22, 18, 45, 0));

        var keptPath = Path.Combine(_folder, "PreferencesData.damaged-20261222-184500.json");
        Assert.Equal(damaged, File.ReadAllText(keptPath));
        Assert.Equal(FreshRecord, File.ReadAllText(Path.Combine(_folder, "PreferencesData.json")));
        Assert.Equal(100, prefs.Coins);
        // One damage gives one warning, and it has to name both the live file and the kept copy so
        // that the old progress can be found.
        var warning = Assert.Single(Warnings());
        Assert.Contains(Path.Combine(_folder, "PreferencesData.json"), warning);
        Assert.Contains(keptPath, warning);
    }

    [Fact]
    public void Without_a_clock_damaged_records_are_numbered_and_never_overwrite_each_other()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString(Key, "first damage");
        // Constructing the manager is enough to trigger the recovery. It also puts a fresh record
        // under the key, which the next SetString damages again, so the second copy has to take
        // number 2.
        new PreferencesManager(store);
        store.SetString(Key, "second damage");
        new PreferencesManager(store);

        Assert.Equal("first damage", File.ReadAllText(Path.Combine(_folder, "PreferencesData.damaged-1.json")));
        Assert.Equal("second damage", File.ReadAllText(Path.Combine(_folder, "PreferencesData.damaged-2.json")));
        Assert.Equal(2, Warnings().Length);
    }

    [Fact]
    public void Two_damages_in_the_same_second_keep_both_records()
    {
        var store = new FileKeyValueStore(_folder);
        // Both managers get the same second, so the time alone cannot tell the copies apart; the
        // first keeps the plain stamp and the second gets "-2" added.
        DateTime Clock() => new(2026, 1, 2, 3, 4, 5);
        store.SetString(Key, "one");
        new PreferencesManager(store, Clock);
        store.SetString(Key, "two");
        new PreferencesManager(store, Clock);

        Assert.Equal("one", File.ReadAllText(Path.Combine(_folder, "PreferencesData.damaged-20260102-030405.json")));
        Assert.Equal("two", File.ReadAllText(Path.Combine(_folder, "PreferencesData.damaged-20260102-030405-2.json")));
    }

    /// <summary>
    /// Negative levels become 0 both in memory and in the store, right down to int.MinValue, while
    /// there is no upper limit.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(8, 8)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    public void LevelIndex_is_clamped_at_zero_and_saved(int set, int expected)
    {
        var store = new MemoryKeyValueStore();
        // The initializer runs after the constructor has loaded the record, so the value passes
        // through the setter like any later change.
        var prefs = new PreferencesManager(store) { LevelIndex = set };

        Assert.Equal(expected, prefs.LevelIndex);
        Assert.Equal(expected, Stored(store).GetProperty("LevelIndex").GetInt32());
    }

    /// <summary>
    /// Each row holds a member, a change and the raw JSON expected. Shapes are stored by number, so
    /// Diamond appears as [4]. The last row takes 150 from the starting 100 and expects -50:
    /// DecreaseCoins does not stop at zero.
    /// </summary>
    public static TheoryData<string, Action<PreferencesManager>, string> SavingSetters => new()
    {
        { "Music", p => p.Music = false, "false" },
        { "Sound", p => p.Sound = false, "false" },
        { "Vibration", p => p.Vibration = false, "false" },
        { "Coins", p => p.Coins = 250, "250" },
        { "StartIndexLevel", p => p.StartIndexLevel = 3, "3" },
        { "IncomeLevel", p => p.IncomeLevel = 4, "4" },
        { "HighScore", p => p.HighScore = 9, "9" },
        { "TemporaryShellAdIndex", p => p.TemporaryShellAdIndex = 2, "2" },
        { "OwnedShellShapes", p => p.OwnedShellShapes = new List<ShellShapes> { ShellShapes.Diamond }, "[4]" },
        { "LastUsedAndOwnedShellShape", p => p.LastUsedAndOwnedShellShape = ShellShapes.Cylinder, "5" },
        { "Coins", p => p.DecreaseCoins(150), "-50" },
    };

    [Theory]
    [MemberData(nameof(SavingSetters))]
    public void Saving_setters_are_in_storage_when_they_return(string member, Action<PreferencesManager> change, string storedJson)
    {
        var store = new MemoryKeyValueStore();
        var prefs = new PreferencesManager(store);
        // Read after construction, because loading may already have flushed. The change must then
        // add exactly one flush, neither none nor two.
        int flushes = store.FlushCount;

        change(prefs);

        Assert.Equal(storedJson, Stored(store).GetProperty(member).GetRawText());
        Assert.Equal(flushes + 1, store.FlushCount);
    }

    /// <summary>
    /// These changes do not save by themselves. The last two alter the list and the nested record
    /// in place, so no setter runs that could save them.
    /// </summary>
    public static TheoryData<string, Action<PreferencesManager>, string> MemoryOnlySetters => new()
    {
        { "CurrentTrail", p => p.CurrentTrail = TrailTypes.Rainbow, "5" },
        { "IsFirstRun", p => p.IsFirstRun = false, "false" },
        { "IsFirstRun", p => p.ClaimFirstRun(), "false" },
        { "IsShowRatePopup", p => p.IsShowRatePopup = true, "true" },
        { "CurrentTrailProgressData", p => p.CurrentTrailProgressData = new CurrentTrailProgressData { Index = 2, LevelCount = 3 }, "{\"Index\":2,\"LevelCount\":3}" },
        { "OwnedShellShapes", p => p.OwnedShellShapes.Add(ShellShapes.Star), "[2]" },
        { "CurrentTrailProgressData", p => p.CurrentTrailProgressData.LevelCount = 6, "{\"Index\":0,\"LevelCount\":6}" },
    };

    [Theory]
    [MemberData(nameof(MemoryOnlySetters))]
    public void Memory_only_changes_wait_for_the_next_saving_write(string member, Action<PreferencesManager> change, string storedJson)
    {
        var store = new MemoryKeyValueStore();
        var prefs = new PreferencesManager(store);

        change(prefs);

        // First the store must still hold the untouched first-launch text; then saving Coins
        // writes the whole record and carries the waiting change along.
        Assert.Equal(FreshRecord, store.GetString(Key, ""));

        prefs.Coins = 101;
        Assert.Equal(storedJson, Stored(store).GetProperty(member).GetRawText());
    }

    [Fact]
    public void A_trail_set_before_the_program_ends_without_a_saving_write_is_not_restored()
    {
        var store = new FileKeyValueStore(_folder);
        var first = new PreferencesManager(store) { CurrentTrail = TrailTypes.Polka };
        Assert.Equal(TrailTypes.Polka, first.CurrentTrail);

        // CurrentTrail does not save and no saving setter ran after it, so the file still has the
        // trail from the first launch.
        var restarted = new PreferencesManager(new FileKeyValueStore(_folder));

        Assert.Equal(TrailTypes.Default, restarted.CurrentTrail);
    }

    [Fact]
    public void Callers_share_the_records_own_list_and_nested_record()
    {
        var prefs = new PreferencesManager(new MemoryKeyValueStore());
        prefs.OwnedShellShapes.Add(ShellShapes.Heart);
        prefs.CurrentTrailProgressData.Index = 3;

        // The getter returns the same list each time and not a copy, which is why additions made
        // through it stay visible. Returning copies would silently lose them.
        Assert.Same(prefs.OwnedShellShapes, prefs.OwnedShellShapes);
        Assert.Equal(new[] { ShellShapes.Heart }, prefs.OwnedShellShapes);
        Assert.Equal(3, prefs.CurrentTrailProgressData.Index);
    }

    [Fact]
    public void Reset_stores_a_first_launch_record()
    {
        var store = new MemoryKeyValueStore();
        // Coins and LevelIndex are saved as they are set, while the trail is only in memory. Reset
        // therefore has to clear both places.
        var prefs = new PreferencesManager(store) { Coins = 5, LevelIndex = 30, CurrentTrail = TrailTypes.Checker };

        prefs.Reset();

        Assert.Equal(FreshRecord, store.GetString(Key, ""));
        Assert.Equal(TrailTypes.Default, prefs.CurrentTrail);
    }

    /// <summary>
    /// A memory store whose writes can be made to fail while reads go on working. Fail starts
    /// false, so the manager can store its first record normally.
    /// </summary>
    private sealed class FailingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        public bool Fail { get; set; }
        public bool HasKey(string key) => _inner.HasKey(key);
        public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value)
        {
            // Throws before the inner store is touched, so the last good record stays readable.
            if (Fail) throw new IOException("disk full");
            _inner.SetString(key, value);
        }
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void Flush() { }
    }

    [Fact]
    public void A_failing_disk_warns_once_keeps_progress_in_memory_and_saves_it_when_the_disk_recovers()
    {
        var store = new FailingStore();
        var prefs = new PreferencesManager(store);
        store.Fail = true;

        prefs.Coins = 300;
        prefs.LevelIndex = 4;

        // Two saves have failed by now, but only the first may warn, and its text must include the
        // message of the exception.
        Assert.Contains("disk full", Assert.Single(Warnings()));
        Assert.Equal(300, prefs.Coins);

        store.Fail = false;
        // Any saving setter writes the whole record, so this one also brings in the 300 coins and
        // level 4 that failed earlier; no separate retry is needed.
        prefs.HighScore = 2;
        var stored = Stored(store);
        Assert.Equal(300, stored.GetProperty("Coins").GetInt32());
        Assert.Equal(4, stored.GetProperty("LevelIndex").GetInt32());
    }
}
