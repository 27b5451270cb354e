/*
 * Checks the trail progress block of the won-level popup and its hold over the claim buttons. A
 * test opens the popup with a last and a new percentage, steps through the fill animation, and
 * compares the text, the fill amount and the state of the buttons. Only progress that ends at
 * exactly 100 is expected to lock the buttons while it fills; other values, or no trail data at
 * all, leave them free.
 */
using System.Globalization;
using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Economy;

public sealed class PopupsTrailProgressTests
{
    private static FinishedPopupTrailData Trail(float last, float next) => new()
    {
        ActivableTrail = TrailTypes.Checker,
        LastPercentage = last,
        NewPercentage = next,
        Sprite = GameSprites.TrailIcon(TrailTypes.Checker),
    };

    /// <summary>
    /// Reads whether the buttons accept a press, not whether they are on screen, so a button that
    /// is still hidden is checked as well.
    /// </summary>
    private static bool[] Interactable(MultiplierClaimController c) =>
        new[] { c.adButton.Interactable, c.normalButton.Interactable, c.noThanksButton.Interactable };

    /// <summary>
    /// Goes from 80 to 100 percent and looks twice: after 30 frames the fill is under way and the
    /// buttons are locked, after 62 it has ended and they are free.
    /// </summary>
    [Fact]
    public void Filling_to_a_whole_trail_keeps_the_claim_buttons_locked_until_the_fill_ends()
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        var view = kit.ShowFinished(40, Trail(80, 100));
        var claim = view._claimController;
        var progress = view.trailProgressUI;
        Assert.True(progress.trailProgressParent.ActiveInHierarchy);
        Assert.Equal(GameSprites.TrailIcon(TrailTypes.Checker), progress.image.Sprite);
        Assert.Equal(FillMethod.Vertical, progress.fill.FillMethod);
        Assert.All(Interactable(claim), Assert.False);

        kit.Step(30);
        Assert.All(Interactable(claim), Assert.False);
        Assert.InRange(progress.fill.FillAmount, 0.8f, 0.999f);
        Assert.InRange(float.Parse(progress.percentageText.Text.TrimEnd('%'), CultureInfo.InvariantCulture), 81f, 99f);
        // The fill stands for the mask's bottom padding.
        Assert.Equal(1f - progress.BottomPadding / TrailProgressUI.StartingValue, progress.fill.FillAmount, 4);

        kit.Step(32);
        Assert.All(Interactable(claim), Assert.True);
        Assert.Equal("100%", progress.percentageText.Text);
        Assert.Equal(0f, progress.BottomPadding, 4);
        Assert.Equal(1f, progress.fill.FillAmount, 4);
        // The press has to take effect, not just be allowed: a claim that starts hides its button.
        claim.adButton.Click();
        Assert.False(PopupsTestKit.Visible(claim.adButton));
    }

    /// <summary>
    /// The buttons are checked before, during and after the fill, so a short lock in between would
    /// show up too.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, "50%")]
    [InlineData(33f, 66f, "66%")]
    [InlineData(50f, 150f, "150%")] // a count lowered below the saved progress: no trail is complete
    public void Progress_that_does_not_end_on_a_whole_trail_leaves_the_buttons_pressable(float last, float next, string shown)
    {
        using var kit = new PopupsTestKit();
        kit.Network.SetRewardedAvailable(true);
        var view = kit.ShowFinished(40, Trail(last, next));
        var claim = view._claimController;
        Assert.All(Interactable(claim), Assert.True);
        kit.Step(30);
        Assert.All(Interactable(claim), Assert.True);
        kit.Step(40);
        Assert.All(Interactable(claim), Assert.True);
        Assert.Equal(shown, view.trailProgressUI.percentageText.Text);
        // The text may go past 100 but the picture cannot: 150 percent is written as 150% and
        // drawn as a fill of 1.
        Assert.Equal(Math.Min(1f, next / 100f), view.trailProgressUI.fill.FillAmount, 4);
    }

    [Fact]
    public void Without_trail_data_the_block_is_hidden_and_the_claim_still_works()
    {
        using var kit = new PopupsTestKit(ads: "never");
        kit.Network.SetRewardedAvailable(false);
        var view = kit.ShowFinished(12, null);
        Assert.False(view.trailProgressUI.trailProgressParent.ActiveSelf);
        Assert.All(Interactable(view._claimController), Assert.True);
        kit.Step();
        view._claimController.normalButton.Click();
        // No frame is stepped after the press, so the next-level signal must be sent during the
        // click itself.
        Assert.Equal(1, kit.NextLevelCount);
    }

    [Fact]
    public void The_percentage_text_is_the_rounded_whole_number_with_a_percent_sign()
    {
        using var kit = new PopupsTestKit();
        var progress = kit.ShowFinished(0, Trail(0, 0)).trailProgressUI;
        // 33.4 gives 33% and 33.5 gives 34%. The repeated 33.5 and the final drop from 150.2 to
        // 0.49 check that neither an unchanged nor a falling value leaves a wrong text behind.
        foreach (var p in new[] { 0f, 33.4f, 33.5f, 33.5f, 66.6f, 99.5f, 100f, 150.2f, 0.49f })
        {
            progress.UpdatePercentageText(p);
            Assert.Equal(p.ToString("0", CultureInfo.InvariantCulture) + "%", progress.percentageText.Text);
        }
        Assert.Equal(40f, progress.PercentageOfStartingValue(40f));
    }
}
