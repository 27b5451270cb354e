/*
 * Adds two shell counts to the common offer popup: Show opens the offer through the base class and
 * then writes the counts into the labels of the chosen layout.
 */
using System.Globalization;

namespace Shellstack.Game.Ads;

/// <summary>The double start shells offer: the start count now and doubled.</summary>
public sealed class DoubleShellPopup : OfferPopup
{
    public CountPopupLabels windowedLabels = new();
    public CountPopupLabels unWindowedLabels = new();

    protected override void OnStart()
    {
        // Both layouts are started, since the one to be used is only known at Show.
        GreaterThanPulse.Start(windowedLabels.greaterThanSigns, this);
        GreaterThanPulse.Start(unWindowedLabels.greaterThanSigns, this);
    }

    public void Show(bool useWindow, Action accept, Action? offer, Action? reject, int currentShellCount, int nextShellCount, Action? onClosePopup)
    {
        Show(useWindow, accept, offer, reject, onClosePopup);
        var labels = useWindow ? windowedLabels : unWindowedLabels;
        // Labels are optional; a layout without one skips that count.
        if (labels.currentCountText != null) labels.currentCountText.Text = currentShellCount.ToString(CultureInfo.InvariantCulture);
        if (labels.nextCountText != null) labels.nextCountText.Text = nextShellCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The pulses loop without end and are owned by this popup, so they must be stopped here.
        Engine.Tweens.Tween.KillOwner(this);
    }
}
