/*
 * Builds the level-finished, level-failed and settings popups from code and registers each builder
 * under its popup path. A builder makes the canvas and view component with View, adds a panel and
 * ribbon, then fills the panel and stores the created widgets in the view's fields. Both result
 * popups share ClaimBlock, which sets up a MultiplierClaimController whose zones, pointer radius,
 * start angle and travel all derive from the constants here and must agree with the controller's
 * own swing. Positions are measured from the anchored edge with y growing downward, and the fixed
 * heights and offsets depend on one another.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Economy;

/// <summary>
/// The result and settings popups as object templates, registered under the game scene's popup
/// paths. Each is a canvas over the 540 x 960 screen with a rounded panel in the middle.
/// </summary>
public static class PopupTemplates
{
    /// <summary>Above the popup layer's dimming background (which draws at the layer's order).</summary>
    public const int PopupSortOrder = 21;

    /// <summary>
    /// Stands for two units of the pointer's world x, from -1 to 1, so one unit is 210 canvas
    /// units. Zone widths, the pointer's resting place and its travel are all computed from this
    /// value.
    /// </summary>
    public const float BarWidth = 420f;
    /// <summary>
    /// The zones are drawn 8 shorter than this, the needle 8 taller and the whole pointer 44
    /// taller, so a new height carries through to them; the rows below the bar have fixed offsets
    /// and do not move.
    /// </summary>
    public const float BarHeight = 64f;
    /// <summary>The pointer sweeps world x from -1 to 1; the bar is drawn over that sweep.</summary>
    public const float SwingStartAngle = 25f;

    private static readonly Color Panel = Color.FromHex("#2B3A67");
    private static readonly Color PanelInset = Color.FromHex("#1F2B52");
    private static readonly Color Muted = Color.FromHex("#B8C2E0");
    private static readonly Color AdColour = GameMaterials.Green.Color;
    private static readonly Color FakeBarColour = Color.FromHex("#46527A");

    /// <summary>Multiplier zones left to right across the bar, in the pointer's world x.</summary>
    public static PointerArea[] DefaultPointerAreas() => new[]
    {
        // The outer edges reach past the sweep so the pointer is inside a zone at both turning points.
        new PointerArea(-1.05f, -0.6f, 2),
        new PointerArea(-0.6f, -0.2f, 3),
        new PointerArea(-0.2f, 0.2f, 4),
        new PointerArea(0.2f, 0.6f, 3),
        new PointerArea(0.6f, 1.05f, 2),
    };

    /// <summary>How far above the pivot the pointer sits, so that a 25 degree turn moves it one unit of x.</summary>
    public static float PointerRadius => 1f / MathF.Sin(SwingStartAngle * Mathf.Deg2Rad);

    /// <summary>
    /// Goes through the scene's popup paths and picks a builder by popup name. The builder itself
    /// is handed to the template, so no popup objects are made by this loop.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        foreach (var (name, path) in GameSceneLayout.PopupPaths)
        {
            Func<Transform?, GameObject>? build = name switch
            {
                GameSceneMediator.LevelFinishedPopupViewName => BuildLevelFinished,
                GameSceneMediator.LevelFailedPopupViewName => BuildLevelFailed,
                HomeView.SettingsPopupViewName => BuildSettings,
                _ => null, // other popups register their own templates
            };
            // A name without a builder here leaves its path untouched.
            if (build != null) runtime.Resources.Register(path, new ObjectTemplate(name, build));
        }
    }

    // ---- result popups --------------------------------------------------------------------------

    public static GameObject BuildLevelFinished(Transform? parent)
    {
        // The view comes first because the later steps hang their widgets under its transform and
        // write into its fields.
        var view = View<LevelFinishedPopupView>("LevelFinishedPopupView", parent);
        // The height has to hold the claim block, which starts at 300 and is 440 high: it ends at
        // 740, leaving 20 below it.
        var panel = PanelRect(view.Transform, 760);
        Ribbon(panel.Transform, "Level complete!", SceneLayoutKit.Accent);
        view.trailProgressUI = TrailBlock(panel.Transform, 178);
        view._claimController = ClaimBlock(panel.Transform, 300, "Well played!");
        return view.GameObject;
    }

    /// <summary>
    /// Same construction as the finished popup but without trail progress, so the claim block moves
    /// up to 150, ends at 590 and fits a panel of 620.
    /// </summary>
    public static GameObject BuildLevelFailed(Transform? parent)
    {
        var view = View<LevelFailedPopupView>("LevelFailedPopupView", parent);
        var panel = PanelRect(view.Transform, 620);
        Ribbon(panel.Transform, "Level failed", GameMaterials.Red.Color);
        view._claimController = ClaimBlock(panel.Transform, 150, "Keep going!");
        return view.GameObject;
    }

    /// <summary>
    /// Builds the trail progress card centred at y and returns its component with the fill, icon
    /// and percentage label connected. The component sits on the block it names as its parent
    /// object, so deactivating that object hides the whole card.
    /// </summary>
    private static TrailProgressUI TrailBlock(Transform panel, float y)
    {
        var block = UiFactory.Rect("TrailProgress", panel, 0.5f, 0f, 0, y, 400, 150);
        UiFactory.Image(block, PanelInset, ImageShape.Rounded);
        var progress = block.GameObject.AddComponent<TrailProgressUI>();
        progress.trailProgressParent = block.GameObject;
        var t = block.Transform;

        // The mask: a dark well, the fill rising from its bottom, the trail's icon over both.
        var mask = UiFactory.Rect("Mask", t, 0f, 0.5f, 85, 0, 120, 120);
        UiFactory.Image(mask, SceneLayoutKit.Ink, ImageShape.Rounded).OutlineWidth = 3f;
        var fillRect = UiFactory.Rect("Fill", mask.Transform).Stretch();
        var fill = UiFactory.Image(fillRect, GameMaterials.Purple.Color, ImageShape.Rounded);
        // Vertical filling at amount 0 shows an empty well; raising FillAmount toward 1 uncovers
        // more of the stretched image without resizing its rectangle.
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        progress.fill = fill;
        var icon = UiFactory.Rect("Icon", mask.Transform, 0.5f, 0.5f, 0, 0, 76, 76);
        progress.image = UiFactory.Image(icon, Color.White, ImageShape.Ring);

        UiFactory.Label(UiFactory.Rect("Caption", t, 0f, 0.5f, 275, -32, 230, 40), "New trail", 30, Muted, TextAlign.Center, 2f);
        progress.percentageText = UiFactory.Label(UiFactory.Rect("Percentage", t, 0f, 0.5f, 275, 18, 230, 70), "0%", 58, Color.White, TextAlign.Center, 3f);
        return progress;
    }

    /// <summary>
    /// Creates the shared earnings block and connects the widgets the MultiplierClaimController
    /// needs. It does not call the controller's Initialize, which has to run before Show because
    /// Show asks the advertisement manager for availability straight away.
    /// </summary>
    private static MultiplierClaimController ClaimBlock(Transform panel, float top, string cheer)
    {
        var block = UiFactory.Rect("ClaimBlock", panel);
        // Both anchors lie on the panel's top edge, from its left to its right. With the pivot at
        // the block's own top, the anchored y is the distance from the panel's top to the block's
        // top, and a width delta of 0 means exactly as wide as the panel.
        block.AnchorMin = new Vector2(0f, 0f);
        block.AnchorMax = new Vector2(1f, 0f);
        block.Pivot = new Vector2(0.5f, 0f);
        block.AnchoredPosition = new Vector2(0f, top);
        block.SizeDelta = new Vector2(0f, 440f);
        var claim = block.GameObject.AddComponent<MultiplierClaimController>();
        var t = block.Transform;

        // Earned coins.
        var coins = UiFactory.Rect("EarnedCoins", t, 0.5f, 0f, 0, 40, 260, 76);
        UiFactory.Image(coins, SceneLayoutKit.Ink.WithAlpha(0.55f), ImageShape.Rounded);
        CoinIcon(coins.Transform, 38, 44);
        claim.earnedCoinText = UiFactory.Label(UiFactory.Rect("EarnedCoinText", coins.Transform, 0.5f, 0.5f, 22, 0, 170, 66), "0", 50, Color.White, TextAlign.Center, 3f);

        // The multiplier bar and the pointer.
        claim.barGO = MultiplierBar(t, 140, claim);
        // Centred at 211 and 190 high, it covers 116 to 306, which overlaps the real bar (108 to
        // 172) and the advertisement button (218 to 314). The controller's Show switches between
        // the two sets.
        claim.fakeBarGO = FakeBar(t, 211, cheer);

        // Advertisement button: coins times the multiplier under the pointer.
        var ad = UiFactory.Button("AdButton", t, 0.5f, 0f, 0, 266, 340, 96, AdColour, "", 40);
        var adImage = ad.GetComponent<Image>()!;
        adImage.OutlineWidth = 4f;
        adImage.OutlineColor = SceneLayoutKit.Ink;
        var at = ad.Transform;
        CoinIcon(at, 58, 42);
        // Stays empty until the swing starts and PickMultiplier writes the multiplied amount.
        claim.adButtonText = UiFactory.Label(UiFactory.Rect("AdButtonText", at, 0.5f, 0.5f, -4, 0, 170, 80), "", 50, Color.White, TextAlign.Center, 3f);
        var play = UiFactory.Rect("Play", at, 1f, 0.5f, -52, 0, 56, 56);
        UiFactory.Image(play, Color.White, ImageShape.Circle);
        UiFactory.Label(UiFactory.Rect("PlayMark", play.Transform, 0.5f, 0.5f, 3, 0, 50, 50), "\u25B6", 28, AdColour);
        claim.adButton = ad;

        // The two ways on without the bonus; one of them shows.
        claim.normalButton = UiFactory.Button("NormalButton", t, 0.5f, 0f, 0, 376, 280, 76, GameMaterials.Blue.Color, "Continue", 36);
        var normalImage = claim.normalButton.GetComponent<Image>()!;
        normalImage.OutlineWidth = 4f;
        normalImage.OutlineColor = SceneLayoutKit.Ink;
        // The background has zero alpha, so what the player sees is the muted text alone, a
        // quieter choice than the filled button.
        claim.noThanksButton = UiFactory.Button("NoThanksButton", t, 0.5f, 0f, 0, 376, 200, 50, Color.White.WithAlpha(0f), "", 28);
        UiFactory.Label(UiFactory.Rect("Text", claim.noThanksButton.Transform).Stretch(), "No thanks", 28, Muted, TextAlign.Center, 1f);
        // Enter goes on rather than into an advertisement.
        claim.normalButton.PreferredFocus = true;
        // Both buttons carry the flag because either may be the one shown.
        claim.noThanksButton.PreferredFocus = true;

        // A fresh array with the same values as the one MultiplierBar draws from. Change zones
        // inside DefaultPointerAreas, not on this copy, or the picked multiplier will differ from
        // the drawn one.
        claim.pointerAreas = DefaultPointerAreas();
        // Half the bar, 210, turns world x into canvas units: x = 0.2 lands at 42, which is also
        // the drawn right edge of the middle zone.
        claim.pointerTravel = BarWidth / 2f;
        // Both ways on start hidden. Show reveals one at once when no advertisement is available,
        // otherwise after ContinueButtonDelay.
        claim.normalButton.GameObject.SetActive(false);
        claim.noThanksButton.GameObject.SetActive(false);
        return claim;
    }

    /// <summary>
    /// Draws the coloured zones and the pointer, returning the bar's object. It also sets the
    /// controller's pointerParent and pointer, so the controller must exist before this call.
    /// </summary>
    private static GameObject MultiplierBar(Transform parent, float y, MultiplierClaimController claim)
    {
        var bar = UiFactory.Rect("MultiplierBar", parent, 0.5f, 0f, 0, y, BarWidth, BarHeight);
        var frame = UiFactory.Image(bar, SceneLayoutKit.Ink, ImageShape.Rounded);
        frame.OutlineWidth = 4f;
        frame.OutlineColor = SceneLayoutKit.Ink;
        var areas = DefaultPointerAreas();
        // Zones are drawn over the sweep (world x -1 to 1) so what is drawn is what is picked.
        for (int i = 0; i < areas.Length; i++)
        {
            // The outer zones reach to 1.05 for picking, but drawing them that far would spill
            // over the bar, so they are cut at -1 and 1.
            float left = MathF.Max(areas[i].min, -1f), right = MathF.Min(areas[i].max, 1f);
            // For the first zone, -1 to -0.6 gives a width of 0.4 * 210 = 84 and a centre of -0.8
            // * 210 = -168. The five zones of 84 add up to the full 420.
            float w = (right - left) * BarWidth / 2f;
            float cx = (left + right) / 2f * BarWidth / 2f;
            // Taking 4 off the width leaves a dark gap between neighbouring zones, and 8 off the
            // height leaves a rim above and below.
            var zone = UiFactory.Rect("Zone" + i, bar.Transform, 0.5f, 0.5f, cx, 0, w - 4f, BarHeight - 8f);
            // The end zones are rounded to follow the frame's rounded corners; those between them
            // meet with straight sides.
            UiFactory.Image(zone, ZoneColour(areas[i].multiplier), i == 0 || i == areas.Length - 1 ? ImageShape.Rounded : ImageShape.Rectangle);
            UiFactory.Label(UiFactory.Rect("Label", zone.Transform).Stretch(), "x" + areas[i].multiplier, 32, Color.White, TextAlign.Center, 3f);
        }

        // The pivot sits under the bar's middle; the pointer stands above it and is drawn on the bar.
        var pivot = UiFactory.Rect("PointerParent", bar.Transform).Stretch();
        // The controller turns the pivot from this angle to its SwingEndRotation of -25, so the
        // two must mirror each other. With 30 here the radius would be 2 and the right turning
        // point would reach about 0.85 instead of 1.
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, SwingStartAngle);
        // Starts drawn at -210, the bar's left end, matching world x -1 at the start angle. During
        // the swing the controller replaces the x and keeps the y of 8.
        var pointer = UiFactory.Rect("Pointer", pivot.Transform, 0.5f, 0.5f, -BarWidth / 2f, 8, 34, BarHeight + 44);
        // This transform position feeds the zone test and is separate from the drawn rectangle
        // above. The radius is about 2.366, so x is -2.366 * sin(25°) = -1 at the start and 1 at
        // the far end.
        pointer.Transform.LocalPosition = new Vector3(0f, PointerRadius, 0f);
        // Needle and tip are children of the pointer's rectangle, so sliding that one rectangle
        // moves both.
        var needle = UiFactory.Rect("Needle", pointer.Transform, 0.5f, 0f, 0, 42, 8, BarHeight + 8);
        var needleImage = UiFactory.Image(needle, Color.White, ImageShape.Rounded);
        needleImage.OutlineWidth = 2f;
        needleImage.OutlineColor = SceneLayoutKit.Ink;
        var tip = UiFactory.Rect("Tip", pointer.Transform, 0.5f, 1f, 0, -14, 34, 28);
        var tipImage = UiFactory.Image(tip, Color.White, ImageShape.Triangle);
        tipImage.OutlineWidth = 2f;
        tipImage.OutlineColor = SceneLayoutKit.Ink;
        claim.pointerParent = pivot.Transform;
        claim.pointer = pointer.Transform;
        return bar.GameObject;
    }

    /// <summary>Shown in place of the bar and the advertisement button when no advertisement can be offered.</summary>
    private static GameObject FakeBar(Transform parent, float y, string cheer)
    {
        var bar = UiFactory.Rect("FakeBar", parent, 0.5f, 0f, 0, y, BarWidth, 190);
        var image = UiFactory.Image(bar, FakeBarColour, ImageShape.Rounded);
        image.OutlineWidth = 4f;
        image.OutlineColor = SceneLayoutKit.Ink;
        var t = bar.Transform;
        UiFactory.Label(UiFactory.Rect("Stars", t, 0.5f, 0f, 0, 46, 300, 50), "\u2605 \u2605 \u2605", 40, MarketLayout.CoinGold, TextAlign.Center, 2f);
        UiFactory.Label(UiFactory.Rect("Text", t, 0.5f, 0f, 0, 104, 380, 50), cheer, 42, Color.White, TextAlign.Center, 3f);
        UiFactory.Label(UiFactory.Rect("Caption", t, 0.5f, 0f, 0, 152, 380, 34), "The coins are yours", 26, Muted, TextAlign.Center, 1f);
        // Hidden until Show finds that no rewarded advertisement is available.
        bar.GameObject.SetActive(false);
        return bar.GameObject;
    }

    /// <summary>
    /// Colours a zone by its multiplier, so equal multipliers match on both sides of the bar. The
    /// default zones use 2, 3 and 4; a value of 5 or more would be pink, and anything below 2
    /// shares the blue of 2.
    /// </summary>
    private static Color ZoneColour(int multiplier) => multiplier switch
    {
        <= 2 => GameMaterials.Blue.Color,
        3 => GameMaterials.Green.Color,
        4 => GameMaterials.Orange.Color,
        _ => GameMaterials.Pink.Color,
    };

    // ---- settings popup -------------------------------------------------------------------------

    public static GameObject BuildSettings(Transform? parent)
    {
        // The view must exist before the buttons, since their click handlers are methods bound to
        // this instance.
        var view = View<SettingsPopupView>("SettingsPopupView", parent);
        var panel = PanelRect(view.Transform, 800);
        Ribbon(panel.Transform, "Settings", GameMaterials.Purple.Color);
        var p = panel.Transform;

        // The main and controls pages both stretch over the whole panel, so one has to be inactive
        // while the other shows; the main page is the one left active.
        var main = UiFactory.Rect("MainPage", p).Stretch();
        var m = main.Transform;
        // Rows are spaced 94 apart, from 126 to 690, which leaves 14 between items 80 high. The
        // volume row takes the fourth place, at 408, so inserting a setting means shifting the
        // offsets after it.
        view._soundButtonText = SettingButton(m, "SoundsButton", 126, GameMaterials.Blue.Color, view.OnSoundsButtonClicked);
        view._musicButtonText = SettingButton(m, "MusicButton", 220, GameMaterials.Cyan.Color, view.OnMusicsButtonClicked);
        view._vibrationButtonText = SettingButton(m, "VibrationButton", 314, GameMaterials.Green.Color, view.OnVibrationsButtonClicked);
        VolumeSlider(m, 408, view);
        view.reducedMotionButtonText = SettingButton(m, "ReducedMotionButton", 502, GameMaterials.Orange.Color, view.OnReducedMotionButtonClicked);
        view.largerTextButtonText = SettingButton(m, "LargerTextButton", 596, GameMaterials.Pink.Color, view.OnLargerTextButtonClicked);
        var controls = UiFactory.Button("ControlsButton", m, 0.5f, 0f, 0, 690, 380, 80, SceneLayoutKit.Ink, "Controls", 34, view.OnControlsButtonClicked);
        Outline(controls);
        view.mainPage = main.GameObject;

        view.controlsPage = ControlsPage(p, view);

        // Attached to the panel rather than to a page, so it stays available whichever page is
        // showing.
        var close = UiFactory.Button("CloseButton", p, 1f, 0f, -28, 28, 68, 68, GameMaterials.Red.Color, "X", 36, view.OnCloseButtonClicked);
        var closeImage = close.GetComponent<Image>()!;
        closeImage.Shape = ImageShape.Circle;
        closeImage.OutlineWidth = 4f;
        closeImage.OutlineColor = SceneLayoutKit.Ink;
        return view.GameObject;
    }

    /// <summary>
    /// Builds the volume row and writes the label and slider straight into the view, unlike
    /// SettingButton, which returns its label. The track, not the row behind it, is the raycast
    /// target and carries the slider.
    /// </summary>
    private static void VolumeSlider(Transform page, float y, SettingsPopupView view)
    {
        var row = UiFactory.Rect("Volume", page, 0.5f, 0f, 0, y, 380, 80);
        UiFactory.Image(row, PanelInset, ImageShape.Rounded).OutlineWidth = 4f;
        view.volumeText = UiFactory.Label(UiFactory.Rect("VolumeText", row.Transform, 0.5f, 0f, 0, 20, 340, 34), "Volume 100%", 28, Color.White, TextAlign.Center, 2f);
        var track = UiFactory.Rect("VolumeSlider", row.Transform, 0.5f, 1f, 0, -20, 320, 22);
        UiFactory.Image(track, SceneLayoutKit.Ink, ImageShape.Rounded, raycastTarget: true);
        track.GameObject.AddComponent<Button>();
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillColor = SceneLayoutKit.Accent;
        slider.KeyStep = 0.1f;
        view.volumeSlider = slider;
    }

    /// <summary>
    /// Builds the key-binding page with one row per GameAction value and one button per slot, then
    /// returns it hidden. The view receives the key labels as one flat array.
    /// </summary>
    private static GameObject ControlsPage(Transform panel, SettingsPopupView view)
    {
        var page = UiFactory.Rect("ControlsPage", panel).Stretch();
        var t = page.Transform;
        UiFactory.Label(UiFactory.Rect("Heading", t, 0.5f, 0f, 0, 130, 420, 40), "Keys", 32, Muted, TextAlign.Center, 2f);
        var actions = Enum.GetValues<GameAction>();
        var texts = new TextLabel[actions.Length * DesktopSettings.SlotsPerAction];
        for (int a = 0; a < actions.Length; a++)
        {
            // Row centres fall at 220, 312, 404 and 496. A fifth would be at 588 and run into the
            // message line at 566, so more actions need a new layout.
            float y = 180 + a * 92;
            UiFactory.Label(UiFactory.Rect("Action" + a, t, 0f, 0f, 100, y + 40, 160, 60), DesktopSettings.ActionName(actions[a]), 26, Color.White, TextAlign.Left, 2f);
            for (int s = 0; s < DesktopSettings.SlotsPerAction; s++)
            {
                // Flattens action and slot into one number: with two slots per action, action 2
                // and slot 1 give 5. The local copy also matters to the click lambda below,
                // because a captured loop variable would hold its final value by the time of the
                // click.
                int index = a * DesktopSettings.SlotsPerAction + s;
                // Centres are at 250 and 390 for the first two slots; a third would be at 530,
                // outside the panel's width of 480.
                var b = UiFactory.Button("Key" + index, t, 0f, 0f, 250 + s * 140, y + 40, 130, 72, GameMaterials.Blue.Color, "", 26, () => view.OnBindingButtonClicked(index));
                Outline(b);
                texts[index] = UiFactory.Label(UiFactory.Rect("Text", b.Transform).Stretch(6), "", 24, Color.White, TextAlign.Center, 2f);
            }
        }
        // Entries follow the same index that OnBindingButtonClicked receives, so the view can find
        // the label of the pressed button directly.
        view.bindingTexts = texts;
        view.controlsMessage = UiFactory.Label(UiFactory.Rect("Message", t, 0.5f, 0f, 0, 566, 440, 44), "", 24, SceneLayoutKit.Accent, TextAlign.Center, 2f);
        UiFactory.Label(UiFactory.Rect("PadHint", t, 0.5f, 0f, 0, 622, 440, 50), "Gamepad: stick or d-pad steers, A presses, Start pauses", 20, Muted, TextAlign.Center, 1f);
        Outline(UiFactory.Button("DefaultKeys", t, 0.5f, 0f, -100, 700, 180, 72, GameMaterials.Cyan.Color, "Defaults", 30, view.OnDefaultKeysButtonClicked));
        Outline(UiFactory.Button("Back", t, 0.5f, 0f, 100, 700, 180, 72, SceneLayoutKit.Ink, "Back", 30, view.OnControlsBackButtonClicked));
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>
    /// Gives a button the common dark border. It relies on the button's object having an Image and
    /// would throw on one without it.
    /// </summary>
    private static void Outline(Button button)
    {
        var image = button.GetComponent<Image>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = SceneLayoutKit.Ink;
    }

    /// <summary>
    /// Makes one full-width settings row and returns its label, not the button, so the view can
    /// rewrite the text when the setting changes. The button's own caption is left empty because
    /// this label is left-aligned.
    /// </summary>
    private static TextLabel SettingButton(Transform panel, string name, float y, Color color, Action onClick)
    {
        var button = UiFactory.Button(name, panel, 0.5f, 0f, 0, y, 380, 80, color, "", 34, onClick);
        var image = button.GetComponent<Image>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = SceneLayoutKit.Ink;
        // Inset so the left and right texts keep clear of the rounded ends.
        return UiFactory.Label(UiFactory.Rect("Text", button.Transform).Stretch(28), "", 28, Color.White, TextAlign.Left, 2f);
    }

    // ---- shared pieces --------------------------------------------------------------------------

    private static T View<T>(string name, Transform? parent) where T : BasePopupView, new()
    {
        var go = new GameObject(name, parent) { Layer = 5 };
        go.AddComponent<UiRect>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = PopupSortOrder;
        canvas.AutoFocus = true;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Centres a panel 480 wide, leaving 30 on either side of the 540-wide screen. Callers choose
    /// the height and must fit it to their content's fixed offsets.
    /// </summary>
    private static UiRect PanelRect(Transform view, float height)
    {
        var panel = UiFactory.Rect("Panel", view, 0.5f, 0.5f, 0, 0, 480, height);
        var image = UiFactory.Image(panel, Panel, ImageShape.Rounded, raycastTarget: true);
        image.OutlineWidth = 5f;
        image.OutlineColor = SceneLayoutKit.Ink;
        return panel;
    }

    /// <summary>
    /// The ribbon's centre lies 4 below the panel's top edge, so with a height of 92 it stands 42
    /// above the panel and covers its first 50 units. Content has to start lower than that.
    /// </summary>
    private static void Ribbon(Transform panel, string title, Color color)
    {
        var ribbon = UiFactory.Rect("Ribbon", panel, 0.5f, 0f, 0, 4, 420, 92);
        var image = UiFactory.Image(ribbon, color, ImageShape.Rounded);
        image.OutlineWidth = 5f;
        image.OutlineColor = SceneLayoutKit.Ink;
        UiFactory.Label(UiFactory.Rect("Title", ribbon.Transform).Stretch(6), title, 48, Color.White, TextAlign.Center, 4f);
    }

    /// <summary>
    /// Here x is the distance from the parent's left edge to the icon's centre, and the icon is
    /// centred vertically, so a parent of another height needs no adjustment.
    /// </summary>
    private static void CoinIcon(Transform parent, float x, float size)
    {
        var icon = UiFactory.Rect("CoinIcon", parent, 0f, 0.5f, x, 0, size, size);
        var image = UiFactory.Image(icon, MarketLayout.CoinGold, ImageShape.Circle);
        image.OutlineWidth = 3f;
        image.OutlineColor = SceneLayoutKit.Ink;
    }
}
