/*
 * Follows a level through GameManager's states: Market until a tap, Running, FinishLineReached
 * after the line, and Ended once the shells are gone. Whether the line was reached before the last
 * shell went decides between Won and Lost. Tests set saved progress before ToGame, then call the
 * finish events directly instead of playing up to them. State, result and savings change at once,
 * while the failed or finished signal follows about sixty steps later, so tests on signals
 * subscribe first and then step.
 */
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

public sealed class GameManagerTests
{
    private static GameManager Manager(GameHarness h) => h.Find<GameManager>();

    private static void Tap(GameHarness h)
    {
        // The tap is only input; the step after it is what lets the game react.
        h.Runtime.Input.Tap(new System.Numerics.Vector2(270, 400));
        h.Step();
    }

    [Fact]
    public void The_first_level_waits_without_a_market_and_a_tap_starts_the_run_once()
    {
        using var h = new GameHarness().ToGame();
        var gm = Manager(h);
        // The first level is in the Market state too, although its market stays hidden, so waiting
        // for a tap works the same on all levels tested here.
        Assert.Equal(GameStates.Market, gm.GameState);
        Assert.False(gm.marketController.marketRoot!.ActiveSelf);
        Assert.Equal(0, gm.marketController.ShellIncomeAmount);
        float z0 = gm.playerController.GetPlayerTransform().Position.Z;
        h.Step(30);
        // Exact equality is meant: before the tap the player must not move at all in thirty steps.
        Assert.Equal(z0, gm.playerController.GetPlayerTransform().Position.Z);
        Tap(h);
        Assert.Equal(GameStates.Running, gm.GameState);
        h.Step(30);
        Assert.True(gm.playerController.GetPlayerTransform().Position.Z > z0 + 1f);
        // A second tap during the run must neither restart it nor change the state.
        Tap(h);
        Assert.Equal(GameStates.Running, gm.GameState);
        Assert.False(gm.tutorialController.tapToStart.ActiveSelf);
        Assert.All(gm.tutorialController.waitingOnly, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Later_levels_show_the_market_with_the_level_incomes()
    {
        using var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        var gm = Manager(h);
        Assert.True(gm.marketController.marketRoot!.ActiveSelf);
        Assert.Equal(2, gm.marketController.ShellIncomeAmount);
        Assert.Equal(1, gm.marketController.CoinIncomeAmount);
        Tap(h);
        Assert.False(gm.marketController.marketRoot.ActiveSelf);
    }

    [Fact]
    public void Remote_incomes_and_speed_replace_the_level_values()
    {
        // These differ from the level's own 2 and 1 checked in the previous test, so a match
        // proves that the remote values won.
        using var h = new GameHarness(remoteConfigJson: "{\"shellIncome\":5,\"coinIncome\":3,\"playerSpeed\":20}");
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        var gm = Manager(h);
        Assert.Equal(5, gm.marketController.ShellIncomeAmount);
        Assert.Equal(3, gm.marketController.CoinIncomeAmount);
        Assert.Equal(20f, gm.playerController.GetVerticalSpeed());
    }

    [Fact]
    public void Losing_every_shell_before_the_finish_fails_the_level_one_second_later_and_saves_coins()
    {
        using var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        var gm = Manager(h);
        var fired = new List<int>();
        // Subscribed before the loss, so a signal sent too early would be caught as well.
        h.SceneContainer.Resolve<SignalBus>().Subscribe<LevelFailedSignal>(s => fired.Add(s.GainedCoins));
        Tap(h);
        // The fraction is dropped, not rounded: 7.6 adds 7 to the saved coins, and the signal
        // reports the same 7.
        gm.marketController.AddCoinsToTempData(7.6f);
        int coinsBefore = h.Prefs.Coins;
        // A power of 1000 is far more than the stack holds, so one hit takes every shell. The line
        // has not been crossed, which makes it a loss.
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.Equal(GameStates.Ended, gm.GameState);
        Assert.Equal(LevelResult.Lost, gm.Result);
        Assert.Equal(coinsBefore + 7, h.Prefs.Coins);
        // Sixty steps make a second. Nothing may fire by step 59, and by step 61 the signal must
        // have come; the spare step allows for rounding in the timer.
        h.Step(59);
        Assert.Empty(fired);
        h.Step(2);
        Assert.Equal(new[] { 7 }, fired);
        // A late second loss changes nothing.
        gm.playerController.OnTriggerFinishWallObstacle(1);
        // Longer than the one-second delay, so a second signal started by the late hit would have
        // arrived by now.
        h.Step(70);
        Assert.Single(fired);
    }

    [Theory]
    [InlineData(true, "won")]
    [InlineData(false, "lost")]
    public void The_run_summary_names_the_result_of_an_ended_level(bool reachFinish, string expected)
    {
        using var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        var gm = Manager(h);
        Assert.Null(SummaryResult(h));
        Tap(h);
        // The only difference between the two cases: the same hit wins after the line and loses
        // before it.
        if (reachFinish) gm.OnPlayerTriggerFinishLine();
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.Equal(expected, SummaryResult(h));
    }

    /// <summary>
    /// Returns the summary's result, or null while the level has not ended. The property must be
    /// present even then, as GetProperty throws on a missing name.
    /// </summary>
    private static string? SummaryResult(GameHarness h)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the JSON into the buffer,
        // which must happen before ToArray. GameSummary.Write adds properties to an object that is
        // already open, so the braces are written here.
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            GameSummary.Write(h.Runtime, w);
            w.WriteEndObject();
        }
        using var doc = System.Text.Json.JsonDocument.Parse(buffer.ToArray());
        return doc.RootElement.GetProperty("result").GetString();
    }

    /// <summary>
    /// Saved best, platform reached, best afterwards. The better one stays; with -1 saved, even
    /// platform 0 counts as an improvement.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4)]
    [InlineData(4, 5, 5)]
    [InlineData(-1, 0, 0)]
    public void Winning_keeps_the_best_platform(int saved, int reached, int expected)
    {
        using var h = new GameHarness();
        h.Prefs.HighScore = saved;
        h.ToGame();
        var gm = Manager(h);
        var finished = new List<int>();
        h.SceneContainer.Resolve<SignalBus>().Subscribe<LevelFinishedSignal>(s => finished.Add(s.GainedCoins));
        Tap(h);
        gm.OnPlayerTriggerFinishLine();
        Assert.Equal(GameStates.FinishLineReached, gm.GameState);
        // Sets the platform directly, in place of breaking a wall on it, before the hit that ends
        // the level and saves the best.
        gm.finishScenarioController.PlatformScore = reached;
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.Equal(LevelResult.Won, gm.Result);
        Assert.Equal(expected, h.Prefs.HighScore);
        Assert.Empty(finished);
        h.Step(61);
        Assert.Single(finished);
    }

    [Fact]
    public void The_end_of_level_sum_is_shells_at_the_finish_times_income_times_multiplier_truncated()
    {
        using var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        var gm = Manager(h);
        var market = gm.marketController;
        market.StackCountOnFinish = 7;
        market.ShellIncomeAmount = 3;
        market.CalculateEndGameCoins(1.5f);
        // 7 * 3 * 1.5 = 31.5, and the half coin is dropped. The count used is the one stored at
        // the line, not the current stack.
        Assert.Equal(31f, market.GainedCoinsOnLevel);
    }

    [Fact]
    public void A_bot_run_of_the_first_level_is_won_past_the_first_platform()
    {
        using var h = new GameHarness(o => o.Autoplay = true);
        h.ToGame();
        var gm = Manager(h);
        // The limit is a hundred seconds of play. If the bot gets stuck, Result stays null and the
        // next assertion fails.
        for (int i = 0; i < 6000 && gm.Result == null; i++) h.Step();
        Assert.Equal(LevelResult.Won, gm.Result);
        Assert.True(gm.marketController.StackCountOnFinish > 1, $"carried {gm.marketController.StackCountOnFinish} shells over the line");
        Assert.True(gm.finishScenarioController.PlatformScore >= 1, $"reached platform {gm.finishScenarioController.PlatformScore}");
        Assert.Equal(gm.finishScenarioController.PlatformScore, h.Prefs.HighScore);
    }

    [Fact]
    public void Steady_running_on_an_empty_stretch_allocates_nothing()
    {
        using var h = new GameHarness().ToGame();
        Tap(h);
        // Let the start settle (the stack and trail find their heights), then run the stretch
        // before the first pieces.
        h.Step(30);
        // Zero bytes over forty steps. Measuring earlier would count the settling, and running
        // longer would bring in the level's first pieces.
        Assert.Equal(0, SteadyAllocation.Over(h, 40));
    }
}
