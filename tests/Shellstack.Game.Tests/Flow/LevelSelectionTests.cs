/*
 * Tests how LevelLoaderSystem turns the saved level number into the level to play, and how it
 * shows a shape lens. The saved number is a position in a level list, remote or from the table;
 * past the end it wraps into a repeating tail that begins at the restart index. The entry found
 * there is the table key, LevelKey, while LevelIndex stays the saved number. The Loader helper
 * builds the system on stub levels, and each test calls Initialize itself. The shared Runtime
 * holds the registered levels and the log records that some tests count.
 */
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Engine.Storage;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;
using Shellstack.Game.State;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Tests.Flow;

public sealed class LevelSelectionTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The rows fit this rule: up to count, the saved number plays itself; past it, the entry is
    /// restart + (saved - count - 1) % (count - restart + 1). For count 10 and restart 2 the tail
    /// is 9 long, so 19 gives 2 + 8 % 9 = 10 and 20 gives 2 + 9 % 9 = 2.
    /// </summary>
    [Theory]
    // count, restart, saved -> played entry
    [InlineData(10, 2, 1, 1)]
    [InlineData(10, 2, 10, 10)]
    [InlineData(10, 2, 11, 2)]
    [InlineData(10, 2, 19, 10)]
    [InlineData(10, 2, 20, 2)]
    [InlineData(10, 1, 11, 1)]
    [InlineData(10, 1, 25, 5)]
    [InlineData(3, 2, 4, 2)]
    [InlineData(3, 2, 5, 3)]
    [InlineData(3, 4, 9, 9)] // loop length 0: the saved number itself
    [InlineData(10, 8, 1, 1)] // the list plays once in order even when the tail starts late
    [InlineData(10, 8, 7, 7)]
    [InlineData(10, 8, 11, 8)]
    public void Played_entry_wraps_into_the_repeating_tail(int count, int restart, int saved, int expected) =>
        Assert.Equal(expected, LevelLoaderSystem.PlayedNumber(count, restart, saved));

    /// <summary>
    /// Builds a loader over a table with keys 1 to tableSize, whose levels are named L1, L2 and so
    /// on. With playing at -1 no level is forced. The returned list receives the LevelKey of every
    /// LevelLoadedSignal, and Initialize is left to the caller so that nothing has fired yet.
    /// </summary>
    private (LevelLoaderSystem loader, PreferencesManager prefs, List<int> fired) Loader(
        int tableSize, string remoteJson = "{}", int savedLevel = 1, int playing = -1, int restart = 2)
    {
        var table = new SerializableDictionary<int, string>();
        for (int i = 1; i <= tableSize; i++)
        {
            var path = "levels/T" + i;
            table.Add(i, path);
            // A for loop has one variable for all its rounds, and the template's lambda runs
            // later. Without this copy every built object would be named after the final value,
            // tableSize + 1.
            int n = i;
            _rt.Resources.Register(path, new Level(new ObjectTemplate("L" + n, p => new GameObject("L" + n, p))) { Name = "L" + n });
        }
        var prefs = new PreferencesManager(new MemoryKeyValueStore());
        prefs.LevelIndex = savedLevel;
        var bus = new SignalBus();
        // The signal is declared before the loader gets the bus and before anything subscribes.
        bus.DeclareSignal<LevelLoadedSignal>();
        var fired = new List<int>();
        var remote = new RemoteConfigController(RemoteConfigSource.FromJson(remoteJson));
        var loader = new LevelLoaderSystem(bus, prefs, remote, table, restart, playing);
        // The handler reads the key at the moment of the signal, so a loader that fired before
        // choosing its level would show up as a wrong number in the list.
        bus.Subscribe<LevelLoadedSignal>(_ => fired.Add(loader.LevelKey));
        return (loader, prefs, fired);
    }

    [Fact]
    public void First_launch_plays_the_first_entry_and_fires_once()
    {
        var (loader, _, fired) = Loader(5);
        loader.Initialize();
        Assert.Equal(1, loader.LevelKey);
        Assert.Equal(1, loader.LevelIndex);
        Assert.Equal("L1", loader.Level.Name);
        Assert.Equal(new[] { 1 }, fired);
    }

    [Fact]
    public void A_remote_list_longer_than_the_table_is_ignored()
    {
        // Gives 31, 30, down to 1: one entry more than the table of 30. Were the list used, saved
        // level 1 would play 31; the test expects 1.
        var list = string.Join(",", Enumerable.Range(1, 31).Select(i => (32 - i).ToString()));
        var (loader, _, _) = Loader(30, $"{{\"levelList\":\"{list}\"}}");
        loader.Initialize();
        Assert.Equal(30, loader.RemoteLevelList.Count);
        Assert.Equal(1, loader.LevelKey);
    }

    /// <summary>
    /// The list has three entries and the tail starts at the second, so it is 5, 3, 1 and then 3, 1
    /// again and again. Saved 6 is entry 2 + (6 - 3 - 1) % 2 = 2, which is level 3.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 1)]
    [InlineData(6, 3)]
    [InlineData(7, 1)]
    public void A_short_remote_list_is_played_in_its_order_then_repeats_its_tail(int saved, int expectedLevel)
    {
        var (loader, _, _) = Loader(5, "{\"levelList\":\"5,3,1\"}", saved);
        loader.Initialize();
        Assert.Equal(expectedLevel, loader.LevelKey);
        Assert.Equal(saved, loader.LevelIndex);
    }

    [Fact]
    public void A_restart_index_past_the_table_becomes_one()
    {
        // Saved 31 is the first number past the table, so it plays the restart level itself. With
        // the default of 2 kept, the key would be 2 and not 1.
        var (loader, _, _) = Loader(30, "{\"restartLevelIndex\":40}", savedLevel: 31);
        loader.Initialize();
        Assert.Equal(1, loader.RestartLevelIndex);
        Assert.Equal(1, loader.LevelKey);
    }

    [Fact]
    public void A_forced_level_is_played_and_saved()
    {
        // The forced number wins over the saved 3 and also replaces it in the preferences, so play
        // goes on from 7.
        var (loader, prefs, _) = Loader(10, savedLevel: 3, playing: 7);
        loader.Initialize();
        Assert.Equal(7, loader.LevelKey);
        Assert.Equal(7, prefs.LevelIndex);
        Assert.Equal(7, loader.LevelIndex);
    }

    [Fact]
    public void An_entry_naming_a_missing_level_plays_the_restart_level()
    {
        // Saved number 2 plays the second entry, 9, which the table lacks.
        var (loader, _, _) = Loader(5, "{\"levelList\":\"4,9\"}", savedLevel: 2);
        // The restart index is used here as a table key, level 2. As a position in the list it
        // would lead to the missing 9 again.
        loader.Initialize();
        Assert.Equal(2, loader.LevelKey);
    }

    /// <summary>
    /// With the restart index brought down from 8 to 3, the tail is one entry long, so saved 4 and
    /// saved 9 both play the third entry, level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(9, 1)]
    public void A_restart_index_past_a_shorter_remote_list_is_clamped_to_that_list_and_keeps_its_order(int saved, int played)
    {
        // Table of 10 keeps restart 8, but the remote list has only 3 entries: the tail starts at its last one.
        var (loader, _, _) = Loader(10, "{\"levelList\":\"5,3,1\",\"restartLevelIndex\":8}", savedLevel: saved);
        loader.Initialize();
        Assert.Equal(played, loader.LevelKey);
        Assert.Equal(3, loader.RestartLevelIndex);
        Assert.Single(_rt.LogRecords, r => r.Level == LogLevel.Warning && r.Message.Contains("\"restartLevelIndex\" 8 is outside the level list of 3 entries"));
    }

    /// <summary>
    /// Spaces around a number are allowed in this list, while empty entries and words are dropped.
    /// The later entries move up: in "4,,2,x,6" saved number 2 plays level 2.
    /// </summary>
    [Theory]
    [InlineData("4,,2,x,6", new[] { 4, 2, 6 }, 2)]
    [InlineData(" 3 , 1", new[] { 3, 1 }, 0)]
    [InlineData(",7", new[] { 7 }, 1)]
    public void Entries_that_are_no_level_number_are_skipped_and_the_rest_play_in_order(string list, int[] order, int skipped)
    {
        for (int saved = 1; saved <= order.Length; saved++)
        {
            var (loader, _, _) = Loader(10, $"{{\"levelList\":\"{list}\",\"restartLevelIndex\":1}}", savedLevel: saved);
            loader.Initialize();
            Assert.Equal(order[saved - 1], loader.LevelKey);
        }
        // The records of all loaders in the loop are counted together. "4,,2,x,6" is loaded three
        // times and still expects 2, so the same warning must not be recorded again on each load.
        Assert.Equal(skipped, _rt.LogRecords.Count(r => r.Level == LogLevel.Warning && r.Message.Contains("is not a level number; skipped")));
    }

    [Fact]
    public void A_fallback_level_that_is_not_in_the_table_is_reported_as_the_level_actually_played()
    {
        // Keys 10, 20, 30: the list names 9, and the restart index 2 that would stand in for it is no key either.
        var table = new SerializableDictionary<int, string>();
        foreach (int key in new[] { 10, 20, 30 })
        {
            table.Add(key, "levels/K" + key);
            _rt.Resources.Register("levels/K" + key, new Level(new ObjectTemplate("K" + key, p => new GameObject("K", p))) { Name = "K" + key });
        }
        var prefs = new PreferencesManager(new MemoryKeyValueStore());
        var bus = new SignalBus();
        bus.DeclareSignal<LevelLoadedSignal>();
        var remote = new RemoteConfigController(RemoteConfigSource.FromJson("{\"levelList\":\"9,20\"}"));
        var loader = new LevelLoaderSystem(bus, prefs, remote, table, 2, -1);
        // The save is new, so the first entry, 9, is wanted. Neither 9 nor 2 is a key, and the
        // table's first entry, 10, is played.
        loader.Initialize();
        Assert.Equal(10, loader.LevelKey);
        Assert.Equal("K10", loader.Level.Name);
        Assert.Contains(_rt.LogRecords, r => r.Level == LogLevel.Warning && r.Message.Contains("level 9 is not in the level path table; playing level 10"));
    }

    /// <summary>
    /// The third row owns the star already. In the last one the space before 12 keeps the entry
    /// from matching, unlike in levelList.
    /// </summary>
    [Theory]
    [InlineData("12", 12, null, true)]
    [InlineData("12", 13, null, false)]
    [InlineData("12", 12, ShellShapes.Star, false)]
    [InlineData("4, 12", 12, null, false)]
    public void Star_lens_is_shown_on_listed_levels_unless_owned(string list, int level, ShellShapes? owned, bool shown)
    {
        // The table has one level, so the played key is 1 whatever is saved. The lens list is
        // therefore matched against the saved number, not the key.
        var (loader, prefs, _) = Loader(1, $"{{\"starLevelList\":\"{list}\"}}", savedLevel: level, restart: 1);
        if (owned is { } o) prefs.OwnedShellShapes.Add(o);
        loader.Initialize();
        var levelObject = new GameObject("level");
        var area = new GameObject("area", levelObject.Transform).AddComponent<ReplaceArea>();
        var lensGo = new GameObject("lens", area.Transform);
        var visual = new GameObject("visual", lensGo.Transform);
        // The visual starts hidden and the obstacle shown, the reverse of what a matching list
        // must leave behind, so a call that did nothing would fail the first row.
        visual.SetActive(false);
        var lens = lensGo.AddComponent<ShellShapeChangerLensEntity>();
        lens.visual = visual;
        area.lens = lens;
        var hidden = new GameObject("obstacle", area.Transform);
        area.disableObjects.Add(hidden);
        loader.PrepareLevelForLensFromRemote(levelObject);
        Assert.Equal(shown, visual.ActiveSelf);
        Assert.Equal(!shown, hidden.ActiveSelf);
        if (shown) Assert.Equal(ShellShapes.Star, lens.Type);
    }

    [Fact]
    public void When_several_lens_lists_match_the_last_in_order_wins()
    {
        // The text ends with heart, yet diamond is expected: the loader's own order of shapes
        // decides, not the order in the settings.
        var (loader, _, _) = Loader(1, "{\"cylinderLevelList\":\"1\",\"diamondLevelList\":\"1\",\"heartLevelList\":\"1\"}", restart: 1);
        loader.Initialize();
        var levelObject = new GameObject("level");
        // Area and lens sit on the level object itself here, so the search must include the root
        // and not only its children.
        var area = levelObject.AddComponent<ReplaceArea>();
        var visual = new GameObject("visual", levelObject.Transform);
        var lens = levelObject.AddComponent<ShellShapeChangerLensEntity>();
        lens.visual = visual;
        area.lens = lens;
        loader.PrepareLevelForLensFromRemote(levelObject);
        Assert.Equal(ShellShapes.Diamond, lens.Type);
    }
}
