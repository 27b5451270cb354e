/*
 * Drives a TrailController without the rest of the game and checks how won levels fill a trail's
 * progress bar, which trail is offered, and how the chosen trail is made and stored. NewLevel
 * builds a fresh controller over the test's one PreferencesManager and one Remote, so progress
 * carries from level to level. Win then makes the won-level calls in order, and Offers judges the
 * data that comes back. Remote counts and saved records are set before NewLevel. Handler collects
 * the trails the controller hands over, and passes activation back to the current controller.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Storage;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Economy;

public sealed class TrailControllerTests : IDisposable
{
    private sealed class Remote : IRemoteConfigController
    {
        /// <summary>
        /// Counts a test overrides, by remote key. A key that is absent yields the caller's
        /// default, so an empty dictionary means default counts.
        /// </summary>
        public readonly Dictionary<string, int> Ints = new();
        public bool GetBool(string key, bool defaultValue) => defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public string GetString(string key, string defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stands in for the game manager: keeps the trail it was handed, as the player does.</summary>
    private sealed class Handler : ITrailHandler
    {
        /// <summary>
        /// Trails in the order they were handed over, so the last entry is the one now in use.
        /// </summary>
        public readonly List<TrailEntity> Trails = new();
        /// <summary>
        /// Set by NewLevel; activating a trail before the first NewLevel would fail on null.
        /// </summary>
        public TrailController? Controller;
        public void ChangeTrail(TrailEntity trailEntity) => Trails.Add(trailEntity);
        public void ActivateActivableTrail() => Controller!.ActivateActivableTrail();
    }

    private readonly Runtime _rt = new();
    private readonly MemoryKeyValueStore _store = new();
    /// <summary>
    /// Assigned in the constructor because a field initializer cannot read another instance field,
    /// here _store.
    /// </summary>
    private readonly PreferencesManager _prefs;
    private readonly Remote _remote = new();
    private readonly Handler _handler = new();
    /// <summary>
    /// The controller of the latest level, or null before the first. NewLevel destroys its game
    /// object before building the next.
    /// </summary>
    private TrailController? _controller;

    public TrailControllerTests() => _prefs = new PreferencesManager(_store);

    public void Dispose() => _rt.Dispose();

    /// <summary>Every level is a fresh scene: a new controller reads the saved record and the remote counts.</summary>
    private TrailController NewLevel()
    {
        if (_controller != null) GameObject.Destroy(_controller.GameObject);
        var container = new DiContainer(null, "TrailTests");
        container.Bind<IHyperCasualPreferencesManager>().FromInstance(_prefs);
        container.Bind<IRemoteConfigController>().FromInstance(_remote);
        // Injection sits between the two defer calls so that the controller has its preferences
        // and remote counts by the time its deferred creation is carried out.
        _rt.BeginDeferCreate();
        var controller = TrailControllerFactory.Create(null);
        container.Inject(controller);
        _rt.EndDeferCreate();
        controller.TrailHandler = _handler;
        _handler.Controller = controller;
        _rt.Step();
        _controller = controller;
        return controller;
    }

    /// <summary>The won-level calls in the order the game manager makes them.</summary>
    private static FinishedPopupTrailData? Win(TrailController controller)
    {
        // The count goes up first, so NewPercentage includes this win and LastPercentage is the
        // state one win earlier. The data must be read before the index advances, because
        // advancing resets LevelCount to 0 and turns to the next trail. With a count of 3 and two
        // wins saved, the data runs from 66 to 100 and only then does the index move.
        controller.IncreasePlayedLevelCount();
        var data = controller.GetFinishedPopupTrailData();
        if (controller.IsTrailProgressCompleted()) controller.IncreaseCurrentTrailProgressIndex();
        return data;
    }

    /// <summary>The won-level popup offers the trail only when the bar lands on exactly 100.</summary>
    private static bool Offers(FinishedPopupTrailData? data) => data != null && (int)data.NewPercentage == 100;

    [Fact]
    public void With_default_counts_each_won_level_fills_a_bar_and_offers_the_trails_in_sequence_then_nothing()
    {
        // The order of the offers, indexed by the saved record's Index. With the default counts
        // one win completes a trail, so each pass of the loop goes from 0 to 100 and raises Index
        // by one.
        var expected = new[] { TrailTypes.Checker, TrailTypes.Rainbow, TrailTypes.Diamond, TrailTypes.Polka, TrailTypes.Striped };
        for (int level = 0; level < expected.Length; level++)
        {
            var controller = NewLevel();
            Assert.Equal(expected[level], controller.ActivableTrail);
            var data = Win(controller);
            Assert.NotNull(data);
            Assert.Equal(expected[level], data.ActivableTrail);
            Assert.Equal(0f, data.LastPercentage);
            Assert.Equal(100f, data.NewPercentage);
            Assert.Equal(TrailLooks.SpriteOf(expected[level]), data.Sprite);
            Assert.True(Offers(data));
            // The sequence moves on at once, offer taken or not.
            Assert.Equal(level + 1, _prefs.CurrentTrailProgressData.Index);
            Assert.Equal(0, _prefs.CurrentTrailProgressData.LevelCount);
        }
        Assert.Equal(GameSprites.TrailIcon(TrailTypes.Checker), TrailLooks.SpriteOf(TrailTypes.Checker));

        // Index is now 5, past the last trail. Further wins give no popup data, leave LevelCount
        // at 0 and never count as completed, so the record stays put however many levels follow.
        for (int level = 0; level < 2; level++)
        {
            var controller = NewLevel();
            Assert.Equal(TrailTypes.Default, controller.ActivableTrail);
            Assert.Null(Win(controller));
            Assert.False(controller.IsTrailProgressCompleted());
            Assert.Equal(5, _prefs.CurrentTrailProgressData.Index);
            Assert.Equal(0, _prefs.CurrentTrailProgressData.LevelCount);
        }
    }

    [Fact]
    public void A_rainbow_count_of_three_fills_the_bar_in_thirds_and_offers_only_on_the_third_win()
    {
        _remote.Ints[TrailController.RainbowLevelCount] = 3;
        // Completes Checker at its default count, so the three wins that follow all count towards
        // Rainbow.
        Win(NewLevel());
        var bars = new List<(float, float, bool)>();
        for (int i = 0; i < 3; i++)
        {
            var controller = NewLevel();
            Assert.Equal(TrailTypes.Rainbow, controller.ActivableTrail);
            var data = Win(controller)!;
            bars.Add((data.LastPercentage, data.NewPercentage, Offers(data)));
        }
        // One and two thirds are cut to whole percents, 33 and 66, while the third win is exactly
        // 100. Each bar starts where the one before it ended, although a new controller computed
        // it.
        Assert.Equal(new[] { (0f, 33f, false), (33f, 66f, false), (66f, 100f, true) }, bars);
        Assert.Equal(TrailTypes.Diamond, NewLevel().ActivableTrail);
    }

    [Fact]
    public void A_count_lowered_below_the_saved_progress_overshoots_100_offers_nothing_and_still_moves_on()
    {
        // Four wins are saved against a count of 2, so the bar starts at 4/2 = 200 and the win
        // takes it to 5/2 = 250. Completion also covers values above the count, so Index goes from
        // 1 to 2, but the offer needs exactly 100 and is not made.
        _prefs.CurrentTrailProgressData = new CurrentTrailProgressData { Index = 1, LevelCount = 4 };
        _remote.Ints[TrailController.RainbowLevelCount] = 2;
        var controller = NewLevel();
        var data = Win(controller)!;
        Assert.Equal(TrailTypes.Rainbow, data.ActivableTrail);
        Assert.Equal(200f, data.LastPercentage);
        Assert.Equal(250f, data.NewPercentage);
        Assert.False(Offers(data));
        Assert.Equal(2, _prefs.CurrentTrailProgressData.Index);
        Assert.Equal(0, _prefs.CurrentTrailProgressData.LevelCount);
    }

    [Theory]
    [InlineData(0, 0, 3, 0f)]
    [InlineData(0, 1, 3, 33f)]
    [InlineData(0, 2, 3, 66f)]
    [InlineData(0, 3, 3, 100f)]
    [InlineData(0, 5, 2, 250f)]
    [InlineData(0, 1, 0, 0f)]
    [InlineData(0, -2, 3, -66f)]
    [InlineData(5, 1, 1, 0f)]
    [InlineData(-1, 1, 1, 0f)]
    public void Percentage_is_whole_percents_of_the_count_at_the_records_position(int index, int levelCount, int checkerCount, float expected)
    {
        // Only the Checker count is set, and Checker is at index 0. The rows with index 5 and -1
        // lie outside the sequence and give 0. A count of 0 gives 0 instead of a division, and -2
        // of 3 gives -66 because the fraction is cut towards zero, not rounded down to -67.
        _remote.Ints[TrailController.CheckerLevelCount] = checkerCount;
        var controller = NewLevel();
        var record = new CurrentTrailProgressData { Index = index, LevelCount = levelCount };
        Assert.Equal(expected, controller.GetTrailProgressPercentage(record));
    }

    [Fact]
    public void Progress_and_the_chosen_trail_are_written_into_the_saved_record()
    {
        // Rainbow needs two wins. The first Win completes Checker, the lone
        // IncreasePlayedLevelCount makes the first of the two, and the later Win makes the second
        // and moves Index to 2.
        _remote.Ints[TrailController.RainbowLevelCount] = 2;
        var controller = NewLevel();
        Win(controller);
        controller = NewLevel();
        controller.IncreasePlayedLevelCount();
        // The controller works on the record's own object.
        Assert.Same(_prefs.CurrentTrailProgressData, controller.CurrentTrailProgressData);
        Assert.Equal(1, _prefs.CurrentTrailProgressData.Index);
        Assert.Equal(1, _prefs.CurrentTrailProgressData.LevelCount);

        // The offer was watched after the level had already moved the sequence on: the unlocked trail is still the one granted.
        Win(NewLevel());
        controller = _controller!;
        Assert.Equal(2, _prefs.CurrentTrailProgressData.Index);
        // ActivableTrail is held by the controller and does not follow Index, which already points
        // at the next trail. Reading it from Index here would grant Diamond in place of Rainbow.
        Assert.Equal(TrailTypes.Rainbow, controller.ActivableTrail);
        _handler.ActivateActivableTrail();
        Assert.Equal(TrailTypes.Rainbow, _prefs.CurrentTrail);
        Assert.Equal(RibbonPattern.Rainbow, _handler.Trails[^1].GetComponent<TrailRibbon>()!.Pattern);

        // The trail writes reach storage with the next saving write (the level number after a win).
        _prefs.LevelIndex = 4;
        // A second manager over the same store sees just what was written there, not what the
        // first one holds in memory.
        var reread = new PreferencesManager(_store);
        Assert.Equal(TrailTypes.Rainbow, reread.CurrentTrail);
        Assert.Equal(2, reread.CurrentTrailProgressData.Index);
        Assert.Equal(0, reread.CurrentTrailProgressData.LevelCount);
    }

    [Fact]
    public void The_saved_trail_is_made_at_level_load_and_a_new_trail_replaces_the_old_one()
    {
        var controller = NewLevel();
        controller.GenerateCurrentTrail();
        var first = Assert.Single(_handler.Trails);
        Assert.IsType<DefaultTrailEntity>(first);
        Assert.Equal(RibbonPattern.Plain, first.GetComponent<TrailRibbon>()!.Pattern);

        Win(controller);
        _handler.ActivateActivableTrail();
        // The replaced trail is checked after a frame has run, when its destruction has taken
        // effect.
        _rt.Step();
        Assert.Equal(2, _handler.Trails.Count);
        var second = _handler.Trails[1];
        Assert.IsNotType<DefaultTrailEntity>(second);
        Assert.Equal(RibbonPattern.Checker, second.GetComponent<TrailRibbon>()!.Pattern);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Single(_rt.FindObjectsOfType<TrailEntity>());

        _prefs.LevelIndex = 3;
        // The new controller knows the choice only through the preferences, so making a Checker
        // ribbon shows that activation recorded it there.
        NewLevel().GenerateCurrentTrail();
        Assert.Equal(RibbonPattern.Checker, _handler.Trails[^1].GetComponent<TrailRibbon>()!.Pattern);
    }

    [Fact]
    public void The_first_trail_data_of_a_type_is_used_and_a_missing_type_makes_no_trail()
    {
        var controller = NewLevel();
        // A second Polka entry placed ahead of the built-in one; the lookup takes the first match
        // in list order.
        var first = new TrailData(TrailTypes.Polka, GameSprites.TrailIcon(TrailTypes.Polka), TrailLooks.CreateTemplate(TrailTypes.Polka));
        controller.trailDataList.Insert(0, first);
        Assert.Same(first, controller.GetTrailData(TrailTypes.Polka));

        // Nothing has been chosen, so the trail in use is Default. With its entry gone the lookup
        // gives null, and GenerateCurrentTrail hands nothing to the handler instead of failing.
        controller.trailDataList.RemoveAll(d => d.TrailType == TrailTypes.Default);
        Assert.Null(controller.GetTrailData(TrailTypes.Default));
        controller.GenerateCurrentTrail();
        Assert.Empty(_handler.Trails);
    }

    [Fact]
    public void Every_trail_type_has_a_look_with_its_own_pattern_and_icon()
    {
        var list = TrailLooks.CreateTrailDataList();
        var types = Enum.GetValues<TrailTypes>();
        // The list must follow the declaration order of TrailTypes, one entry per value. The
        // expected patterns below rely on that order, so a new trail type needs an entry in both.
        Assert.Equal(types, list.Select(d => d.TrailType));
        Assert.Equal(new[] { RibbonPattern.Plain, RibbonPattern.Checker, RibbonPattern.Diamond, RibbonPattern.Lightning, RibbonPattern.Polka, RibbonPattern.Rainbow, RibbonPattern.Striped },
            list.Select(d => d.TrailEntity!.Instantiate().GetComponent<TrailRibbon>()!.Pattern));
        Assert.Equal(list.Count, list.Select(d => d.Sprite).Distinct().Count());
        foreach (var data in list)
        {
            var go = data.TrailEntity!.Instantiate();
            var ribbon = go.GetComponent<TrailRibbon>()!;
            Assert.NotNull(go.GetComponent<TrailEntity>());
            Assert.Equal(data.TrailType == TrailTypes.Default, go.GetComponent<DefaultTrailEntity>() != null);
            // The ribbon's end is fully transparent for every look, so the tail fades out; a zero
            // time or width would leave nothing to see.
            Assert.Equal(0f, ribbon.EndColor.A);
            Assert.True(ribbon.Time > 0f && ribbon.StartWidth > 0f);
        }
    }
}
