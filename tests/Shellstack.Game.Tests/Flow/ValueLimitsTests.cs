/*
 * Starts the game with remote values or saved records outside their limits and checks that play
 * still begins with usable numbers. The remote cases go through Level2, which seeds the
 * preferences and steps into the game scene; the tests then read the limited value from the live
 * market or player and look for a warning that quotes the key. The saved-record case builds its
 * own store, because its values have to be in place before the harness opens it.
 */
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

/// <summary>Values that used to stop the game at every start now play with a warning naming them.</summary>
public sealed class ValueLimitsTests
{
    private static string[] Warnings(GameHarness h) =>
        h.Runtime.LogRecords.Where(r => r.Level == LogLevel.Warning).Select(r => r.Message).ToArray();

    /// <summary>
    /// The order matters: prepare runs after the level is set to 2, so it can replace that number,
    /// and before ToGame, so the scene loads with it.
    /// </summary>
    private static GameHarness Level2(string remote, Action<GameHarness>? prepare = null)
    {
        var h = new GameHarness(o => o.AdsMode = "never", remoteConfigJson: remote);
        h.Prefs.LevelIndex = 2;
        h.Prefs.ClaimFirstRun();
        prepare?.Invoke(h);
        h.ToGame();
        h.Step(5);
        return h;
    }

    // key, value -> entries in the list that key sizes
    [Theory]
    [InlineData("upgradeShellCount", "0", 1)]
    [InlineData("upgradeShellCount", "-7", 1)]
    [InlineData("upgradeShellCount", "2000000000", MarketController.MaxListCount)]
    [InlineData("upgradeIncomeCount", "0", 1)]
    [InlineData("upgradeIncomeCountValue", "-1", 1)]
    [InlineData("upgradeIncomeCountValue", "2147483647", MarketController.MaxListCount)]
    public void A_remote_list_count_out_of_range_is_clamped_with_one_warning_naming_the_key(string key, string value, int entries)
    {
        // Doubled braces give literal ones, so the first row sends {"upgradeShellCount":0}.
        using var h = Level2($"{{\"{key}\":{value}}}");
        var market = h.Find<GameManager>().marketController;
        int count = key switch
        {
            "upgradeShellCount" => market.startIndexMarketButton!.priceListSo.list.Count,
            "upgradeIncomeCount" => market.incomeMarketButton!.priceListSo.list.Count,
            _ => market.incomeMultiplierList.list.Count,
        };
        Assert.Equal(entries, count);
        // The quotes are part of the match: without them a warning about upgradeIncomeCountValue
        // would also count for upgradeIncomeCount.
        Assert.Single(Warnings(h), w => w.Contains($"\"{key}\""));
        Assert.Equal(GameStates.Market, h.Find<GameManager>().GameState);
    }

    [Theory]
    [InlineData("0", GameManager.MinPlayerSpeed)]
    [InlineData("-3", GameManager.MinPlayerSpeed)]
    [InlineData("1e9", GameManager.MaxPlayerSpeed)]
    public void A_player_speed_that_would_never_end_the_level_is_clamped_with_a_warning(string value, float speed)
    {
        using var h = Level2($"{{\"playerSpeed\":{value}}}");
        Assert.Equal(speed, h.Find<GameManager>().playerController.GetVerticalSpeed());
        Assert.Single(Warnings(h), w => w.Contains("\"playerSpeed\""));
    }

    [Fact]
    public void A_level_number_at_the_largest_int_stays_there_after_a_win()
    {
        // One more than int.MaxValue would wrap to a negative level. Firing the signal by hand
        // wins the level without playing it.
        using var h = Level2("{}", g => g.Prefs.LevelIndex = int.MaxValue);
        h.SceneContainer.Resolve<SignalBus>().Fire(new LevelFinishedSignal { GainedCoins = 0 });
        Assert.Equal(int.MaxValue, h.Prefs.LevelIndex);
    }

    [Fact]
    public void A_saved_upgrade_level_below_zero_starts_the_level_at_level_zero()
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        store.SetString("PreferencesData", "{\"LevelIndex\":2,\"IsFirstRun\":false,\"StartIndexLevel\":-4,\"IncomeLevel\":-2}");
        using var h = new GameHarness(o => o.AdsMode = "never", store: store);
        h.ToGame();
        h.Step(5);
        var market = h.Find<GameManager>().marketController;
        Assert.Equal(0, market.Data.StartIndexLevel);
        Assert.Equal(0, market.Data.IncomeLevel);
        // The label counts from one, so stored level 0 reads "1".
        Assert.Equal("1", market.startIndexMarketButton!.levelText.Text);
    }
}
