/*
 * Checks the rewarded offers in the real game scene: which levels open which popup, what a
 * watched, skipped, failed or refused video grants, and which analytics events follow. Most tests
 * build an OfferWorld on a saved level with a small remote configuration, press a popup button,
 * drive the simulated network's video and then compare market data and event names. The
 * configuration has to be given when the world is built, because listed offers are already open
 * when its constructor returns. A second class holds the shipped example configuration against the
 * keys that the game's classes declare.
 */
using Shellstack.Game.Ads;
using Shellstack.Game.Flow;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Tests.Ads;

public sealed class OfferPopupTests
{
    /// <summary>
    /// Joins the pieces without escaping, so neither may hold a quote or a backslash. The result is
    /// an object with one text value, such as {"k":"3,5"}.
    /// </summary>
    private static string Json(string key, string list) => "{\"" + key + "\":\"" + list + "\"}";

    [Theory]
    [InlineData("3,5,7", 5, "always", true)]
    [InlineData("5", 5, "always", true)]
    [InlineData("3, 5, 7", 5, "always", false)] // the pieces are not trimmed: " 5" is not level 5
    [InlineData("3,5,7", 4, "always", false)]
    [InlineData("05", 5, "always", false)]
    [InlineData("3,5,7", 5, "never", false)] // no video ready, no offer
    public void A_pre_run_offer_opens_only_on_a_level_its_list_names_exactly_with_a_video_ready(string list, int level, string ads, bool opens)
    {
        using var w = new OfferWorld(level, Json(AdPopupController.DoubleShellLevelKey, list), ads, startIndexLevel: 3);
        Assert.Equal(opens, w.Offers.doubleShellPopup.IsOpen);
        Assert.False(w.Offers.doubleIncomePopup.IsOpen);
        if (!opens) return;
        var labels = w.Offers.doubleShellPopup.unWindowedLabels;
        // The shell count is one more than the start level, so start level 3 shows 4 shells, and
        // doubled 8.
        Assert.Equal("4", labels.currentCountText!.Text);
        Assert.Equal("8", labels.nextCountText!.Text);
    }

    [Fact]
    public void Without_a_remote_configuration_no_offer_is_made()
    {
        // The world's default configuration is an empty object, so no list can name level 5.
        using var w = new OfferWorld(5);
        Assert.False(w.Offers.IsAnyPopupOpen());
        Assert.Equal(0, w.AdButton.TemporaryShellCount);
    }

    [Fact]
    public void A_level_listed_for_two_offers_opens_both_at_once_and_a_tap_beside_them_does_not_start_the_run()
    {
        using var w = new OfferWorld(5, "{\"doubleIncomeLevelList\":\"5\",\"magnetBoosterLevelList\":\"3,5\"}");
        Assert.True(w.Offers.doubleIncomePopup.IsOpen);
        Assert.True(w.Offers.magnetBoostPopup.IsOpen);
        w.H.Runtime.Input.Tap(new System.Numerics.Vector2(20, 20));
        // Two frames let the tap be handled, so a state that is still Market means the tap was
        // kept from the run and is not just pending.
        w.Step(2);
        Assert.Equal(GameStates.Market, w.Gm.GameState);
    }

    /// <summary>
    /// How a claimed video ends: watched through, closed early, or not there when the claim is
    /// pressed.
    /// </summary>
    public enum Outcome { Finished, Skipped, Failed }

    [Theory]
    [InlineData(Outcome.Finished, 2, "rw_double_income_claim")]
    [InlineData(Outcome.Skipped, 0, "rw_double_income_skip")]
    [InlineData(Outcome.Failed, 0, "rw_double_income_fail")]
    public void Double_income_is_granted_only_for_a_video_watched_to_the_end(Outcome outcome, int incomeLevels, string lastEvent)
    {
        using var w = new OfferWorld(2, Json(AdPopupController.DoubleIncomeLevelKey, "2"));
        var popup = w.Offers.doubleIncomePopup;
        Assert.True(popup.IsOpen);
        // The video is withdrawn only after the popup has opened, since without one there would be
        // no offer to press. Nothing comes on screen in this case, so neither of the video helpers
        // below is called.
        if (outcome == Outcome.Failed) w.Network.SetRewardedAvailable(false);
        OfferWorld.Press(popup.ClaimButton);
        // The panel goes at once; what it grants waits for the video.
        Assert.False(popup.IsOpen);
        Assert.Equal(0, w.Gm.marketController.Data.IncomeLevel);
        if (outcome == Outcome.Finished) w.WatchToTheEnd();
        if (outcome == Outcome.Skipped) w.SkipTheVideo();

        Assert.Equal(incomeLevels, w.Gm.marketController.Data.IncomeLevel);
        // The accept event belongs to the press, so it is logged even if the video then fails or
        // is skipped. Only the third event tells the outcomes apart.
        Assert.Equal(new[] { "rw_double_income_offer", "rw_double_income_accept", lastEvent }, w.Events("rw_double_income"));
        // A kind that was never taken has no entry, which the lookup reads as 0.
        Assert.Equal(outcome == Outcome.Finished ? 1 : 0, w.Stats.OffersTaken.GetValueOrDefault(OfferKinds.DoubleIncome));
    }

    [Fact]
    public void No_thanks_shows_after_three_seconds_and_refuses_the_offer()
    {
        using var w = new OfferWorld(2, Json(AdPopupController.DoubleShellLevelKey, "2"));
        var popup = w.Offers.doubleShellPopup;
        // At 60 frames a second, 170 frames are about 2.8 s, so the button is still hidden. The 15
        // below bring it to about 3.1 s, past the three seconds, and Press would fail on a button
        // that is not active.
        w.Step(170);
        Assert.False(popup.NoThanksButton!.GameObject.ActiveSelf);
        w.Step(15);
        OfferWorld.Press(popup.NoThanksButton);

        Assert.False(popup.IsOpen);
        Assert.Equal(AdOverlayKind.None, w.Network.Showing);
        Assert.Equal(new[] { "rw_double_shell_offer", "rw_double_shell_reject" }, w.Events("rw_double_shell"));
        Assert.Equal(0, w.Gm.marketController.Data.StartIndexLevel);
    }

    [Fact]
    public void The_windowed_switch_shows_every_offer_in_its_framed_layout()
    {
        using var w = new OfferWorld(2, "{\"useWindowedPopup\":true,\"shieldBoosterLevelList\":\"2\"}");
        var popup = w.Offers.shieldBoostPopup;
        // The popup carries both layouts and Panel is the one in use. The other must be inactive,
        // or both would be on screen.
        Assert.Same(popup.windowedPanel, popup.Panel);
        Assert.True(popup.windowedPanel.GameObject.ActiveSelf);
        Assert.False(popup.unWindowedPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Double_shells_double_the_start_count_one_level_at_a_time()
    {
        using var w = new OfferWorld(2, Json(AdPopupController.DoubleShellLevelKey, "2"), startIndexLevel: 2);
        var raised = new List<int>();
        // Attached before the press, so that each step of the grant is caught; one jump to level 5
        // would leave a single entry.
        w.Gm.marketController.OnStartIndexChanged += raised.Add;
        OfferWorld.Press(w.Offers.doubleShellPopup.ClaimButton);
        w.WatchToTheEnd();
        // Start level 2 is three shells. Doubled that is six, which is start level 5, so the grant
        // takes the three steps 3, 4 and 5.
        Assert.Equal(new[] { 3, 4, 5 }, raised);
        Assert.Equal(6, w.Gm.GetShellCount());
        Assert.Equal(new[] { "rw_double_shell_offer", "rw_double_shell_accept", "rw_double_shell_claim" }, w.Events("rw_double_shell"));
    }

    [Fact]
    public void Extra_shells_default_to_two_shown_as_plus_two_and_granted_one_level_at_a_time()
    {
        using var w = new OfferWorld(2, Json(AdPopupController.ExtraShellLevelKey, "2"), startIndexLevel: 1);
        var labels = w.Offers.extraShellPopup.unWindowedLabels;
        // Start level 1 gives 2 shells, and the configuration sets no shell count, so the default
        // of 2 is added: 2 + 2 = 4.
        Assert.Equal("2", labels.currentCountText!.Text);
        Assert.Equal("+2", labels.extraCountText!.Text);
        Assert.Equal("4", labels.nextCountText!.Text);
        var raised = new List<int>();
        w.Gm.marketController.OnStartIndexChanged += raised.Add;
        OfferWorld.Press(w.Offers.extraShellPopup.ClaimButton);
        w.WatchToTheEnd();
        Assert.Equal(new[] { 2, 3 }, raised);
        Assert.Equal(4, w.Gm.GetShellCount());
        // Granted in this level's record; saved with the coins when the level ends.
        Assert.Equal(1, w.Prefs.StartIndexLevel);
    }

    [Fact]
    public void The_greater_than_signs_pulse_green_one_after_another_and_come_back()
    {
        using var w = new OfferWorld(2, Json(AdPopupController.DoubleShellLevelKey, "2"));
        var signs = w.Offers.doubleShellPopup.unWindowedLabels.greaterThanSigns;
        Assert.Equal(3, signs.Count);
        w.Step(18); // the first sign at its peak
        // At 18 frames, or 0.3 s, the first sign has grown fully while the second has not begun
        // its turn.
        Assert.True(signs[0].Transform.LocalScale.X > 1.15f);
        Assert.Equal(1f, signs[1].Transform.LocalScale.X, 3);
        Assert.True(signs[0].Color.G > 0.9f && signs[0].Color.R < 0.5f, "green at the peak");
        // A round is three signs of 0.9 s each (0.3 up, 0.3 back, 0.3 still); in the pause of the
        // first sign two rounds later every sign is back at its size.
        w.Step(369 - 18);
        // A round lasts 2.7 s, or 162 frames. Frame 369 is 45 frames past two rounds, so 0.75 s
        // into the first sign's turn, inside its still part from 0.6 s to 0.9 s.
        Assert.All(signs, s => Assert.Equal(1f, s.Transform.LocalScale.X, 2));
    }

    [Theory]
    [InlineData(AdPopupController.ShieldBoosterLevelKey, OfferKinds.Shield)]
    [InlineData(AdPopupController.GhostBoosterLevelKey, OfferKinds.Ghost)]
    [InlineData(AdPopupController.MagnetBoosterLevelKey, OfferKinds.Magnet)]
    public void A_boost_offer_arms_its_boost_only_when_the_video_is_watched(string key, string kind)
    {
        using var w = new OfferWorld(2, Json(key, "2"));
        var boosts = w.Gm.playerController.boostController!;
        // The last arm takes whatever is not shield or ghost, so a further kind in the rows needs
        // its own arm here.
        var popup = kind switch { OfferKinds.Shield => w.Offers.shieldBoostPopup, OfferKinds.Ghost => w.Offers.ghostBoostPopup, _ => w.Offers.magnetBoostPopup };
        OfferWorld.Press(popup.ClaimButton);
        // The video is still running, so the press alone must not have armed anything.
        Assert.Null(boosts.ArmedBoost);
        w.WatchToTheEnd();
        Assert.Equal(kind, boosts.ArmedBoost);
        // The boost offers report nothing.
        Assert.Empty(w.Events("rw_" + kind));
    }

    [Fact]
    public void A_skipped_boost_video_arms_nothing()
    {
        using var w = new OfferWorld(2, Json(AdPopupController.ShieldBoosterLevelKey, "2"));
        OfferWorld.Press(w.Offers.shieldBoostPopup.ClaimButton);
        w.SkipTheVideo();
        Assert.Null(w.Gm.playerController.boostController!.ArmedBoost);
    }

    [Fact]
    public void A_claimed_shape_is_owned_in_use_and_in_storage_at_once_with_two_start_levels()
    {
        using var w = new OfferWorld(2);
        int closed = 0;
        w.Gm.shellShapeController.ChangeShells(ShellShapes.Star);
        // This offer is opened by a direct call for the shape in use, not by a level list, which
        // is why the world needs no configuration.
        w.Offers.ShowShellShapePopup(ShellShapes.Star, () => closed++);
        Assert.True(w.Offers.shellShellPopup.unWindowedShellList.GetValue(ShellShapes.Star)!.ActiveSelf);
        Assert.False(w.Offers.shellShellPopup.unWindowedShellList.GetValue(ShellShapes.Heart)!.ActiveSelf);
        OfferWorld.Press(w.Offers.shellShellPopup.ClaimButton);
        // The close callback comes with the press, before the video has been watched, so it says
        // nothing about whether the shape was granted.
        Assert.Equal(1, closed);
        w.WatchToTheEnd();

        // Reread opens the stored record afresh, so these values prove that the claim was written
        // out and not only held in memory. Extra shells differ: they are not stored until the
        // level ends.
        var stored = w.Reread();
        Assert.Contains(ShellShapes.Star, stored.OwnedShellShapes);
        Assert.Equal(ShellShapes.Star, stored.LastUsedAndOwnedShellShape);
        Assert.Equal(2, stored.StartIndexLevel);
        Assert.Equal(new[] { "rw_shape_offer", "rw_shape_accept", "rw_shape_claim" }, w.Events("rw_shape"));
    }

    [Fact]
    public void A_won_level_with_an_unowned_shape_offers_it_before_the_result_and_the_result_waits_for_it()
    {
        using var w = new OfferWorld(2);
        var gm = w.Gm;
        var finished = 0;
        w.H.SceneContainer.Resolve<Engine.Signals.SignalBus>().Subscribe<LevelFinishedSignal>(_ => finished++);
        gm.shellShapeController.ChangeShells(ShellShapes.Heart);
        // The run is driven by direct calls in the order a player would cause them: start, finish
        // line, then the finish wall that decides the win.
        gm.StartGame();
        gm.OnPlayerTriggerFinishLine();
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.Equal(LevelResult.Won, gm.Result);
        Assert.True(w.Offers.shellShellPopup.IsOpen);
        // Two seconds go by with the popup open and no finish signal. The 70 frames that follow
        // make 190, about 3.2 s, so that the No thanks button is there to press.
        w.Step(120);
        Assert.Equal(0, finished);
        w.Step(70);
        OfferWorld.Press(w.Offers.shellShellPopup.NoThanksButton);
        // The result comes about one second after the popup closes: not yet at 59 frames, but by
        // 62.
        w.Step(59);
        Assert.Equal(0, finished);
        w.Step(3);
        Assert.Equal(1, finished);
        Assert.DoesNotContain(ShellShapes.Heart, w.Prefs.OwnedShellShapes);
        Assert.Equal(new[] { "rw_shape_offer", "rw_shape_reject" }, w.Events("rw_shape"));
    }

    [Fact]
    public void A_won_level_in_an_owned_shape_goes_straight_to_the_result()
    {
        using var w = new OfferWorld(2);
        var gm = w.Gm;
        // No shape is chosen here, so the level is played in the one a fresh record starts with,
        // which counts as owned.
        gm.StartGame();
        gm.OnPlayerTriggerFinishLine();
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.False(w.Offers.IsAnyPopupOpen());
    }
}

/// <summary>
/// Compares the example file with the keys in both directions, so that neither can gain or lose a
/// level list unnoticed.
/// </summary>
public sealed class ExampleRemoteConfigTests
{
    /// <summary>
    /// Taken from the constants of the classes that own the keys, so a renamed key is followed
    /// here. A new remote key has to be added before the example may name it.
    /// </summary>
    private static readonly string[] KnownKeys =
    {
        LevelLoaderSystem.LevelListKey,
        AdPopupController.DoubleIncomeLevelKey, AdPopupController.ShieldBoosterLevelKey, AdPopupController.GhostBoosterLevelKey,
        AdPopupController.MagnetBoosterLevelKey, AdPopupController.DoubleShellLevelKey, AdPopupController.ExtraShellLevelKey,
        AdPopupController.ShellCountKey, AdPopupController.UseWindowedPopup,
        AdButtonController.TemporaryShellLevelList, AdButtonController.TemporaryShellList, AdButtonController.UseLeftSideButton,
        LevelLoaderSystem.StarLevelListKey, LevelLoaderSystem.HeartLevelListKey, LevelLoaderSystem.TriangleLevelListKey,
        LevelLoaderSystem.DiamondLevelListKey, LevelLoaderSystem.CylinderLevelListKey,
    };

    [Fact]
    public void The_shipped_example_names_only_keys_the_game_reads_and_turns_every_offer_and_lens_on()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "remote-config.example.json");
        var text = File.ReadAllText(path);
        // The example may contain comments, which the parser rejects unless it is told to skip
        // them.
        using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.All(keys, k => Assert.Contains(k, KnownKeys));
        // Only keys ending in LevelList must be present; the other known keys may be left out.
        foreach (var key in KnownKeys.Where(k => k.EndsWith("LevelList", StringComparison.Ordinal)))
        {
            Assert.Contains(key, keys);
            var list = doc.RootElement.GetProperty(key).GetString()!;
            // An empty piece, as in "2,,3", does not parse and fails, and so does a list that
            // names level 1.
            Assert.True(list.Split(',').All(p => int.TryParse(p, out int n) && n >= 2), $"{key}: \"{list}\"");
        }
        // The level list stays within the shipped levels, so the game reads it.
        var levels = doc.RootElement.GetProperty(LevelLoaderSystem.LevelListKey).GetString()!.Split(',');
        var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "LevelPaths.json")))
            .RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        // Membership alone would let a repeated level through. With three shipped levels,
        // "1,2,3,3" names only known ones but is longer than the set.
        Assert.True(levels.Length <= shipped.Count);
        Assert.All(levels, l => Assert.Contains(l, shipped));
    }
}
