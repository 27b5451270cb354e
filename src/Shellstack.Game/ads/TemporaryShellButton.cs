/*
 * Shows an offer button in one of two forms and passes its press to the action the caller
 * supplied. Initialize switches on the chosen form, fills its text and wires its button, and for
 * the character form starts an endless pulse. That pulse is tagged with the character form's
 * transform, which is how DisableButtons and OnDestroyed find and stop it.
 */
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Ads;

/// <summary>The temporary-shell offer's button: at the left side of the screen, or floating over the character.</summary>
public sealed class TemporaryShellButton : Component
{
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 1f;

    public GameObject buttonGoOnLeft = null!;
    public GameObject buttonGoOnCharacter = null!;
    public Button claimButtonOnLeft = null!;
    public Button claimButtonOnCharacter = null!;
    public TextLabel buttonGoOnLeftText = null!;
    public TextLabel buttonGoOnLeftShadowText = null!;
    public TextLabel buttonGoOnCharacterText = null!;
    public TextLabel buttonGoOnCharacterShadowText = null!;

    private Action? _claimAction;
    private Action? _claimPressed;

    /// <summary>The claim button of the form on screen, if one is.</summary>
    public Button? ActiveClaimButton =>
        buttonGoOnLeft.ActiveSelf ? claimButtonOnLeft : buttonGoOnCharacter.ActiveSelf ? claimButtonOnCharacter : null;

    /// <summary>
    /// Switches on the chosen form but leaves the other as it is, so call DisableButtons before
    /// changing form. A count of "3" reads "+3 lvl" on the left and "3 LEVEL" on the character.
    /// </summary>
    public void Initialize(bool useLeftSideButton, Action claimAction, string temporaryShellCount)
    {
        _claimAction = claimAction;
        _claimPressed ??= OnClaimPressed;
        Button claim;
        if (useLeftSideButton)
        {
            buttonGoOnLeft.SetActive(true);
            buttonGoOnLeftText.Text = "+" + temporaryShellCount + " lvl";
            buttonGoOnLeftShadowText.Text = buttonGoOnLeftText.Text;
            claim = claimButtonOnLeft;
        }
        else
        {
            buttonGoOnCharacter.SetActive(true);
            buttonGoOnCharacterText.Text = temporaryShellCount + " LEVEL";
            buttonGoOnCharacterShadowText.Text = buttonGoOnCharacterText.Text;
            PlayAnimation();
            claim = claimButtonOnCharacter;
        }
        // Clearing first keeps repeated set-ups from running the action several times per press;
        // it also drops listeners added elsewhere.
        claim.RemoveAllListeners();
        claim.OnClick += _claimPressed;
    }

    private void OnClaimPressed() => _claimAction?.Invoke();

    /// <summary>
    /// Loops of -1 never finish by themselves, so the tween needs the target tag to be killed.
    /// </summary>
    public void PlayAnimation() =>
        buttonGoOnCharacter.Transform.Scale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(buttonGoOnCharacter.Transform);

    public void DisableButtons()
    {
        Tween.Kill(buttonGoOnCharacter.Transform);
        buttonGoOnLeft.SetActive(false);
        buttonGoOnCharacter.SetActive(false);
    }

    protected override void OnDestroyed() => Tween.Kill(buttonGoOnCharacter.Transform);
}
