/*
 * Exercises the temporary shell offer from remote settings to analytics events. Each test builds
 * an `OfferWorld` whose JSON comes from `Remote`, then presses the claim button, starts the run or
 * buys an upgrade, and checks the shell count, the shown shells, the saved index and the event
 * sequence. Shown shells stay out of `GetShellCount` until a video is watched to the end. A run
 * started with the offer unclaimed rejects it.
 */
using Shellstack.Game.Ads;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Ads;

public sealed class TemporaryShellOfferTests
{
    /// <summary>
    /// Both lists go into the JSON as raw quoted text, so spaces and non-numeric entries reach the
    /// game's own parsing. `left` selects the side button; false places the offer over the
    /// character.
    /// </summary>
    private static string Remote(string list, bool left = true, string levels = "2") =>
        "{\"temporaryShellLevelList\":\"" + levels + "\",\"temporaryShellList\":\"" + list + "\",\"useLeftSideButton\":" + (left ? "true" : "false") + "}";

    private static StackController Stack(OfferWorld w) => w.Gm.playerController.StackController;

    [Fact]
    public void A_saved_index_past_the_list_is_clamped_saved_and_offers_the_last_amount()
    {
        using var w = new OfferWorld(2, Remote("3,5,8"), prefs: p => p.TemporaryShellAdIndex = 7);
        // Three amounts allow indexes 0 to 2, so 7 becomes 2 and selects the amount 8. `Reread`
        // then shows that the clamped value was saved as well as held in memory.
        Assert.Equal(2, w.Prefs.TemporaryShellAdIndex);
        Assert.Equal(2, w.Reread().TemporaryShellAdIndex);
        Assert.Equal(8, w.AdButton.TemporaryShellCount);
        var button = w.AdButton.temporaryShellButton;
        Assert.True(button.buttonGoOnLeft.ActiveSelf);
        Assert.Equal("+8 lvl", button.buttonGoOnLeftText.Text);
        Assert.Equal("+8 lvl", button.buttonGoOnLeftShadowText.Text);
        Assert.Equal(new[] { "rw_temporary_shell_offer" }, w.Events("rw_temporary_shell"));
        // While the offer is up the market buttons do not beat.
        Assert.False(w.Gm.marketController.incomeMarketButton!.IsBeating);
        Assert.False(w.Gm.marketController.startIndexMarketButton!.IsBeating);
    }

    [Theory]
    [InlineData("2", "3,5", 3)]
    [InlineData("4,2", " 4 ,5", 4)]
    [InlineData("3", "3,5", 0)] // not this level
    [InlineData("2", "x,5", 0)] // not a whole number: no offer
    [InlineData("2", "0", 0)] // the default list offers no shells
    public void The_offer_needs_its_level_and_a_whole_amount(string levels, string list, int expectedCount)
    {
        using var w = new OfferWorld(2, Remote(list, levels: levels));
        Assert.Equal(expectedCount, w.AdButton.TemporaryShellCount);
        Assert.Equal(expectedCount > 0, w.AdButton.IsTemporaryShellButtonActive());
        Assert.Equal(expectedCount > 0, w.AdButton.temporaryShellButton.buttonGoOnLeft.ActiveSelf);
    }

    [Fact]
    public void Over_the_character_the_shells_show_before_the_tap_and_go_with_a_rejection_when_the_run_starts()
    {
        using var w = new OfferWorld(2, Remote("3", left: false));
        var button = w.AdButton.temporaryShellButton;
        Assert.True(button.buttonGoOnCharacter.ActiveSelf);
        Assert.Equal("3 LEVEL", button.buttonGoOnCharacterText.Text);
        Assert.Equal(3, Stack(w).TemporaryShells.Count);
        Assert.Equal(1, w.Gm.GetShellCount()); // shown, not counted
        w.Step(30);
        float half = button.buttonGoOnCharacter.Transform.LocalScale.X;
        // A scale of exactly 1 would mean the sign is not pulsing, so the lower bound sits just
        // above it.
        Assert.InRange(half, 1.01f, 1.1f);

        w.Gm.StartGame();
        Assert.False(button.buttonGoOnCharacter.ActiveSelf);
        // Starting the run hides the shells but leaves the count at 1, since they were never added
        // to it.
        Assert.All(Stack(w).TemporaryShells, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal(1, w.Gm.GetShellCount());
        Assert.Equal(new[] { "rw_temporary_shell_offer", "rw_temporary_shell_reject" }, w.Events("rw_temporary_shell"));
    }

    [Fact]
    public void A_watched_offer_adds_the_shells_for_real_and_moves_on_to_the_next_amount()
    {
        using var w = new OfferWorld(2, Remote("3,5", left: false));
        OfferWorld.Press(w.AdButton.temporaryShellButton.ActiveClaimButton);
        Assert.False(w.AdButton.temporaryShellButton.buttonGoOnCharacter.ActiveSelf);
        w.WatchToTheEnd();
        // One starting shell plus the offered 3 makes 4. The shown list empties because those
        // shells now belong to the stack, and the index moves from 0 to 1, where the next amount
        // is 5.
        Assert.Equal(4, w.Gm.GetShellCount());
        Assert.Empty(Stack(w).TemporaryShells);
        Assert.Equal(1, w.Reread().TemporaryShellAdIndex);
        w.Gm.StartGame();
        // Starting the run must neither take the earned shells away nor add them twice, and the
        // events below must hold no rejection.
        Assert.Equal(4, w.Gm.GetShellCount());
        Assert.Equal(new[] { "rw_temporary_shell_offer", "rw_temporary_shell_accept", "rw_temporary_shell_claim" }, w.Events("rw_temporary_shell"));
    }

    [Theory]
    [InlineData(false, "rw_temporary_shell_skip")]
    [InlineData(true, "rw_temporary_shell_fail")]
    public void A_claim_without_a_watched_video_adds_nothing_keeps_the_index_and_is_not_a_rejection(bool unavailable, string outcome)
    {
        using var w = new OfferWorld(2, Remote("3,5"));
        if (unavailable) w.Network.SetRewardedAvailable(false);
        OfferWorld.Press(w.AdButton.temporaryShellButton.ActiveClaimButton);
        // With no video available the press fails at once, so there is nothing to skip.
        if (!unavailable) w.SkipTheVideo();
        Assert.Equal(1, w.Gm.GetShellCount());
        Assert.Equal(0, w.Prefs.TemporaryShellAdIndex);
        // The run start is where an unanswered offer is rejected, so it is needed to prove that an
        // accepted one is not.
        w.Gm.StartGame();
        Assert.Equal(new[] { "rw_temporary_shell_offer", "rw_temporary_shell_accept", outcome }, w.Events("rw_temporary_shell"));
    }

    [Fact]
    public void A_start_upgrade_while_the_shells_are_shown_keeps_them_shown_above_the_new_top()
    {
        using var w = new OfferWorld(2, Remote("2", left: false), prefs: p => p.Coins = 5000);
        w.Gm.marketController.UpgradeStartIndex(500);
        // The two counts of 2 have different sources: one starting shell plus the upgrade here,
        // and the offered amount on the next line.
        Assert.Equal(2, w.Gm.GetShellCount());
        Assert.Equal(2, Stack(w).TemporaryShells.Count);
        Assert.All(Stack(w).TemporaryShells, s => Assert.True(s.GameObject.ActiveSelf));
    }
}
