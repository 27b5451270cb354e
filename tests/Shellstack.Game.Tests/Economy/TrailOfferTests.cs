/*
 * Follows the trail offer from a won level through to what is left in storage. WinToTheTrailOffer
 * wins a level and waits for the result popup's bar to reach 100, at which point the offer opens
 * and the result popup is hidden. Each test then claims or refuses, and compares the rewarded-ad
 * events in order. Saved values are checked through Reread, not through the preferences the game
 * is using.
 */
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Game.Tests.Ads;

namespace Shellstack.Game.Tests.Economy;

public sealed class TrailOfferTests
{
    /// <summary>Wins the level and steps until the won-level popup's bar has filled.</summary>
    private static LevelFinishedPopupView WinToTheTrailOffer(OfferWorld w)
    {
        w.Gm.StartGame();
        w.Gm.OnPlayerTriggerFinishLine();
        w.Gm.playerController.OnTriggerFinishWallObstacle(1000);
        // The result popup comes up within these frames. The second wait of 62 lets its bar fill,
        // and the offer opens after that.
        w.Step(62);
        var popup = Assert.IsType<LevelFinishedPopupView>(w.H.Scene<GameScene>().PopupController.ActivePopupView);
        Assert.Equal(100f, popup.TrailData!.NewPercentage);
        w.Step(62);
        return popup;
    }

    [Fact]
    public void A_trail_at_a_hundred_percent_is_offered_and_a_taken_trail_is_in_storage_at_once()
    {
        using var w = new OfferWorld(2);
        var popup = WinToTheTrailOffer(w);
        var offer = w.Offers.trailPopup;
        Assert.True(offer.IsOpen);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(GameSprites.TrailIcon(TrailTypes.Checker), offer.unWindowedTrailMesh!.Sprite);
        // The sequence moved on when the level was won, whatever the player does with the offer.
        Assert.Equal(1, w.Reread().CurrentTrailProgressData.Index);

        OfferWorld.Press(offer.ClaimButton);
        // Pressing claim brings the result popup back straight away, before the advertisement has
        // been watched; the reward is checked only after WatchToTheEnd.
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup._claimController.normalButton.Interactable);
        w.WatchToTheEnd();

        var stored = w.Reread();
        Assert.Equal(TrailTypes.Checker, stored.CurrentTrail);
        // The two start levels that come with a claimed trail, written at once.
        Assert.Equal(2, stored.StartIndexLevel);
        // The running controller and the stored record must agree, so the new trail needs no
        // reload to be in use.
        Assert.Equal(TrailTypes.Checker, w.Gm.trailController.CurrentTrail);
        Assert.Equal(new[] { "rw_trail_offer", "rw_trail_accept", "rw_trail_claim" }, w.Events("rw_trail"));
    }

    [Fact]
    public void The_trail_controller_writes_its_progress_and_a_taken_trail_to_storage_itself()
    {
        using var w = new OfferWorld(2);
        var trails = w.Gm.trailController;
        // Calls the controller directly, so no level flow can do the saving for it. Each call is
        // followed by a reread: LevelCount 1 after the win, then the trail, then Index 1.
        trails.IncreasePlayedLevelCount();
        Assert.Equal(1, w.Reread().CurrentTrailProgressData.LevelCount);
        trails.ActivateActivableTrail();
        // No other saving write came after it: a program ended here keeps the trail.
        Assert.Equal(TrailTypes.Checker, w.Reread().CurrentTrail);
        trails.IncreaseCurrentTrailProgressIndex();
        Assert.Equal(1, w.Reread().CurrentTrailProgressData.Index);
    }

    [Fact]
    public void Without_advertisements_the_trail_is_still_offered_and_its_claim_fails_at_once()
    {
        using var w = new OfferWorld(2, ads: "never");
        var popup = WinToTheTrailOffer(w);
        Assert.True(w.Offers.trailPopup.IsOpen);
        // No advertisement is watched here: the press itself ends in the fail event, the result
        // popup returns, and neither the trail nor the start levels are granted.
        OfferWorld.Press(w.Offers.trailPopup.ClaimButton);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(TrailTypes.Default, w.Reread().CurrentTrail);
        Assert.Equal(0, w.Reread().StartIndexLevel);
        Assert.Equal(new[] { "rw_trail_offer", "rw_trail_accept", "rw_trail_fail" }, w.Events("rw_trail"));
    }

    [Fact]
    public void Refusing_the_trail_brings_the_result_back_and_keeps_the_trail_in_use()
    {
        using var w = new OfferWorld(2);
        var popup = WinToTheTrailOffer(w);
        w.Step(185);
        OfferWorld.Press(w.Offers.trailPopup.NoThanksButton);
        Assert.True(popup.GameObject.ActiveSelf);
        // A refusal leaves the chosen trail as it was and logs a reject, with no accept event
        // before it.
        Assert.Equal(TrailTypes.Default, w.Reread().CurrentTrail);
        Assert.Equal(new[] { "rw_trail_offer", "rw_trail_reject" }, w.Events("rw_trail"));
    }
}
