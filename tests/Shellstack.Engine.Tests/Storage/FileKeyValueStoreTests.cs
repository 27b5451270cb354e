/*
 * Checks a key-value store that keeps a record in a file named after its key with .json added.
 * Tests build stores over the private _folder and compare the store's answers with the files on
 * disk. A save goes to a temporary file first, then calls the BeforeReplace hook, then takes the
 * record's place; the crash test throws from that hook to stop between the two steps. A second
 * store opened on the same folder plays the part of a restart. Dispose removes the folder after
 * the test.
 */
using System.Text;
using Shellstack.Engine.Storage;

namespace Shellstack.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fresh GUID gives every
    /// case its own folder and parallel runs cannot see each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "kv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the check keeps cleanup from hiding the
        // real failure when a test stops before its store has created the folder.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class SimulatedCrash : Exception { }

    [Fact]
    public void A_value_is_stored_as_exactly_its_utf8_text_without_a_byte_order_mark_and_survives_a_restart()
    {
        const string text = "{\"name\":\"Ünïcödé ✓\"}";
        new FileKeyValueStore(_folder).SetString("Record", text);

        var bytes = File.ReadAllBytes(Path.Combine(_folder, "Record.json"));
        // GetBytes returns no preamble, so a file that began with EF BB BF would be three bytes
        // longer and fail here.
        Assert.Equal(new UTF8Encoding(false).GetBytes(text), bytes);

        var reopened = new FileKeyValueStore(_folder);
        Assert.True(reopened.HasKey("Record"));
        Assert.Equal(text, reopened.GetString("Record", "default"));
    }

    [Fact]
    public void Creates_a_missing_folder_and_answers_defaults_for_absent_keys()
    {
        var nested = Path.Combine(_folder, "a", "b");
        var store = new FileKeyValueStore(nested);

        Assert.True(Directory.Exists(nested));
        Assert.False(store.HasKey("Missing"));
        Assert.Equal("fallback", store.GetString("Missing", "fallback"));
    }

    [Fact]
    public void Overwriting_replaces_the_record_and_leaves_no_temporary_file()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("Record", "a long first value");
        // The second value is shorter on purpose: writing over the old file without truncating it
        // would leave the tail of the first value behind.
        store.SetString("Record", "short");

        Assert.Equal("short", store.GetString("Record", ""));
        // Comparing the whole listing, rather than looking for one temporary name, catches a
        // leftover under whatever name it was given.
        Assert.Equal(new[] { "Record.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void Delete_removes_the_record()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("Record", "x");
        store.DeleteKey("Record");
        // Deleting a key that is already gone must pass without an exception.
        store.DeleteKey("Record");

        Assert.False(store.HasKey("Record"));
        Assert.False(File.Exists(Path.Combine(_folder, "Record.json")));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_record_whole_and_the_new_text_only_in_the_temporary_file()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString("Record", "old record");
        var recordPath = store.PathOf("Record");
        string? seenTemp = null, seenRecord = null, seenTempText = null;
        store.BeforeReplace = temp =>
        {
            // The moment just before the new text takes the record's place.
            seenTemp = temp;
            // Both files are read inside the hook, because only there do the finished new text and
            // the untouched old record exist side by side.
            seenTempText = File.ReadAllText(temp);
            seenRecord = File.ReadAllText(recordPath);
            throw new SimulatedCrash();
        };

        Assert.Throws<SimulatedCrash>(() => store.SetString("Record", "new record"));

        Assert.Equal("old record", seenRecord);
        Assert.Equal("new record", seenTempText);
        // The temporary file has to sit in the record's own folder: a rename is a single step only
        // within one volume.
        Assert.Equal(_folder, Path.GetDirectoryName(seenTemp));
        // Without the .json ending, a leftover cannot be taken for a record.
        Assert.False(seenTemp!.EndsWith(".json", StringComparison.Ordinal));
        Assert.Equal("old record", File.ReadAllText(recordPath));

        // After the "restart" the leftover is ignored and the next write goes through.
        var restarted = new FileKeyValueStore(_folder);
        Assert.Equal("old record", restarted.GetString("Record", ""));
        restarted.SetString("Record", "newer record");
        Assert.Equal("newer record", restarted.GetString("Record", ""));
        Assert.False(File.Exists(seenTemp));
    }

    [Fact]
    public void The_folder_sync_works_where_the_platform_offers_it()
    {
        var store = new FileKeyValueStore(_folder);
        // Linux must report success; elsewhere the call only has to return without throwing, and
        // its result is ignored.
        if (OperatingSystem.IsLinux()) Assert.True(store.SyncFolder());
        else store.SyncFolder();
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("../Record")]
    [InlineData("a..b")]
    [InlineData(".")]
    [InlineData("nul\0byte")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("C:Record")]
    [InlineData("line\nbreak")]
    public void Keys_that_could_leave_the_folder_or_break_a_file_name_are_rejected(string key)
    {
        var store = new FileKeyValueStore(_folder);
        Assert.Throws<ArgumentException>(() => store.SetString(key, "x"));
        Assert.Throws<ArgumentException>(() => store.GetString(key, "x"));
        Assert.Throws<ArgumentException>(() => store.HasKey(key));
        Assert.Throws<ArgumentException>(() => store.DeleteKey(key));
        // The listing would throw if the folder were missing, so this also shows that rejected
        // keys neither removed it nor left anything inside.
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        // This is where the key "../Record" would land if it were joined to the folder unchecked.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_folder)!, "Record.json")));
    }

    /// <summary>
    /// Single dots, dashes and underscores are allowed inside a key, while the doubled dot in
    /// "a..b" is refused above. The second key has the shape that a quarantined record's name
    /// takes.
    /// </summary>
    [Theory]
    [InlineData("PreferencesData")]
    [InlineData("PreferencesData.damaged-20261222-184500")]
    [InlineData("window_state-2")]
    public void Ordinary_keys_are_accepted(string key)
    {
        var store = new FileKeyValueStore(_folder);
        store.SetString(key, "v");
        Assert.True(File.Exists(Path.Combine(_folder, key + ".json")));
    }

    [Fact]
    public void Quarantine_moves_the_exact_bytes_aside_without_replacing_an_earlier_copy()
    {
        var store = new FileKeyValueStore(_folder);
        // 0xFF cannot occur in UTF-8, so a quarantine that read and rewrote the record as text
        // would change these bytes.
        var damaged = new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x22 };
        File.WriteAllBytes(store.PathOf("Record"), damaged);
        // Takes the first-choice name, which forces the quarantine on to the suffix -2.
        File.WriteAllBytes(Path.Combine(_folder, "Record.damaged-1.json"), new byte[] { 1 });

        var kept = store.Quarantine("Record", "damaged-1");

        Assert.Equal(Path.Combine(_folder, "Record.damaged-1-2.json"), kept);
        Assert.Equal(damaged, File.ReadAllBytes(kept!));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Path.Combine(_folder, "Record.damaged-1.json")));
        Assert.False(store.HasKey("Record"));
        // With the record moved away there is nothing left to quarantine, and the answer is null
        // rather than an exception.
        Assert.Null(store.Quarantine("Record", "damaged-1"));
    }

    [Fact]
    public void Quarantine_through_the_interface_uses_the_file_rename()
    {
        // The variable has the interface type so that Quarantine and Describe are reached through
        // IKeyValueStore, as a caller that doesn't know the concrete store would reach them.
        IKeyValueStore store = new FileKeyValueStore(_folder);
        store.SetString("Record", "x");

        var kept = store.Quarantine("Record", "damaged-20261222-184500");

        Assert.Equal(Path.Combine(_folder, "Record.damaged-20261222-184500.json"), kept);
        Assert.Equal(Path.Combine(_folder, "Record.json"), store.Describe("Record"));
    }
}
