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
    public void Played_entry_wraps_into_the_repeating_tail(int count, int restart, int saved, int expected) =>
        Assert.Equal(expected, LevelLoaderSystem.PlayedNumber(count, restart, saved));

    private (LevelLoaderSystem loader, PreferencesManager prefs, List<int> fired) Loader(
        int tableSize, string remoteJson = "{}", int savedLevel = 1, int playing = -1, int restart = 2)
    {
        var table = new SerializableDictionary<int, string>();
        for (int i = 1; i <= tableSize; i++)
        {
            var path = "levels/T" + i;
            table.Add(i, path);
            int n = i;
            _rt.Resources.Register(path, new Level(new ObjectTemplate("L" + n, p => new GameObject("L" + n, p))) { Name = "L" + n });
        }
        var prefs = new PreferencesManager(new MemoryKeyValueStore());
        prefs.LevelIndex = savedLevel;
        var bus = new SignalBus();
        bus.DeclareSignal<LevelLoadedSignal>();
        var fired = new List<int>();
        var remote = new RemoteConfigController(RemoteConfigSource.FromJson(remoteJson));
        var loader = new LevelLoaderSystem(bus, prefs, remote, table, restart, playing);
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
        var list = string.Join(",", Enumerable.Range(1, 31).Select(i => (32 - i).ToString()));
        var (loader, _, _) = Loader(30, $"{{\"levelList\":\"{list}\"}}");
        loader.Initialize();
        Assert.Equal(30, loader.RemoteLevelList.Count);
        Assert.Equal(1, loader.LevelKey);
    }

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
        var (loader, _, _) = Loader(30, "{\"restartLevelIndex\":40}", savedLevel: 31);
        loader.Initialize();
        Assert.Equal(1, loader.RestartLevelIndex);
        Assert.Equal(1, loader.LevelKey);
    }

    [Fact]
    public void A_forced_level_is_played_and_saved()
    {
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
        loader.Initialize();
        Assert.Equal(2, loader.LevelKey);
    }

    [Fact]
    public void A_restart_index_past_a_shorter_remote_list_falls_back_instead_of_failing()
    {
        // Table of 10 keeps restart 8, but the remote list has only 3 entries: position 8 is outside it.
        var (loader, _, _) = Loader(10, "{\"levelList\":\"1,2,3\",\"restartLevelIndex\":8}", savedLevel: 4);
        loader.Initialize();
        Assert.Equal(8, loader.LevelKey);
        Assert.Contains(_rt.LogRecords, r => r.Level == LogLevel.Warning && r.Message.Contains("outside the level list"));
    }

    [Theory]
    [InlineData("12", 12, null, true)]
    [InlineData("12", 13, null, false)]
    [InlineData("12", 12, ShellShapes.Star, false)]
    [InlineData("4, 12", 12, null, false)]
    public void Star_lens_is_shown_on_listed_levels_unless_owned(string list, int level, ShellShapes? owned, bool shown)
    {
        var (loader, prefs, _) = Loader(1, $"{{\"starLevelList\":\"{list}\"}}", savedLevel: level, restart: 1);
        if (owned is { } o) prefs.OwnedShellShapes.Add(o);
        loader.Initialize();
        var levelObject = new GameObject("level");
        var area = new GameObject("area", levelObject.Transform).AddComponent<ReplaceArea>();
        var lensGo = new GameObject("lens", area.Transform);
        var visual = new GameObject("visual", lensGo.Transform);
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
        var (loader, _, _) = Loader(1, "{\"cylinderLevelList\":\"1\",\"diamondLevelList\":\"1\",\"heartLevelList\":\"1\"}", restart: 1);
        loader.Initialize();
        var levelObject = new GameObject("level");
        var area = levelObject.AddComponent<ReplaceArea>();
        var visual = new GameObject("visual", levelObject.Transform);
        var lens = levelObject.AddComponent<ShellShapeChangerLensEntity>();
        lens.visual = visual;
        area.lens = lens;
        loader.PrepareLevelForLensFromRemote(levelObject);
        Assert.Equal(ShellShapes.Diamond, lens.Type);
    }
}
