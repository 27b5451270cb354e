using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Ads;

/// <summary>
/// A rewarded offer: a claim button at once and a no-thanks button after a few seconds. The
/// panel closes as soon as either is pressed; what the claim grants is decided later by the
/// advertisement's outcome, in the accept action.
/// </summary>
public class OfferPopup : Component
{
    /// <summary>Unscaled seconds before the no-thanks button shows.</summary>
    public const float NoThanksDelay = 3f;

    public PopUpPanel windowedPanel = null!;
    public PopUpPanel unWindowedPanel = null!;

    private GameObject? _panel;
    private Button? _noThanksButton;
    private Button? _claimButton;
    private Action? _accept;
    private Action? _reject;
    private Action? _onClosePopup;
    private Action? _claimPressed;
    private Action? _noThanksPressed;
    private Action? _showNoThanks;

    /// <summary>The panel in use is on screen.</summary>
    public bool IsOpen => _panel is { ActiveSelf: true };
    public Button? ClaimButton => _claimButton;
    public Button? NoThanksButton => _noThanksButton;
    /// <summary>The layout the popup was last shown in.</summary>
    public PopUpPanel? Panel { get; private set; }

    public void Show(bool useWindow, Action accept, Action? offer, Action? reject, Action? onClosePopup)
    {
        ArgumentNullException.ThrowIfNull(accept);
        var panel = useWindow ? windowedPanel : unWindowedPanel;
        var other = useWindow ? unWindowedPanel : windowedPanel;
        if (other != null && other != panel) other.GameObject.SetActive(false);
        Panel = panel;
        _panel = panel.GameObject;
        _claimButton = panel.GetClaimButton();
        _noThanksButton = panel.GetNoThanksButton();
        _noThanksButton.GameObject.SetActive(false);
        offer?.Invoke();

        _accept = accept;
        _reject = reject;
        _onClosePopup = onClosePopup;
        _claimPressed ??= OnClaimPressed;
        _noThanksPressed ??= OnNoThanksPressed;
        _showNoThanks ??= ShowNoThanksButton;
        _claimButton.RemoveAllListeners();
        _claimButton.OnClick += _claimPressed;
        _noThanksButton.RemoveAllListeners();
        _noThanksButton.OnClick += _noThanksPressed;

        _panel.SetActive(true);
        Tween.Kill(this);
        Tween.DelayedCall(NoThanksDelay, _showNoThanks).SetTarget(this);
    }

    private void ShowNoThanksButton()
    {
        if (IsOpen) _noThanksButton?.GameObject.SetActive(true);
    }

    private void OnClaimPressed()
    {
        if (!IsOpen) return;
        _accept?.Invoke();
        Close();
    }

    private void OnNoThanksPressed()
    {
        if (!IsOpen) return;
        _reject?.Invoke();
        Close();
    }

    private void Close()
    {
        Tween.Kill(this);
        _panel?.SetActive(false);
        var onClose = _onClosePopup;
        _onClosePopup = null;
        onClose?.Invoke();
    }

    protected override void OnDestroyed() => Tween.Kill(this);
}
