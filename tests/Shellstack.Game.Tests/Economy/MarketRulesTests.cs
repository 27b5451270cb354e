/*
 * Tests the limits of the market: upgrades at their maximum, balances too large for single
 * precision, fractions of a coin, and the two buttons' animation and placing. Most cases start
 * from MarketTests.Market, act on the MarketController, and compare its live Data with the saved
 * h.Prefs, which receive the balance only at SaveEarnedCoins. The last tests leave the market and
 * check which level the cheat view, the debug panel and a forced start level cause to be loaded.
 */
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Debug;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Economy;

/// <summary>Results the rules as first written got wrong: the start grant, maxed upgrades, big balances, the debug tools, a forced level.</summary>
public sealed class MarketRulesTests
{
    /// <summary>
    /// Passes straight through to the helper in MarketTests with the same defaults. The caller owns
    /// the harness it gets back and must dispose it.
    /// </summary>
    private static (GameHarness h, MarketController market) Market(int coins, int startIndexLevel = 0, int incomeLevel = 0, string ads = "never", string? remote = null) =>
        MarketTests.Market(coins, startIndexLevel, incomeLevel, ads, remote);

    [Fact]
    public void The_first_launch_grant_of_start_coins_is_what_the_level_end_saves()
    {
        // The harness is built directly because the Market helper sets a purse and claims the
        // first run, and this test needs a first launch that still has its grant to come.
        using var h = new GameHarness(o => o.AdsMode = "never", remoteConfigJson: "{\"startCoin\":1000}");
        h.ToGame();
        h.Step(5);
        var market = h.Find<GameManager>().marketController;
        Assert.Equal(1000, market.Data.Coins);
        market.GainCoinsByFinishWalls(7);
        market.SaveEarnedCoins();
        // The 1000 granted and the 7 earned are saved together. A save that began from the balance
        // before the grant would lose the 1000.
        Assert.Equal(1007, h.Prefs.Coins);
    }

    [Fact]
    public void A_video_never_raises_a_start_upgrade_past_its_max()
    {
        // 0 coins: the button is dimmed, so each press offers the video; level 28 is one below "Max".
        var (h, market) = Market(coins: 0, startIndexLevel: 28, ads: "always");
        using (h)
        {
            var network = h.Project.Resolve<SimulatedAdNetwork>();
            var b = market.startIndexMarketButton!;
            for (int i = 0; i < 3; i++)
            {
                b.OnButtonClick();
                // Six seconds at 60 frames a second, long enough for the video to play out and pay
                // its reward.
                h.Step(60 * 6);
                // Puts the offer back by hand so that the next press could start another video.
                // Without it the later presses would not test the limit.
                b.SetCanShowRewarded(true);
            }
            // The first video takes the level from 28 to 29; the other two presses must add
            // nothing.
            Assert.Equal(29, market.Data.StartIndexLevel);
            Assert.True(b.ReachedMax);
            Assert.Equal(AdOverlayKind.None, network.Showing);
            // The grants that do not go through the button, from the popup, the extra shells and
            // the GameManager, have to stop at the same limit.
            market.UpgradeStartIndexForPopup();
            market.UpgradeStartIndexExtraShell(5);
            h.Find<GameManager>().IncreaseAndSaveStartIndex(4);
            Assert.Equal(29, market.Data.StartIndexLevel);
            Assert.Equal(29, h.Prefs.StartIndexLevel);
            // The shell count is the start level plus one, so level 29 gives 30.
            Assert.Equal(30, h.Find<GameManager>().playerController.ShellCount);
        }
    }

    [Fact]
    public void A_video_or_a_popup_never_raises_an_income_upgrade_past_its_max()
    {
        var (h, market) = Market(coins: 0, incomeLevel: 28, ads: "always");
        using (h)
        {
            var b = market.incomeMarketButton!;
            for (int i = 0; i < 3; i++)
            {
                b.OnButtonClick();
                h.Step(60 * 6);
                b.SetCanShowRewarded(true);
            }
            // The popup grant comes on top of three presses, and the level must still stop at 29
            // both here and in the saved record.
            market.UpgradeIncomeForPopup();
            Assert.Equal(29, market.Data.IncomeLevel);
            market.SaveEarnedCoins();
            Assert.Equal(29, h.Prefs.IncomeLevel);
        }
    }

    [Theory]
    [InlineData(16777216, 1, 16777217)]             // 2^24 + 1: single precision would give 16777216
    [InlineData(2000000001, 3, 2000000004)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]  // the saved field stays an int32
    public void Coins_are_counted_in_whole_numbers_at_any_size(int saved, int walls, int stored)
    {
        var (h, market) = Market(coins: saved);
        using (h)
        {
            // Coins are added one at a time because a small amount added to a large balance is
            // where single precision loses it.
            for (int i = 0; i < walls; i++) market.GainCoinsByFinishWalls(1);
            // The sum is made as a long because the live balance may pass the int32 range:
            // 2147483646 + 5 is 2147483651 in memory, while 2147483647 is what gets saved.
            Assert.Equal((long)saved + walls, market.Data.Coins);
            market.SaveEarnedCoins();
            Assert.Equal(stored, h.Prefs.Coins);
            // After saving, the label shows the stored, limited amount.
            Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), market.uiCoins!.Text);
        }
    }

    [Fact]
    public void Fractions_of_a_coin_add_up_and_the_balance_is_truncated_once()
    {
        // Income level 3: each road coin pays 1.15.
        var (h, market) = Market(coins: 16777216, incomeLevel: 3);
        using (h)
        {
            market.CoinIncomeAmount = 1;
            // The fractions have to be carried from coin to coin. Cutting each 1.15 down to 1
            // would add 20 instead of 22.
            for (int i = 0; i < 20; i++) market.GainCoins();
            Assert.Equal(16777216 + 22, market.Data.Coins); // 23.0 less a rounding hair: 22 whole coins
            market.SaveEarnedCoins();
            Assert.Equal(16777216 + 22, h.Prefs.Coins);
        }
    }

    [Fact]
    public void The_two_buttons_beat_under_ids_of_their_own_and_stopping_one_leaves_the_other()
    {
        var (h, market) = Market(coins: 100000);
        using (h)
        {
            var a = market.startIndexMarketButton!;
            var b = market.incomeMarketButton!;
            Assert.NotEqual(a.heartBeatId, b.heartBeatId);
            a.PlayHeartBeatAnimation();
            b.PlayHeartBeatAnimation();
            // Tweens are stopped by id, so if the buttons shared one, stopping the first would
            // still the second as well.
            a.StopHeartBeatAnimation();
            Assert.False(Tween.IsTweening(a.heartBeatId));
            Assert.True(Tween.IsTweening(b.heartBeatId));
        }
    }

    [Fact]
    public void The_market_buttons_leave_the_middle_of_the_screen_to_the_character_and_its_count()
    {
        var (h, market) = Market(coins: 100);
        using (h)
        {
            var left = market.startIndexMarketButton!.GetComponent<UiRect>()!.GetRect();
            var right = market.incomeMarketButton!.GetComponent<UiRect>()!.GetRect();
            // The margin of 55 on each side keeps a gap 110 wide, slightly more than the label
            // needs.
            float middle = Canvas.ReferenceWidth / 2f;
            // The character stands in the middle; its count label is about 100 wide.
            Assert.True(left.X + left.Width <= middle - 55f, $"left button reaches {left.X + left.Width}");
            Assert.True(right.X >= middle + 55f, $"right button starts at {right.X}");
        }
    }

    [Fact]
    public void The_cheat_view_does_nothing_on_the_frame_it_removes_itself()
    {
        using var h = new GameHarness(o => o.AdsMode = "never");
        h.Prefs.LevelIndex = 4;
        // Stops one frame short of the game scene, so the six presses below fall on both sides of
        // the change of scene.
        h.Step(GameHarness.IntroFrames - 1);
        // D is pressed on the frame the game scene comes up.
        for (int i = 0; i < 6; i++)
        {
            h.Runtime.Input.PressKey(Key.D);
            h.Step();
        }
        Assert.Equal(SceneNames.GAME, h.SceneName);
        Assert.Equal(4, h.Prefs.LevelIndex);
        // The level loaded and the level saved are both checked, since a late press could have
        // moved either.
        Assert.Equal(4, h.Scene<LevelLoaderSystem>().LevelIndex);
    }

    [Fact]
    public void The_panel_level_field_follows_the_level_being_played()
    {
        using var h = new GameHarness(o => o.AdsMode = "never");
        h.ToGame();
        var options = h.Project.Resolve<IDebugManager>().DebugOptions;
        Assert.Equal(1, options.CurrentLevelIndex);
        // Changing the preference is not enough by itself; the scene is loaded again so that level
        // 6 is the one in play when the field is read.
        h.Prefs.LevelIndex = 6;
        h.Project.Resolve<ISceneManager>().LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
        h.Step(2);
        Assert.Equal(6, options.CurrentLevelIndex);
        // The field is left as it stands, so loading from the panel must play level 6 again.
        options.LoadLevel();
        h.Step(2);
        Assert.Equal(6, h.Scene<LevelLoaderSystem>().LevelIndex);
    }

    [Fact]
    public void A_forced_level_is_played_first_and_then_play_goes_on_from_it()
    {
        using var h = new GameHarness(o => { o.AdsMode = "never"; o.PlayingLevelIndex = 3; });
        h.ToGame();
        Assert.Equal(3, h.Scene<LevelLoaderSystem>().LevelIndex);
        h.Prefs.LevelIndex = 4; // what a win leaves
        h.Project.Resolve<ISceneManager>().LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
        h.Step(2);
        // The option still says 3, but it counts only for the first load. Were it applied again, a
        // win would never lead on to level 4.
        Assert.Equal(4, h.Scene<LevelLoaderSystem>().LevelIndex);
        Assert.Equal(4, h.Prefs.LevelIndex);
    }
}
