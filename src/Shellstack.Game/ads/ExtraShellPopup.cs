/*
 * Adds three numbers to the common offer popup: Show opens the offer through the base class, then
 * writes the count now, the extra shells and the count after into the chosen layout's labels.
 */
using System.Globalization;

namespace Shellstack.Game.Ads;

/// <summary>The extra start shells offer: the count now, "+" the extra shells, and the count after.</summary>
public sealed class ExtraShellPopup : OfferPopup
{
    public CountPopupLabels windowedLabels = new();
    public CountPopupLabels unWindowedLabels = new();

    protected override void OnStart()
    {
        GreaterThanPulse.Start(windowedLabels.greaterThanSigns, this);
        GreaterThanPulse.Start(unWindowedLabels.greaterThanSigns, this);
    }

    public void Show(bool useWindow, Action accept, Action? offer, Action? reject, Action? onClosePopup, int currentShellCount, int nextShellCount)
    {
        Show(useWindow, accept, offer, reject, onClosePopup);
        var labels = useWindow ? windowedLabels : unWindowedLabels;
        if (labels.currentCountText != null) labels.currentCountText.Text = currentShellCount.ToString(CultureInfo.InvariantCulture);
        // The extra is worked out from the two counts, so the three labels agree: 3 and 5 give
        // "+2".
        if (labels.extraCountText != null) labels.extraCountText.Text = "+" + (nextShellCount - currentShellCount).ToString(CultureInfo.InvariantCulture);
        if (labels.nextCountText != null) labels.nextCountText.Text = nextShellCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Stops the endless pulses started in OnStart, which would otherwise go on driving labels
        // of a destroyed popup.
        Engine.Tweens.Tween.KillOwner(this);
    }
}
