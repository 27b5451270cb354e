/*
 * Lets the autoplay bot play level 8 to its end, once careful and once reckless, and compares the
 * run statistics.
 */
using Shellstack.Game.Flow;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class AutoplayObstacleTests
{
    private static RunStats Play(bool reckless, int level, int frames)
    {
        using var h = new GameHarness(o =>
        {
            o.Autoplay = true;
            o.AutoplayReckless = reckless;
            o.PlayingLevelIndex = level;
            o.AdsMode = "never";
        });
        h.ToGame();
        var stats = h.Project.Resolve<RunStats>();
        // Stops as soon as one level is counted, won or lost. A bot that gets stuck uses up its
        // frames, and the count of 1 in the tests then fails.
        for (int i = 0; i < frames && stats.LevelsPlayed == 0; i++) h.Step();
        // The harness is disposed on return, but the tests still read the counters from this
        // object.
        return stats;
    }

    [Fact]
    public void The_careful_bot_steers_round_a_heavy_barrel_on_the_piece_line_and_wins()
    {
        var stats = Play(reckless: false, level: 8, frames: 4000);
        Assert.Equal(1, stats.LevelsWon);
        Assert.True(stats.ShellsLost < 10, $"lost {stats.ShellsLost} shells");
    }

    [Fact]
    public void The_reckless_bot_follows_the_pieces_into_the_barrel_and_loses()
    {
        var stats = Play(reckless: true, level: 8, frames: 4000);
        Assert.Equal(1, stats.LevelsLost);
        Assert.True(stats.Contacts[ObstacleTemplates.BarrelTemplate] >= 1);
    }
}
