/*
 * Checks that a level with an impossible obstacle value stops the start with an error naming the
 * file and the field, and leaves the saved record as it was. A first game writes the record, then
 * a second one on the same store runs into the bad level.
 */
using Shellstack.Engine.Storage;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class BadLevelTests
{
    /// <summary>
    /// Searches the whole tree of causes. InnerException of an AggregateException gives just the
    /// first cause, so its list is walked too; null means no content error was found.
    /// </summary>
    private static ContentException? Find(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is ContentException ce) return ce;
            if (x is AggregateException agg)
                foreach (var inner in agg.InnerExceptions)
                    if (Find(inner) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// With 2 the option picks the bad level directly; with -1 the saved level 2 decides.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]  // forced with --level
    [InlineData(-1, 2)] // reached through saved progress
    public void A_bad_obstacle_field_stops_the_level_naming_it_and_leaves_the_record_alone(int forced, int saved)
    {
        var content = ObstacleWorld.ContentWith("badbarrel",
            "{\"Layout\":[{\"Template\":\"Road\",\"Fields\":{\"Length\":100}},{\"Template\":\"Barrel\",\"Position\":[0,0,20],\"Fields\":{\"Damage\":-3}}]}");
        var store = new MemoryKeyValueStore();
        // The first game is disposed before the record is read, so the snapshot holds what it
        // saved.
        using (var first = new GameHarness(o => o.ContentDirectory = content, store))
        {
            first.ToGame();
            first.Prefs.LevelIndex = saved;
            first.Prefs.Coins = 321;
        }
        var before = store.GetString(Shellstack.Game.State.PreferencesManager.PreferencesDataKey, "");

        using var h = new GameHarness(o => { o.ContentDirectory = content; o.PlayingLevelIndex = forced; }, store);
        var e = Assert.ThrowsAny<Exception>(() => h.ToGame());
        var content_ = Find(e);
        Assert.NotNull(content_);
        Assert.EndsWith("Second.json", content_!.File);
        // Entries count from zero, so the barrel after the road is Layout[1].
        Assert.Equal("Layout[1].Fields.Damage", content_.Field);
        Assert.Contains("-3 is out of range for a Barrel", content_.Message);
        Assert.Equal(before, store.GetString(Shellstack.Game.State.PreferencesManager.PreferencesDataKey, ""));
    }
}
