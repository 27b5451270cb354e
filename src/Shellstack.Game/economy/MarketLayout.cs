/*
 * Builds the market's widgets in code under the given view's transform and stores the references
 * on the MarketController passed in, so the controller works with finished objects. Build lays out
 * the coin counter itself, then makes the two upgrade buttons through Button, which wires one
 * clickable tile and returns its MarketButtonEntity with the image, labels and price areas filled
 * in. Nothing is kept here between calls, so a second Build on the same view would add a second
 * set of widgets and repoint the controller to it.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Economy;

/// <summary>The market's screen: two upgrade buttons in the bottom corners, leaving the middle to the
/// character and its count, and the coin counter.</summary>
public static class MarketLayout
{
    /// <summary>
    /// PopupTemplates draws its coin icons and stars in this colour too, so a change here recolours
    /// the result popups.
    /// </summary>
    public static readonly Color CoinGold = Color.FromHex("#FFC93C");

    public static void Build(BaseView view, MarketController market)
    {
        var t = view.Transform;
        var coins = UiFactory.Rect("Coins", t, 1f, 0f, -90, 62, 150, 56);
        UiFactory.Image(coins, SceneLayoutKit.Ink.WithAlpha(0.55f), ImageShape.Rounded);
        var icon = UiFactory.Rect("CoinIcon", coins.Transform, 0f, 0.5f, 26, 0, 34, 34);
        UiFactory.Image(icon, CoinGold, ImageShape.Circle).OutlineWidth = 3f;
        market.uiCoins = UiFactory.Label(UiFactory.Rect("CoinText", coins.Transform, 0.5f, 0.5f, 18, 0, 100, 50), "0", 32, Color.White, TextAlign.Center, 2f);

        // Anchors run from 0 at the left or top to 1 at the right or bottom and y grows downward,
        // so -150 puts the row's centre 150 units above the bottom edge.
        var root = UiFactory.Rect("Market", t, 0.5f, 1f, 0, -150, 520, 200);
        market.marketRoot = root.GameObject;
        // Centres at -164 and 164 with tiles 178 wide leave 150 units free in the middle (164 - 89
        // = 75 on either side).
        market.startIndexMarketButton = Button(root.Transform, "StartShellButton", -164, "SHELLS", GameMaterials.Blue.Color);
        market.incomeMarketButton = Button(root.Transform, "IncomeButton", 164, "INCOME", GameMaterials.Green.Color);
    }

    private static MarketButtonEntity Button(Transform parent, string name, float x, string title, Color color)
    {
        var rect = UiFactory.Rect(name, parent, 0.5f, 0.5f, x, 0, 178, 172);
        var image = UiFactory.Image(rect, color, ImageShape.Rounded, raycastTarget: true);
        image.OutlineWidth = 4f;
        image.OutlineColor = SceneLayoutKit.Ink;
        var button = rect.GameObject.AddComponent<Button>();
        var entity = rect.GameObject.AddComponent<MarketButtonEntity>();
        button.OnClick += entity.OnButtonClick;
        entity.image = image;
        // Each button beats on its own: stopping one must not stop the other.
        entity.heartBeatId = name + "HeartBeat";
        var bt = rect.Transform;
        UiFactory.Label(UiFactory.Rect("Title", bt, 0.5f, 0f, 0, 28, 170, 40), title, 28, Color.White, TextAlign.Center, 3f);
        UiFactory.Label(UiFactory.Rect("LevelCaption", bt, 0.5f, 0f, -46, 72, 60, 30), "LVL", 22, Color.White.WithAlpha(0.85f), TextAlign.Center, 2f);
        entity.levelText = UiFactory.Label(UiFactory.Rect("Level", bt, 0.5f, 0f, 4, 72, 50, 34), "1", 30, Color.White, TextAlign.Center, 2f);
        UiFactory.Label(UiFactory.Rect("Arrow", bt, 0.5f, 0f, 34, 72, 24, 30), ">", 24, Color.White.WithAlpha(0.8f), TextAlign.Center, 2f);
        entity.nextLevelText = UiFactory.Label(UiFactory.Rect("NextLevel", bt, 0.5f, 0f, 62, 72, 44, 34), "2", 26, CoinGold, TextAlign.Center, 2f);

        var coinArea = UiFactory.Rect("CoinArea", bt, 0.5f, 1f, 0, -36, 158, 52);
        UiFactory.Image(coinArea, SceneLayoutKit.Ink.WithAlpha(0.35f), ImageShape.Rounded);
        UiFactory.Image(UiFactory.Rect("CoinIcon", coinArea.Transform, 0f, 0.5f, 24, 0, 28, 28), CoinGold, ImageShape.Circle);
        entity.priceText = UiFactory.Label(UiFactory.Rect("Price", coinArea.Transform, 0.5f, 0.5f, 14, 0, 110, 44), "500", 28, Color.White, TextAlign.Center, 2f);
        entity.coinArea = coinArea.GameObject;

        // Takes the same rectangle as the coin area, so the two must not be active together; the
        // tile starts with the price showing and this one hidden.
        var adArea = UiFactory.Rect("AdArea", bt, 0.5f, 1f, 0, -36, 158, 52);
        UiFactory.Image(adArea, Color.FromHex("#FF9F1C"), ImageShape.Rounded);
        UiFactory.Label(UiFactory.Rect("AdText", adArea.Transform).Stretch(4), "FREE  \u25B6", 26, Color.White, TextAlign.Center, 2f);
        entity.adArea = adArea.GameObject;
        adArea.GameObject.SetActive(false);
        return entity;
    }
}
