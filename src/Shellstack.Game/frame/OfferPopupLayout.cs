/*
 * Builds the offer popups in code and hangs them on the AdPopupController that Build returns.
 * Simple, Counts, Shape and Trail each make one kind of popup: Root creates the popup object, then
 * Panel runs twice, for the windowed and the full-screen layout, calling back to draw the picture
 * in the middle. Panel switches its root off before returning, so a newly built popup shows
 * nothing until a panel is activated.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

using Shellstack.Game.Ads;

namespace Shellstack.Game.Frame;

/// <summary>
/// The offer popups as placed in the game scene: each in two layouts, a framed window and a
/// full-screen one, over a dimmed screen that takes every touch, so a tap beside an offer does
/// not start the run.
/// </summary>
public static class OfferPopupLayout
{
    /// <summary>Above the result popups, below the banner and the advertisements.</summary>
    public const int SortOrder = 30;
    /// <summary>
    /// Drawn by separate labels, because both buttons are created with an empty caption of their
    /// own.
    /// </summary>
    public const string ClaimCaption = "CLAIM";
    public const string NoThanksCaption = "No thanks";

    private static readonly Color Window = Color.FromHex("#2B3A67");
    private static readonly Color Muted = Color.FromHex("#B8C2E0");
    /// <summary>
    /// Shared by the claim button's face and the play mark, so the mark looks cut out of its white
    /// disc.
    /// </summary>
    private static readonly Color ClaimColour = GameMaterials.Green.Color;

    /// <summary>
    /// The popups go under the new canvas, but the controller goes under managers, or has no parent
    /// when that is null. The controller's fields are the link between the two.
    /// </summary>
    public static AdPopupController Build(Transform? managers)
    {
        var canvas = UiFactory.Canvas("OfferPopupCanvas", SortOrder);
        // Modal: the keyboard's focus goes to it as it shows.
        canvas.AutoFocus = true;
        var t = canvas.Transform;
        var controller = new GameObject("AdPopupController", managers).AddComponent<AdPopupController>();
        controller.doubleIncomePopup = Simple<OfferPopup>(t, "DoubleIncomePopup", "Double income", "Your income goes up two levels", GameMaterials.Green.Color, IncomeIcon);
        controller.shieldBoostPopup = Simple<OfferPopup>(t, "ShieldBoostPopup", "Shield", "Obstacles cannot take your shells", GameMaterials.Cyan.Color, ShieldIcon);
        controller.ghostBoostPopup = Simple<OfferPopup>(t, "GhostBoostPopup", "Ghost", "Run straight through obstacles", GameMaterials.Purple.Color, GhostIcon);
        controller.magnetBoostPopup = Simple<OfferPopup>(t, "MagnetBoostPopup", "Magnet", "Pulls pieces and coins to you", GameMaterials.Red.Color, MagnetIcon);
        // Counts knows its popup only as an OfferPopup, so this callback stores the labels in
        // fields that belong to the concrete class. It runs once for each layout.
        controller.doubleShellPopup = Counts<DoubleShellPopup>(t, "DoubleShellPopup", "Double shells", extra: false,
            (p, windowed, labels) => { if (windowed) p.windowedLabels = labels; else p.unWindowedLabels = labels; });
        controller.extraShellPopup = Counts<ExtraShellPopup>(t, "ExtraShellPopup", "Extra shells", extra: true,
            (p, windowed, labels) => { if (windowed) p.windowedLabels = labels; else p.unWindowedLabels = labels; });
        controller.shellShellPopup = Shape(t);
        controller.trailPopup = Trail(t);
        return controller;
    }

    // ---- the popups --------------------------------------------------------------------------

    private static T Simple<T>(Transform canvas, string name, string title, string text, Color colour, Action<Transform, Color> icon)
        where T : OfferPopup, new()
    {
        var popup = Root<T>(canvas, name);
        // The icon callback runs once per panel, so the two layouts own separate icon objects and
        // neither is shared or moved.
        popup.windowedPanel = Panel(popup.Transform, true, title, text, content => icon(content, colour));
        popup.unWindowedPanel = Panel(popup.Transform, false, title, text, content => icon(content, colour));
        return popup;
    }

    /// <summary>
    /// Makes a popup that shows a shell count before and after the offer. The extra flag picks the
    /// row with a "+2" label between the counts, and assign stores the finished labels.
    /// </summary>
    private static T Counts<T>(Transform canvas, string name, string title, bool extra, Action<T, bool, CountPopupLabels> assign)
        where T : OfferPopup, new()
    {
        var popup = Root<T>(canvas, name);
        foreach (bool windowed in new[] { true, false })
        {
            // A new set for each layout, since the windowed and full-screen rows have their own
            // text objects to update.
            var labels = new CountPopupLabels();
            var panel = Panel(popup.Transform, windowed, title, "Start the run with more shells", content => CountRow(content, labels, extra));
            if (windowed) popup.windowedPanel = panel; else popup.unWindowedPanel = panel;
            // Panel has already run CountRow by this point, so the labels are filled in when they
            // are stored.
            assign(popup, windowed, labels);
        }
        return popup;
    }

    /// <summary>
    /// Makes the shape offer, with previews of the ShellShapes values stacked in one card. The
    /// popup can then show a shape by activating its entry in the list for the current layout.
    /// </summary>
    private static ShellOfferPopup Shape(Transform canvas)
    {
        var popup = Root<ShellOfferPopup>(canvas, "ShellOfferPopup");
        foreach (bool windowed in new[] { true, false })
        {
            var list = windowed ? popup.windowedShellList : popup.unWindowedShellList;
            var panel = Panel(popup.Transform, windowed, "New shape", "Keep this shape for your shells", content =>
            {
                var card = UiFactory.Rect("Card", content, 0.5f, 0.5f, 0, 0, 200, 200);
                var image = UiFactory.Image(card, Color.White, ImageShape.Rounded);
                image.OutlineWidth = 4f;
                image.OutlineColor = SceneLayoutKit.Ink;
                foreach (var shape in Enum.GetValues<ShellShapes>())
                {
                    var preview = UiFactory.Rect(shape.ToString(), card.Transform).Stretch(26);
                    var picture = UiFactory.Image(preview, SceneLayoutKit.Accent);
                    picture.Sprite = GameSprites.ShapeIcon(shape);
                    // Previews start hidden because they fill the same card and would otherwise be
                    // drawn over one another.
                    preview.GameObject.SetActive(false);
                    list.Add(shape, preview.GameObject);
                }
            });
            if (windowed) popup.windowedPanel = panel; else popup.unWindowedPanel = panel;
        }
        return popup;
    }

    /// <summary>
    /// Makes the trail offer. Unlike the shape offer it keeps one image per layout and a table of
    /// sprites by trail type, so a trail is shown by changing the sprite rather than by activating
    /// an object.
    /// </summary>
    private static TrailOfferPopup Trail(Transform canvas)
    {
        var popup = Root<TrailOfferPopup>(canvas, "TrailOfferPopup");
        foreach (bool windowed in new[] { true, false })
        {
            // Set inside the content callback. Panel calls that callback before it returns, so the
            // image exists when it is stored below.
            Image? ribbon = null;
            var panel = Panel(popup.Transform, windowed, "New trail", "Leave this trail behind you", content =>
            {
                var well = UiFactory.Rect("Well", content, 0.5f, 0.5f, 0, 0, 200, 200);
                UiFactory.Image(well, SceneLayoutKit.Ink, ImageShape.Rounded).OutlineWidth = 3f;
                ribbon = UiFactory.Image(UiFactory.Rect("Trail", well.Transform).Stretch(18), Color.White);
            });
            var looks = windowed ? popup.windowedShellList : popup.unWindowedShellList;
            foreach (var type in Enum.GetValues<TrailTypes>()) looks.Add(type, GameSprites.TrailIcon(type));
            if (windowed) { popup.windowedPanel = panel; popup.windowedTrailMesh = ribbon; }
            else { popup.unWindowedPanel = panel; popup.unWindowedTrailMesh = ribbon; }
        }
        return popup;
    }

    // ---- shared pieces -----------------------------------------------------------------------

    private static T Root<T>(Transform canvas, string name) where T : OfferPopup, new()
    {
        // The popup component sits on a stretched object that stays active; the two panels beneath
        // it are what get switched on and off.
        var rect = UiFactory.Rect(name, canvas).Stretch();
        return rect.GameObject.AddComponent<T>();
    }

    /// <summary>One layout: the dimmed screen, the title, the picture, the text and the two buttons.</summary>
    private static PopUpPanel Panel(Transform popup, bool windowed, string title, string text, Action<Transform> content)
    {
        var root = UiFactory.Rect(windowed ? "WindowedPanel" : "UnWindowedPanel", popup).Stretch();
        // The dimming image is a raycast target, which is how it catches touches beside the
        // window. It is darker in the full-screen layout, 0.9 against 0.6, where no window stands
        // behind the text.
        UiFactory.Image(root, Color.Black.WithAlpha(windowed ? 0.6f : 0.9f), raycastTarget: true);
        Transform body;
        // Offsets from the top of body, set by each branch so that the code after them can serve
        // both layouts. In the 640 high window they run from 4 for the title to 600 for the
        // refusal button.
        float titleY, contentY, textY, claimY, noThanksY;
        if (windowed)
        {
            var window = UiFactory.Rect("Window", root.Transform, 0.5f, 0.5f, 0, 0, 470, 640);
            var image = UiFactory.Image(window, Window, ImageShape.Rounded, raycastTarget: true);
            image.OutlineWidth = 5f;
            image.OutlineColor = SceneLayoutKit.Ink;
            // The shared parts are placed inside the window here, but directly on the dimmed root
            // in the other branch.
            body = window.Transform;
            titleY = 4; contentY = 250; textY = 410; claimY = 510; noThanksY = 600;
            var ribbon = UiFactory.Rect("Ribbon", body, 0.5f, 0f, 0, titleY, 420, 92);
            var ribbonImage = UiFactory.Image(ribbon, SceneLayoutKit.Accent, ImageShape.Rounded);
            ribbonImage.OutlineWidth = 5f;
            ribbonImage.OutlineColor = SceneLayoutKit.Ink;
            UiFactory.Label(UiFactory.Rect("Title", ribbon.Transform).Stretch(6), title, 46, Color.White, TextAlign.Center, 4f);
        }
        else
        {
            body = root.Transform;
            titleY = 190; contentY = 420; textY = 590; claimY = 700; noThanksY = 800;
            UiFactory.Label(UiFactory.Rect("Title", body, 0.5f, 0f, 0, titleY, 500, 90), title, 66, Color.White, TextAlign.Center, 5f);
        }
        var picture = UiFactory.Rect("Content", body, 0.5f, 0f, 0, contentY, 400, 220);
        // Runs at once, not later: Counts and Trail rely on what it creates as soon as Panel
        // returns.
        content(picture.Transform);
        UiFactory.Label(UiFactory.Rect("Text", body, 0.5f, 0f, 0, textY, 440, 60), text, 28, Muted, TextAlign.Center, 2f);

        var claim = UiFactory.Button("ClaimButton", body, 0.5f, 0f, 0, claimY, 320, 96, ClaimColour, "", 40);
        var claimImage = claim.GetComponent<Image>()!;
        claimImage.OutlineWidth = 4f;
        claimImage.OutlineColor = SceneLayoutKit.Ink;
        // Moved 26 to the left to leave room for the play disc, which is anchored to the button's
        // right edge.
        UiFactory.Label(UiFactory.Rect("Text", claim.Transform, 0.5f, 0.5f, -26, 0, 200, 80), ClaimCaption, 46, Color.White, TextAlign.Center, 3f);
        var play = UiFactory.Rect("Play", claim.Transform, 1f, 0.5f, -52, 0, 56, 56);
        UiFactory.Image(play, Color.White, ImageShape.Circle);
        UiFactory.Label(UiFactory.Rect("PlayMark", play.Transform, 0.5f, 0.5f, 3, 0, 50, 50), "\u25B6", 28, ClaimColour);
        // The face has zero alpha, so only the label is seen while the button keeps its 220 by 56
        // area.
        var noThanks = UiFactory.Button("NoThanksButton", body, 0.5f, 0f, 0, noThanksY, 220, 56, Color.White.WithAlpha(0f), "", 28);
        UiFactory.Label(UiFactory.Rect("Text", noThanks.Transform).Stretch(), NoThanksCaption, 30, Muted, TextAlign.Center, 1f);
        // Once it shows, Enter goes on rather than into an advertisement.
        noThanks.PreferredFocus = true;

        // PopUpPanel is the handle the popup keeps for this layout, so both buttons must be
        // assigned before it is returned.
        var panel = root.GameObject.AddComponent<PopUpPanel>();
        panel.claimButton = claim;
        panel.noThanksButton = noThanks;
        // The refusal button starts hidden separately from the panel, so activating the panel
        // alone does not reveal it.
        noThanks.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Lays out current count, signs and next count from left to right, keeping the labels so that
    /// the popup can change the texts. With extra, "+2" takes the place of one sign and the counts
    /// move outward, from -120 and 120 to -140 and 150. Without it, extraCountText is left
    /// untouched.
    /// </summary>
    private static void CountRow(Transform content, CountPopupLabels labels, bool extra)
    {
        labels.currentCountText = CountBubble(content, "Current", extra ? -140 : -120, GameMaterials.Blue.Color);
        if (extra)
        {
            labels.extraCountText = UiFactory.Label(UiFactory.Rect("Extra", content, 0.5f, 0.5f, -30, 0, 90, 70), "+2", 50, MarketLayout.CoinGold, TextAlign.Center, 4f);
            // The signs are collected in left to right order, two here and three in the other row.
            labels.greaterThanSigns.Add(Sign(content, 30));
            labels.greaterThanSigns.Add(Sign(content, 62));
        }
        else
        {
            labels.greaterThanSigns.Add(Sign(content, -32));
            labels.greaterThanSigns.Add(Sign(content, 0));
            labels.greaterThanSigns.Add(Sign(content, 32));
        }
        labels.nextCountText = CountBubble(content, "Next", extra ? 150 : 120, GameMaterials.Green.Color);
    }

    /// <summary>
    /// Returns the label rather than the disc, since the number is the part that changes. The "1"
    /// is only a starting text.
    /// </summary>
    private static TextLabel CountBubble(Transform content, string name, float x, Color colour)
    {
        var bubble = UiFactory.Rect(name, content, 0.5f, 0.5f, x, 0, 120, 120);
        var image = UiFactory.Image(bubble, colour, ImageShape.Circle);
        image.OutlineWidth = 4f;
        image.OutlineColor = SceneLayoutKit.Ink;
        return UiFactory.Label(UiFactory.Rect("Count", bubble.Transform).Stretch(), "1", 58, Color.White, TextAlign.Center, 4f);
    }

    private static TextLabel Sign(Transform content, float x) =>
        UiFactory.Label(UiFactory.Rect("GreaterThan", content, 0.5f, 0.5f, x, 0, 40, 70), ">", 54, Color.White, TextAlign.Center, 3f);

    // ---- icons -------------------------------------------------------------------------------

    private static Image Disc(Transform content, Color colour)
    {
        // Common backing for the icons. The image is returned so that callers can parent shapes to
        // it and, in MagnetIcon, read its colour.
        var disc = UiFactory.Rect("Icon", content, 0.5f, 0.5f, 0, 0, 190, 190);
        var image = UiFactory.Image(disc, colour, ImageShape.Circle);
        image.OutlineWidth = 5f;
        image.OutlineColor = SceneLayoutKit.Ink;
        return image;
    }

    /// <summary>
    /// Uses coin gold and does not read colour; the parameter is there to match the callback type
    /// that Simple takes.
    /// </summary>
    private static void IncomeIcon(Transform content, Color colour)
    {
        var disc = Disc(content, MarketLayout.CoinGold);
        UiFactory.Label(UiFactory.Rect("Times", disc.Transform).Stretch(), "x2", 84, Color.White, TextAlign.Center, 6f);
    }

    private static void ShieldIcon(Transform content, Color colour)
    {
        // The disc is a faint tint of the colour and the ring repeats it at full strength, so one
        // argument sets the whole icon.
        var disc = Disc(content, colour.WithAlpha(0.35f));
        var ring = UiFactory.Rect("Ring", disc.Transform).Stretch(10);
        UiFactory.Image(ring, colour, ImageShape.Ring).OutlineWidth = 10f;
        UiFactory.Label(UiFactory.Rect("Mark", disc.Transform).Stretch(), "\u2714", 90, Color.White, TextAlign.Center, 5f);
    }

    private static void GhostIcon(Transform content, Color colour)
    {
        var disc = Disc(content, colour.WithAlpha(0.4f));
        var body = UiFactory.Rect("Body", disc.Transform, 0.5f, 0.5f, 0, 6, 110, 130);
        UiFactory.Image(body, Color.White.WithAlpha(0.75f), ImageShape.Rounded);
        // The eyes are children of the body and mirror each other at -22 and 22, so moving the
        // body carries them along.
        UiFactory.Image(UiFactory.Rect("LeftEye", body.Transform, 0.5f, 0.4f, -22, 0, 22, 30), SceneLayoutKit.Ink, ImageShape.Circle);
        UiFactory.Image(UiFactory.Rect("RightEye", body.Transform, 0.5f, 0.4f, 22, 0, 22, 30), SceneLayoutKit.Ink, ImageShape.Circle);
    }

    private static void MagnetIcon(Transform content, Color colour)
    {
        var disc = Disc(content, Color.FromHex("#46527A"));
        var d = disc.Transform;
        // The magnet is layered, so the order matters: the gap, in the disc's own colour, cuts the
        // bend into a U, then the arms and white tips go on top. The widths fit together: an arm
        // centred at 42 and 36 wide runs from 24 to 60, meeting the outer edge of the 120 wide
        // bend and overlapping the gap, which ends at 25, by 1.
        UiFactory.Image(UiFactory.Rect("Bend", d, 0.5f, 0.5f, 0, 22, 120, 90), colour, ImageShape.Rounded);
        UiFactory.Image(UiFactory.Rect("Gap", d, 0.5f, 0.5f, 0, 0, 50, 90), disc.Color, ImageShape.Rectangle);
        UiFactory.Image(UiFactory.Rect("LeftArm", d, 0.5f, 0.5f, -42, -20, 36, 80), colour, ImageShape.Rectangle);
        UiFactory.Image(UiFactory.Rect("RightArm", d, 0.5f, 0.5f, 42, -20, 36, 80), colour, ImageShape.Rectangle);
        UiFactory.Image(UiFactory.Rect("LeftTip", d, 0.5f, 0.5f, -42, -66, 36, 22), Color.White, ImageShape.Rectangle);
        UiFactory.Image(UiFactory.Rect("RightTip", d, 0.5f, 0.5f, 42, -66, 36, 22), Color.White, ImageShape.Rectangle);
    }
}
