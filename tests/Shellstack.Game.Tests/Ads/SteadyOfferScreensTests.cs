/*
 * Checks that long-lived offer screens and the open shop allocate nothing per frame. Each test
 * builds an `OfferWorld`, opens the screens, steps until the opening has settled, and only then
 * measures 120 single steps through `AllocatedOver`. The order matters, because allocations made
 * while opening would count against the steady state.
 */
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Ads;

/// <summary>Offers and the shop may stay on screen for long: their frames must make no garbage.</summary>
public sealed class SteadyOfferScreensTests
{
    private static long AllocatedOver(OfferWorld w, int frames) => SteadyAllocation.Over(() => w.Step(1), frames);

    [Fact]
    public void Open_pre_run_offers_with_their_pulsing_signs_and_the_floating_shell_button_allocate_nothing()
    {
        using var w = new OfferWorld(2, "{\"doubleShellLevelList\":\"2\",\"extraShellLevelList\":\"2\",\"magnetBoosterLevelList\":\"2\"," +
                                        "\"temporaryShellLevelList\":\"2\",\"temporaryShellList\":\"3\",\"useLeftSideButton\":false}");
        // Without this check, popups that failed to open would let the zero-allocation assertion
        // pass on an empty screen.
        Assert.True(w.Offers.doubleShellPopup.IsOpen && w.Offers.extraShellPopup.IsOpen && w.Offers.magnetBoostPopup.IsOpen);
        w.Step(240); // past the no-thanks delay
        Assert.True(w.Offers.doubleShellPopup.NoThanksButton!.GameObject.ActiveSelf);
        Assert.Equal(0, AllocatedOver(w, 120));
    }

    [Fact]
    public void The_open_shop_allocates_nothing()
    {
        using var w = new OfferWorld(2, prefs: p => p.OwnedShellShapes.Add(Shared.ShellShapes.Heart));
        w.Gm.shopController.ToggleIsActive();
        w.Step(60);
        Assert.Equal(0, AllocatedOver(w, 120));
    }
}
