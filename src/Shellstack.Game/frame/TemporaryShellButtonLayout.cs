/*
 * Builds the offer's two buttons on the home view and wires them to their components. Build
 * creates an AdButtonController and a TemporaryShellButton under the managers transform, then
 * calls Form once for each button and stores the parts it hands back. Both buttons start inactive,
 * and nothing here switches them on.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;

using Shellstack.Game.Ads;

namespace Shellstack.Game.Frame;

/// <summary>The temporary-shell offer's two button forms on the waiting screen.</summary>
public static class TemporaryShellButtonLayout
{
    private static readonly Color Offer = Color.FromHex("#FF9F1C");

    public static AdButtonController Build(BaseView home, Transform managers)
    {
        // The two components sit on objects of their own under managers, so hiding a button does
        // not deactivate them.
        var controller = new GameObject("AdButtonController", managers).AddComponent<AdButtonController>();
        var button = new GameObject("TemporaryShellButton", managers).AddComponent<TemporaryShellButton>();
        controller.temporaryShellButton = button;

        // At the left side, under the settings and shop buttons.
        var left = Form(home.Transform, "ButtonGoOnLeft", 0f, 0f, 76, 300, 128, 118, out var leftClaim, out var leftText, out var leftShadow, 36);
        // Form returns the claim button's own object, so buttonGoOnLeft and claimButtonOnLeft are
        // the same object: activating one shows the other. The character form works the same way.
        button.buttonGoOnLeft = left;
        button.claimButtonOnLeft = leftClaim;
        button.buttonGoOnLeftText = leftText;
        button.buttonGoOnLeftShadowText = leftShadow;

        // Floating over the character, between the start text and the market.
        var onCharacter = Form(home.Transform, "ButtonGoOnCharacter", 0.5f, 0f, 0, 640, 230, 96, out var charClaim, out var charText, out var charShadow, 40);
        button.buttonGoOnCharacter = onCharacter;
        button.claimButtonOnCharacter = charClaim;
        button.buttonGoOnCharacterText = charText;
        button.buttonGoOnCharacterShadowText = charShadow;
        return controller;
    }

    /// <summary>
    /// Builds one button with an outline, a shadowed caption and an ad mark. The caption labels go
    /// out as parameters so that their text can be set later.
    /// </summary>
    private static GameObject Form(Transform parent, string name, float ax, float ay, float x, float y, float w, float h,
        out Button claim, out TextLabel text, out TextLabel shadow, float fontSize)
    {
        claim = UiFactory.Button(name, parent, ax, ay, x, y, w, h, Offer, "", fontSize);
        var image = claim.GetComponent<Image>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = SceneLayoutKit.Ink;
        var t = claim.Transform;
        // Shadow and text must share size and font to line up; the shadow is only shifted by 3 on
        // both axes. Both are 8 narrower than the button: 120 for the 128-wide left form, 222 for
        // the 230-wide one.
        shadow = UiFactory.Label(UiFactory.Rect("ShadowText", t, 0.5f, 0.38f, 3, 3, w - 8, 50), "", fontSize, SceneLayoutKit.Ink.WithAlpha(0.6f), TextAlign.Center);
        text = UiFactory.Label(UiFactory.Rect("Text", t, 0.5f, 0.38f, 0, 0, w - 8, 50), "", fontSize, Color.White, TextAlign.Center, 3f);
        var mark = UiFactory.Rect("AdMark", t, 0.5f, 1f, 0, -22, 74, 30);
        UiFactory.Image(mark, Color.White, ImageShape.Rounded);
        UiFactory.Label(UiFactory.Rect("AdText", mark.Transform).Stretch(), "Ad \u25B6", 22, Offer, TextAlign.Center);
        claim.GameObject.SetActive(false);
        return claim.GameObject;
    }
}
