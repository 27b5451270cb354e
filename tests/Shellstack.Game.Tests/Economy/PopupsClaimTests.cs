/*
 * Drives the coin-claim block of the won-level and lost-level popups through the real game scene,
 * from opening the popup to the next-level signal. Each test builds its own PopupsTestKit, sets
 * whether a rewarded video is available, opens a popup and then moves time on by whole frames. The
 * frame counts sit just around the waits they check, with 60 frames to the second: 28 and 32
 * frames bracket half a second, 178 and 182 bracket three seconds. Results are read from three
 * places: the saved coin balance, the count of next-level signals, and the analytics lines written
 * since the popup opened.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Economy;

namespace Shellstack.Game.Tests.Economy;

public sealed class PopupsClaimTests
{
    /// <summary>
    /// Two zones that meet at 0, each given as left edge, right edge and multiplier. The left half
    /// pays x2 and the right half x3, so a test knows the multiplier from the sign of the pointer's
    /// position.
    /// </summary>
    private static readonly PointerArea[] TwoZones = { new(-1f, 0f, 2), new(0f, 1f, 3) };

    /// <summary>
    /// With 40 coins earned, the button must read 80 on the left half and 120 on the right. The
    /// press lands on x3, so the balance grows by 80, which is 120 less the 40 already shown as
    /// earned, while the transaction reports the full 120.
    /// </summary>
    [Fact]
    public void Claim_pays_the_zone_under_the_pointer_and_reports_the_transaction()
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        int saved = kit.Prefs.Coins;
        int level = kit.Prefs.LevelIndex;
        // The zones are replaced in the callback that runs before InitWithData, so the claim block
        // has them from the moment it is set up.
        var view = kit.ShowFinished(40, null, v => v._claimController.pointerAreas = TwoZones);
        var claim = view._claimController;

        // The pointer starts on the left: the x2 zone.
        kit.Step(10);
        Assert.InRange(claim.PointerWorldX, -1f, -0.01f);
        Assert.Equal("80", claim.adButtonText.Text);
        // Moves on until the pointer is well inside the x3 half. The limit of 60 frames keeps a
        // stuck pointer from looping for ever, and the range check that follows then fails.
        for (int i = 0; i < 60 && claim.PointerWorldX < 0.5f; i++) kit.Step();
        Assert.InRange(claim.PointerWorldX, 0.5f, 1f);
        Assert.Equal("120", claim.adButtonText.Text);
        Assert.Equal("40", claim.earnedCoinText.Text);

        claim.adButton.Click();
        // The press must freeze the pointer, because its place decides the multiplier. The
        // position is kept here and compared again after 28 frames.
        float stoppedAt = claim.PointerWorldX;
        Assert.False(PopupsTestKit.Visible(claim.adButton));
        Assert.False(PopupsTestKit.Visible(claim.normalButton));
        kit.Step(28);
        Assert.Equal(stoppedAt, claim.PointerWorldX);
        Assert.Equal(AdOverlayKind.None, kit.Network.Showing); // half a second before the advertisement
        kit.Step(4);
        Assert.Equal(AdOverlayKind.RewardedVideo, kit.Network.Showing);
        // Showing the video pays nothing yet; the coins come only once it has ended.
        Assert.Equal(saved, kit.Prefs.Coins);

        kit.StepUntilNoAd();
        Assert.Equal(saved + 80, kit.Prefs.Coins);
        Assert.Equal(1, kit.NextLevelCount);
        var lines = kit.AnalyticsSincePopup();
        var started = Assert.Single(PopupsTestKit.ClaimEvents(lines));
        Assert.Equal(level, started.GetProperty("level").GetInt32());
        var transaction = Assert.Single(PopupsTestKit.ClaimTransactions(lines));
        Assert.Equal(level, transaction.GetProperty("level").GetInt32());
        Assert.Equal(120, transaction.GetProperty("amount").GetInt32());
        Assert.Equal(saved + 80, transaction.GetProperty("balance").GetInt32());
        Assert.Equal("claimx3", transaction.GetProperty("source").GetString());
        Assert.Equal("coin", transaction.GetProperty("currency").GetString());
    }

    /// <summary>
    /// The balance starts 10 below int.MaxValue, and even the x2 zone adds 40 (80 less 40). A plain
    /// int addition would wrap to a negative balance, so the sum has to stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void A_claim_on_a_balance_at_the_top_of_the_saved_field_stays_there_instead_of_wrapping()
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        kit.Prefs.Coins = int.MaxValue - 10;
        var view = kit.ShowFinished(40, null, v => v._claimController.pointerAreas = TwoZones);
        kit.Step(10);
        view._claimController.adButton.Click();
        kit.Step(40);
        kit.StepUntilNoAd();
        Assert.Equal(int.MaxValue, kit.Prefs.Coins);
    }

    /// <summary>
    /// Uses the popup's own zones instead of TwoZones and compares two separate things on each
    /// frame: the multiplier the controller picked, and the label of the zone drawn under the
    /// pointer. They must agree, or the player would be paid something other than what the bar
    /// shows.
    /// </summary>
    [Fact]
    public void The_pointer_sweeps_the_whole_bar_and_always_sits_in_the_drawn_zone_it_pays()
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        var claim = kit.ShowFailed(10)._claimController;
        var pointerRect = claim.pointer.GameObject.GetComponent<UiRect>()!;
        // Rectangles and labels are collected once, before the sweep, since only the pointer is
        // followed from frame to frame.
        var zones = new List<(Rect Rect, string Label)>();
        foreach (var child in claim.barGO.Transform.Children)
            if (child.Name.StartsWith("Zone", StringComparison.Ordinal))
                zones.Add((child.GameObject.GetComponent<UiRect>()!.GetRect(), child.GameObject.GetComponentInChildren<TextLabel>()!.Text));
        Assert.Equal(5, zones.Count);

        float minX = float.MaxValue, maxX = float.MinValue;
        int checkedFrames = 0;
        // 150 frames are two and a half seconds, enough for the pointer to reach both ends of the
        // bar.
        for (int frame = 0; frame < 150; frame++)
        {
            kit.Step();
            float x = claim.PointerWorldX;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            // From the first update on a zone is picked and the button shows its amount.
            Assert.Contains(claim.Multiplier, new[] { 2, 3, 4 });
            Assert.Equal((10 * claim.Multiplier).ToString(System.Globalization.CultureInfo.InvariantCulture), claim.adButtonText.Text);
            float drawnX = pointerRect.GetRect().Center.X;
            // Both comparisons are strict, so a pointer exactly on an edge counts as outside.
            // Assert.Single below also fails if two drawn zones overlap under the pointer.
            var under = zones.FindAll(z => drawnX > z.Rect.X && drawnX < z.Rect.X + z.Rect.Width);
            if (under.Count == 0) continue; // in the thin gap between two drawn zones
            Assert.Equal("x" + claim.Multiplier, Assert.Single(under).Label);
            checkedFrames++;
        }
        // The pointer has to come within 0.02 of each end and may pass it by no more than 0.001,
        // which leaves room for float rounding.
        Assert.InRange(minX, -1.001f, -0.98f);
        Assert.InRange(maxX, 0.98f, 1.001f);
        // Frames in a gap are skipped above, so without this count the test could pass with hardly
        // any label compared.
        Assert.True(checkedFrames > 120, $"only {checkedFrames} frames had the pointer over a zone");
    }

    /// <summary>
    /// With no rewarded video there is nothing to multiply: the fake bar replaces the real one and
    /// the continue button is there without the three-second wait.
    /// </summary>
    [Fact]
    public void Without_an_advertisement_the_fake_bar_and_continue_button_show_at_once()
    {
        using var kit = new PopupsTestKit(ads: "never");
        kit.Network.SetRewardedAvailable(false);
        int saved = kit.Prefs.Coins;
        var claim = kit.ShowFailed(25)._claimController;

        Assert.True(claim.fakeBarGO.ActiveSelf);
        Assert.False(claim.barGO.ActiveSelf);
        Assert.False(PopupsTestKit.Visible(claim.adButton));
        Assert.True(PopupsTestKit.Visible(claim.normalButton));
        Assert.False(PopupsTestKit.Visible(claim.noThanksButton));
        Assert.Equal("25", claim.earnedCoinText.Text);

        kit.Step();
        claim.normalButton.Click();
        // A second press on the same frame must not send a second next-level signal, which would
        // skip a level.
        claim.normalButton.Click();
        kit.Step(5);
        Assert.Equal(1, kit.NextLevelCount);
        // The 25 coins are only displayed; leaving by this button does not change the saved
        // balance.
        Assert.Equal(saved, kit.Prefs.Coins);
        Assert.Empty(PopupsTestKit.ClaimEvents(kit.AnalyticsSincePopup()));
    }

    /// <summary>
    /// The remote setting showNoThanks chooses which of the two buttons appears, never both. The
    /// 0.25 case proves that the wait ignores the time scale: 182 frames would be only about 0.76
    /// scaled seconds, yet the button must be there.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.25f)]
    public void The_way_on_without_the_bonus_appears_after_three_unscaled_seconds(bool showNoThanks, float timeScale)
    {
        using var kit = new PopupsTestKit(remoteConfigJson: showNoThanks ? "{\"showNoThanks\": true}" : "{}");
        kit.Network.SetRewardedAvailable(true);
        Time.TimeScale = timeScale;
        var claim = kit.ShowFailed(30)._claimController;

        Assert.True(PopupsTestKit.Visible(claim.adButton));
        // 178 frames are about 2.97 seconds, just short of the limit; the 4 frames further down
        // bring it to about 3.03.
        kit.Step(178);
        Assert.False(PopupsTestKit.Visible(claim.normalButton));
        Assert.False(PopupsTestKit.Visible(claim.noThanksButton));
        kit.Step(4);
        Assert.Equal(!showNoThanks, PopupsTestKit.Visible(claim.normalButton));
        Assert.Equal(showNoThanks, PopupsTestKit.Visible(claim.noThanksButton));

        // While the claim advertisement is prepared only the no-thanks button may stay.
        claim.adButton.Click();
        kit.Step();
        Assert.False(PopupsTestKit.Visible(claim.normalButton));
        Assert.Equal(showNoThanks, PopupsTestKit.Visible(claim.noThanksButton));
        Assert.Equal(0, kit.NextLevelCount);
    }

    /// <summary>
    /// Both outcomes must end alike, with one step to the next level, an unchanged balance and no
    /// claim in the analytics. They differ in how they are reached: a skip closes a video that is
    /// on screen, a failure has no video to show.
    /// </summary>
    [Theory]
    [InlineData(RewardedResult.Skipped)]
    [InlineData(RewardedResult.Failed)]
    public void A_skipped_or_failed_advertisement_goes_on_without_coins_or_claim_events(RewardedResult outcome)
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        int saved = kit.Prefs.Coins;
        var claim = kit.ShowFinished(50, null)._claimController;
        kit.Step(20);
        // Makes sure there was a bonus to lose; otherwise the unchanged balance below would prove
        // nothing.
        Assert.NotEqual(0, claim.MultipliedEarnedCoin);

        claim.adButton.Click();
        // The advertisement goes away between the press and the show: the network reports a failure.
        if (outcome == RewardedResult.Failed) kit.Network.SetRewardedAvailable(false);
        kit.Step(32);
        if (outcome == RewardedResult.Skipped)
        {
            Assert.Equal(AdOverlayKind.RewardedVideo, kit.Network.Showing);
            kit.Step(60);
            // PressClose must return true, so that the test cannot go on as if skipped when the
            // press was not taken.
            Assert.True(kit.Network.PressClose());
        }
        // A long run of frames, so that a late payment, a second signal or another advertisement
        // would still be caught.
        kit.Step(400);
        Assert.Equal(AdOverlayKind.None, kit.Network.Showing);
        Assert.Equal(saved, kit.Prefs.Coins);
        Assert.Equal(1, kit.NextLevelCount);
        var lines = kit.AnalyticsSincePopup();
        Assert.Empty(PopupsTestKit.ClaimEvents(lines));
        Assert.Empty(PopupsTestKit.ClaimTransactions(lines));
    }

    /// <summary>
    /// Covers the half second between the press on the claim button and the video. Leaving in that
    /// gap has to cancel the waiting advertisement, or it would open over the next level.
    /// </summary>
    [Fact]
    public void No_thanks_while_the_claim_waits_leaves_once_and_no_advertisement_follows()
    {
        using var kit = new PopupsTestKit(remoteConfigJson: "{\"showNoThanks\": true}");
        kit.Network.SetRewardedAvailable(true);
        var claim = kit.ShowFailed(30)._claimController;
        // 185 frames are past the three seconds, so the no-thanks button is already on screen when
        // it is needed.
        kit.Step(185);
        claim.adButton.Click();
        kit.Step(10);
        claim.noThanksButton.Click();
        // Only 10 of the roughly 30 waiting frames had passed at the press, so 120 more go far
        // beyond the moment the video would have opened.
        kit.Step(120);
        Assert.Equal(AdOverlayKind.None, kit.Network.Showing);
        Assert.Equal(1, kit.NextLevelCount);
        Assert.Empty(PopupsTestKit.ClaimEvents(kit.AnalyticsSincePopup()));
    }

    /// <summary>
    /// Zero coins are not treated as a missing reward: any multiplier gives 0, the balance stays as
    /// it was, and the claim event and a transaction with amount 0 are still sent.
    /// </summary>
    [Fact]
    public void A_lost_level_with_no_coins_still_offers_the_bar_and_a_claim_sends_both_events()
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        int saved = kit.Prefs.Coins;
        int level = kit.Prefs.LevelIndex;
        var claim = kit.ShowFailed(0)._claimController;
        Assert.True(claim.barGO.ActiveSelf);
        Assert.False(claim.fakeBarGO.ActiveSelf);
        Assert.True(PopupsTestKit.Visible(claim.adButton));
        kit.Step(20);
        Assert.Equal("0", claim.adButtonText.Text);

        claim.adButton.Click();
        kit.Step(32);
        kit.StepUntilNoAd();
        Assert.Equal(saved, kit.Prefs.Coins);
        Assert.Equal(1, kit.NextLevelCount);
        var lines = kit.AnalyticsSincePopup();
        Assert.Equal(level, Assert.Single(PopupsTestKit.ClaimEvents(lines)).GetProperty("level").GetInt32());
        var transaction = Assert.Single(PopupsTestKit.ClaimTransactions(lines));
        Assert.Equal(0, transaction.GetProperty("amount").GetInt32());
        Assert.Equal(saved, transaction.GetProperty("balance").GetInt32());
        // The zones are the popup's own here, so the expected source is built from the multiplier
        // the controller still holds after the claim.
        Assert.Equal("claimx" + claim.Multiplier, transaction.GetProperty("source").GetString());
    }
}
