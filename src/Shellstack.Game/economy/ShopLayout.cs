/*
 * Builds the shop's objects in code and hands them to a ShopController, which runs them
 * afterwards. Build makes the open button, the hidden panel and the product list, and registers
 * BuildCard as the card template. The controller instantiates that template once per product when
 * it starts, so its ShellShapeHandler must be set before then. BuildCard only wires a card's parts
 * together; the shape, the lock state and the selection are filled in by the controller.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Economy;

/// <summary>The shop as placed on the waiting screen: its open button under the settings button and its card panel.</summary>
public static class ShopLayout
{
    /// <summary>Above the waiting screen, below the result and offer popups.</summary>
    public const int PanelSortOrder = 15;
    public const float CardWidth = 124f;
    public const float CardHeight = 154f;

    private static readonly Color Window = Color.FromHex("#2B3A67");
    private static readonly Color Face = Color.FromHex("#F4F6FB");
    private static readonly Color Unselected = Color.FromHex("#46527A");

    public static ShopController Build(BaseView home, Transform managers)
    {
        // The controller sits under managers, not inside the view, so hiding the view through
        // SetActiveShopView does not switch the controller off with it.
        var shop = new GameObject("ShopController", managers).AddComponent<ShopController>();
        var view = UiFactory.Rect("ShopView", home.Transform).Stretch();
        shop.shopView = view.GameObject;

        var open = UiFactory.Button("ShopButton", view.Transform, 0f, 0f, 56, 150, 72, 72, SceneLayoutKit.Ink.WithAlpha(0.55f), "", 30, shop.ToggleIsActive);
        var icon = UiFactory.Image(UiFactory.Rect("Icon", open.Transform).Stretch(12), SceneLayoutKit.Accent);
        icon.Sprite = GameSprites.ShapeIcon(ShellShapes.Star);

        var panelCanvas = UiFactory.Canvas("ShopPanel", PanelSortOrder, view.Transform);
        panelCanvas.AutoFocus = true;
        var panel = panelCanvas.GameObject;
        // The dimming layer is a raycast target, so presses beside the window land on it and not
        // on the waiting screen behind.
        UiFactory.Image(panelCanvas.GetComponent<UiRect>()!, Color.Black.WithAlpha(0.55f), raycastTarget: true);
        var window = UiFactory.Rect("Window", panel.Transform, 0.5f, 0.5f, 0, -20, 480, 560);
        var windowImage = UiFactory.Image(window, Window, ImageShape.Rounded, raycastTarget: true);
        windowImage.OutlineWidth = 5f;
        windowImage.OutlineColor = SceneLayoutKit.Ink;
        var ribbon = UiFactory.Rect("Ribbon", window.Transform, 0.5f, 0f, 0, 4, 420, 92);
        var ribbonImage = UiFactory.Image(ribbon, GameMaterials.Purple.Color, ImageShape.Rounded);
        ribbonImage.OutlineWidth = 5f;
        ribbonImage.OutlineColor = SceneLayoutKit.Ink;
        UiFactory.Label(UiFactory.Rect("Title", ribbon.Transform).Stretch(6), "Shapes", 48, Color.White, TextAlign.Center, 4f);
        var close = UiFactory.Button("CloseButton", window.Transform, 1f, 0f, -28, 28, 68, 68, GameMaterials.Red.Color, "X", 36, shop.ToggleIsActive);
        var closeImage = close.GetComponent<Image>()!;
        closeImage.Shape = ImageShape.Circle;
        closeImage.OutlineWidth = 4f;
        closeImage.OutlineColor = SceneLayoutKit.Ink;
        UiFactory.Label(UiFactory.Rect("Hint", window.Transform, 0.5f, 1f, 0, -40, 440, 40), "Win a level in a new shape to keep it", 24, Color.FromHex("#B8C2E0"), TextAlign.Center, 1f);
        var cards = UiFactory.Rect("Cards", window.Transform, 0.5f, 0.5f, 0, 20, 440, 360);
        // Must match the controller's _isActive, which starts false. If the panel started visible,
        // the first toggle would set it active again and seem to do nothing.
        panel.SetActive(false);

        shop.shopPanel = panel;
        shop.openButton = open;
        shop.closeButton = close;
        shop.shellShapeCardParent = cards.Transform;
        shop.shellShapeCard = new ObjectTemplate("ShellShapeCard", BuildCard);
        // Replaces the controller's default step with the card size plus gaps of 16 and 20, giving
        // 140 by 174. Three columns then span 2 * 140 + 124 = 404 of the 440 wide card area, and
        // two rows span 174 + 154 = 328 of its 360. A third row would need 502 and overflow it.
        shop.cardStep = new System.Numerics.Vector2(CardWidth + 16f, CardHeight + 20f);
        // Each ShellShapes value gets a card, in enum order, so a value added there appears in the
        // shop and needs an icon from ShapeIcon.
        foreach (var shape in Enum.GetValues<ShellShapes>())
            shop.shellShapeProductDataList.Add(new ShellShapeProductData(shape, GameSprites.ShapeIcon(shape)));
        return shop;
    }

    /// <summary>The card: an orange frame that only the selected card shows, a light face with the shape, and the lock.</summary>
    public static GameObject BuildCard(Transform? parent)
    {
        // Both branches end with a UiRect on the root. ShopController.Place needs one to lay the
        // card out in the grid, and skips a card without it.
        var root = parent != null ? UiFactory.Rect("ShellShapeCard", parent) : new GameObject("ShellShapeCard") { Layer = 5 }.AddComponent<UiRect>();
        root.At(0.5f, 0.5f, 0, 0, CardWidth, CardHeight);
        UiFactory.Image(root, SceneLayoutKit.Accent, ImageShape.Rounded, raycastTarget: true);
        var button = root.GameObject.AddComponent<Button>();
        var card = root.GameObject.AddComponent<ShellShapeCard>();
        // A press goes through the card to its ShopController, and is ignored until
        // SetShopController has been called.
        button.OnClick += card.OnClickButton;
        // Kept on the card so that OnChangedHasProduct can make a locked card's button
        // non-interactable.
        card.button = button;

        // Covers the root's accent colour while the card is not selected. Hiding it uncovers that
        // colour as a frame 7 units wide around the face, and IsSelected reads this object's
        // active state.
        var unselected = UiFactory.Rect("Unselected", root.Transform).Stretch();
        UiFactory.Image(unselected, Unselected, ImageShape.Rounded);
        card.unselectedImage = unselected.GameObject;

        var face = UiFactory.Rect("Face", root.Transform).Stretch(7);
        UiFactory.Image(face, Face, ImageShape.Rounded);
        var picture = UiFactory.Rect("Picture", face.Transform, 0.5f, 0.5f, 0, -8, 92, 92);
        // The sprite is set later by SetProductData.
        card.image = UiFactory.Image(picture, SceneLayoutKit.Accent);

        // This mark and the lock below both start active; OnChangedHasProduct leaves just one of
        // them showing.
        var unlocked = UiFactory.Rect("Unlocked", root.Transform, 1f, 0f, -16, 16, 34, 34);
        var tick = UiFactory.Image(unlocked, GameMaterials.Green.Color, ImageShape.Circle);
        tick.OutlineWidth = 3f;
        tick.OutlineColor = SceneLayoutKit.Ink;
        UiFactory.Label(UiFactory.Rect("Tick", unlocked.Transform).Stretch(), "\u2714", 22, Color.White, TextAlign.Center, 1f);
        card.unlockImage = unlocked.GameObject;

        var locked = UiFactory.Rect("Locked", root.Transform).Stretch(7);
        // Partly transparent, so the shape stays visible under the lock.
        UiFactory.Image(locked, SceneLayoutKit.Ink.WithAlpha(0.6f), ImageShape.Rounded);
        var shackle = UiFactory.Rect("Shackle", locked.Transform, 0.5f, 0.5f, 0, -14, 40, 44);
        UiFactory.Image(shackle, Color.White, ImageShape.Ring).OutlineWidth = 7f;
        // The shackle spans -36 to 8 vertically and the body -7 to 35, so the body hides the
        // ring's lower part and the two read as a padlock. Moving either one means checking that
        // overlap.
        var body = UiFactory.Rect("Body", locked.Transform, 0.5f, 0.5f, 0, 14, 54, 42);
        UiFactory.Image(body, Color.White, ImageShape.Rounded);
        UiFactory.Image(UiFactory.Rect("Keyhole", body.Transform, 0.5f, 0.5f, 0, 0, 10, 16), SceneLayoutKit.Ink, ImageShape.Rounded);
        card.lockImage = locked.GameObject;
        return root.GameObject;
    }
}
