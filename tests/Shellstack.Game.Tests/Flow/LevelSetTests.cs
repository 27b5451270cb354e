/*
 * Checks the shipped set of levels as a whole: its numbering, where play goes after the last
 * level, and that the environment look changes from each level to the next. The first test starts
 * the real game at chosen saved numbers; the second only compares the entries that
 * EnvironmentColorController.EntryFor gives.
 */
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

public sealed class LevelSetTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_set_runs_in_order_then_goes_round_from_the_first_mixed_level()
    {
        var table = LevelPathTable.Load(Content);
        Assert.True(table.Count >= 30, $"{table.Count} levels");
        // The keys must be 1, 2, 3 and so on in the file's order, without gaps, since the cases
        // below use the table's count as the last level's number.
        Assert.Equal(Enumerable.Range(1, table.Count), table.Select(p => p.Key));
        // Both ends of the set, then the first two numbers past it: count + 1 plays the restart
        // level and count + 2 the one after it, which shows that the round moves on.
        foreach (var (saved, played) in new[] { (1, 1), (table.Count, table.Count), (table.Count + 1, GameSceneLayout.RestartLevelIndex), (table.Count + 2, GameSceneLayout.RestartLevelIndex + 1) })
        {
            using var h = new GameHarness();
            h.Prefs.LevelIndex = saved;
            h.ToGame();
            Assert.Equal(played, h.Scene<LevelLoaderSystem>().LevelKey);
        }
    }

    [Fact]
    public void Neighbouring_shipped_levels_never_share_a_look()
    {
        int looks = EnvironmentFactory.CreatePalette().Count;
        int count = LevelPathTable.Load(Content).Count;
        for (int level = 1; level < count; level++)
            Assert.NotEqual(EnvironmentColorController.EntryFor(level, looks), EnvironmentColorController.EntryFor(level + 1, looks));
        // Going round from the restart level back to the last never lands on the same look either.
        Assert.NotEqual(EnvironmentColorController.EntryFor(count, looks), EnvironmentColorController.EntryFor(count + 1, looks));
    }
}
