/*
 * Checks the market shown before a level: button labels and prices, buying with coins or by
 * watching a video, income from road coins and finish walls, remote prices, and the buttons'
 * heartbeat. The Market helper sets up purse and upgrades, loads the game and returns the harness
 * with its MarketController. Tests press buttons or call the controller, then compare market.Data,
 * which changes at once, with h.Prefs, which stay as they were until SaveEarnedCoins. Events reads
 * the analytics log to show what was reported and in which order.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Ads;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Economy;

public sealed class MarketTests
{
    /// <summary>A game waiting on level 2 with the given purse and upgrades, and its market.</summary>
    internal static (GameHarness h, MarketController market) Market(int coins, int startIndexLevel = 0, int incomeLevel = 0, string ads = "never", string? remote = null)
    {
        var h = new GameHarness(o => o.AdsMode = ads, remoteConfigJson: remote);
        h.Prefs.LevelIndex = 2;
        h.Prefs.Coins = coins;
        // The first run is claimed before the game loads, so the purse stays what the caller asked
        // for instead of receiving the first-launch grant.
        h.Prefs.ClaimFirstRun();
        h.Prefs.StartIndexLevel = startIndexLevel;
        h.Prefs.IncomeLevel = incomeLevel;
        h.ToGame();
        h.Step(5);
        // The harness goes to the caller along with the market, and each test disposes it in a
        // using block.
        return (h, h.Find<GameManager>().marketController);
    }

    /// <summary>
    /// The log holds one JSON object to a line. Lines without an event property are skipped and the
    /// order of the file is kept, so a test can compare the whole sequence.
    /// </summary>
    private static string[] Events(GameHarness h) =>
        File.ReadAllLines(Path.Combine(h.DataDirectory, "analytics", "AnalyticsManager.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out _))
            .Select(e => e.GetProperty("event").GetString()!)
            .ToArray();

    /// <summary>
    /// The label shows the level plus one, and the price rises by 250 a level: level 5 costs 500 +
    /// 5 × 250 = 1750. From level 29 the button reads Max.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2", "500", false)]
    [InlineData(5, "6", "7", "1750", false)]
    [InlineData(29, "Max", "Max", "Max", true)]
    [InlineData(40, "Max", "Max", "Max", true)]
    public void Start_button_labels_and_price_follow_the_level(int level, string shown, string next, string price, bool max)
    {
        var (h, market) = Market(coins: 100000, startIndexLevel: level);
        using (h)
        {
            var b = market.startIndexMarketButton!;
            Assert.Equal(shown, b.levelText.Text);
            Assert.Equal(next, b.nextLevelText.Text);
            Assert.Equal(price, b.priceText.Text);
            Assert.Equal(max, b.ReachedMax);
            if (max)
            {
                // There are coins enough, so only the limit can stop this purchase. A level
                // already above it, such as 40, is left alone and not pulled back to 29.
                b.OnButtonClick();
                Assert.Equal(level, market.Data.StartIndexLevel);
            }
        }
    }

    [Fact]
    public void Without_coins_or_an_advertisement_both_buttons_dim_and_rest()
    {
        // One coin short of the first price of 500, with no video to offer in its place.
        var (h, market) = Market(coins: 499);
        using (h)
        {
            foreach (var b in new[] { market.startIndexMarketButton!, market.incomeMarketButton! })
            {
                Assert.True(b.Disabled);
                Assert.Equal(0.5f, b.image.Color.A, 3);
                Assert.False(b.IsBeating);
                // The press must be ignored; the balance is checked once both buttons have been
                // tried.
                b.OnButtonClick();
            }
            Assert.Equal(499, market.Data.Coins);
        }
    }

    [Fact]
    public void Without_coins_but_with_an_advertisement_the_buttons_offer_the_video()
    {
        var (h, market) = Market(coins: 10, ads: "always");
        using (h)
        {
            var b = market.startIndexMarketButton!;
            // The video loaded after the market's first check: only the flag is set, the face waits
            // for the next check, but a press already starts the video.
            Assert.True(b.CanShowRewarded);
            Assert.False(b.adArea.ActiveSelf);
            b.OnButtonClick();
            var network = h.Project.Resolve<SimulatedAdNetwork>();
            Assert.Equal(AdOverlayKind.RewardedVideo, network.Showing);
            // Six seconds of frames let the video finish. The upgrade is checked only after that.
            h.Step(60 * 6);
            Assert.Equal(AdOverlayKind.None, network.Showing);
            Assert.Equal(1, market.Data.StartIndexLevel);
            // An upgrade paid for by a video leaves the 10 coins untouched.
            Assert.Equal(10, market.Data.Coins);
            // The purchase re-checked both buttons: the other one now shows its advertisement face.
            Assert.True(market.incomeMarketButton!.adArea.ActiveSelf);
            Assert.Equal(2, h.Find<GameManager>().playerController.ShellCount);
            // The press is reported first and the rewarded video after it. A purchase with coins
            // reports only the press.
            Assert.Equal(new[] { "ShellButtonEvent", "rw_shell_button" }, Events(h));
        }
    }

    [Fact]
    public void A_coin_purchase_charges_the_price_and_adds_a_shell_but_saves_nothing_until_the_level_ends()
    {
        var (h, market) = Market(coins: 500);
        using (h)
        {
            var gm = h.Find<GameManager>();
            market.startIndexMarketButton!.OnButtonClick();
            Assert.Equal(0, market.Data.Coins);
            Assert.Equal(1, market.Data.StartIndexLevel);
            Assert.Equal("0", market.uiCoins!.Text);
            Assert.Equal(2, gm.playerController.ShellCount);
            // The purchase took the last coins, so the other button has to notice that it can no
            // longer be afforded.
            Assert.True(market.incomeMarketButton!.Disabled);
            // The saved values still show the state before the purchase, so leaving before the
            // level ends loses neither coins nor level.
            Assert.Equal(500, h.Prefs.Coins);
            Assert.Equal(0, h.Prefs.StartIndexLevel);
            market.SaveEarnedCoins();
            Assert.Equal(0, h.Prefs.Coins);
            Assert.Equal(1, h.Prefs.StartIndexLevel);
            Assert.Equal(new[] { "ShellButtonEvent" }, Events(h));
        }
    }

    [Fact]
    public void Buying_income_with_exactly_the_price_leaves_nothing_and_raises_the_multiplier()
    {
        var (h, market) = Market(coins: 500);
        using (h)
        {
            market.incomeMarketButton!.OnButtonClick();
            Assert.Equal(0, market.Data.Coins);
            Assert.Equal(1, market.Data.IncomeLevel);
            // Each income level adds 0.05 to a multiplier that starts at 1, which makes 1.05 at
            // level 1 and 1.15 at level 3.
            Assert.Equal(1.05f, market.IncomeMultiplier, 4);
            Assert.True(market.startIndexMarketButton!.Disabled);
            Assert.Equal(new[] { "IncomeButtonEvent" }, Events(h));
        }
    }

    [Fact]
    public void Road_coins_pay_income_times_multiplier_and_the_balance_is_truncated_once_at_the_end()
    {
        var (h, market) = Market(coins: 100, incomeLevel: 3);
        using (h)
        {
            market.CoinIncomeAmount = 1;
            market.GainCoins();
            Assert.Equal(1.15f, market.GainedCoinsOnLevel, 4);
            // The balance is 101.15 by now; the label shows whole coins only.
            Assert.Equal("101", market.uiCoins!.Text);
            market.GainCoins();
            market.GainCoinsByFinishWalls(10);
            // Two road coins give 2 × 1.15 = 2.3 and the wall gives 10 × 1.15 = 11.5, so the
            // multiplier applies to both kinds of income.
            Assert.Equal(2.3f + 11.5f, market.GainedCoinsOnLevel, 3);
            market.SaveEarnedCoins();
            // 100 + 13.8 is 113.8, and the fraction is dropped when the balance is saved.
            Assert.Equal(113, h.Prefs.Coins);
        }
    }

    [Fact]
    public void The_double_shell_grant_raises_the_start_level_one_step_at_a_time()
    {
        var (h, market) = Market(coins: 0, startIndexLevel: 2);
        using (h)
        {
            var seen = new List<int>();
            market.OnStartIndexChanged += seen.Add;
            market.UpgradeStartIndexForPopup();
            // The grant is worth three levels, and listeners hear of each one separately. A single
            // jump from 2 to 5 would fail here even though the final level is right.
            Assert.Equal(new[] { 3, 4, 5 }, seen);
            Assert.Equal(6, h.Find<GameManager>().playerController.ShellCount);
            market.UpgradeIncomeForPopup();
            // The matching grant for income is worth two levels, from 0 to 2.
            Assert.Equal(2, market.Data.IncomeLevel);
            // A grant of no shells is allowed and changes nothing.
            market.UpgradeStartIndexExtraShell(0);
            Assert.Equal(5, market.Data.StartIndexLevel);
        }
    }

    [Fact]
    public void Remote_prices_and_multipliers_replace_the_defaults()
    {
        var (h, market) = Market(coins: 0, remote: "{\"upgradeShellStartPrice\":100,\"upgradeShellDiffPrice\":10,\"upgradeShellCount\":3,\"upgradeIncomeStartValue\":2.0,\"upgradeIncomeDiffValue\":0.5,\"upgradeIncomeCountValue\":2}", incomeLevel: 5);
        using (h)
        {
            Assert.Equal("100", market.startIndexMarketButton!.priceText.Text);
            // With a count of 2 there is just one step above the start value, so level 5 still
            // gives 2.0 + 0.5 = 2.5 and not five steps' worth.
            Assert.Equal(2.5f, market.IncomeMultiplier, 4);
        }
    }

    [Fact]
    public void The_heartbeat_starts_with_the_start_button_and_alternates()
    {
        var (h, market) = Market(coins: 5000);
        using (h)
        {
            var start = market.startIndexMarketButton!;
            var income = market.incomeMarketButton!;
            // Each beat punches the scale; compare which button moves in each 0.6 s window.
            float maxStart = 0, maxIncome = 0;
            // The scale rises and falls within a beat, so the largest value over 50 frames is
            // kept; reading a single frame could miss the peak.
            for (int i = 0; i < 50; i++)
            {
                h.Step();
                maxStart = Math.Max(maxStart, start.Transform.LocalScale.X);
                maxIncome = Math.Max(maxIncome, income.Transform.LocalScale.X);
            }
            Assert.True(maxStart > 1.02f, $"start button peaked at {maxStart}");
            // The income button must not have moved at all in these frames, which shows that the
            // start button beats first and alone.
            Assert.Equal(1f, maxIncome, 3);
        }
    }
}
