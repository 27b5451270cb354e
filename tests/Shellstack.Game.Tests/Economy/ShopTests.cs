/*
 * Tests the shell shape shop in the running game: which cards are locked, what a press on a card
 * does, and when the panel can be seen. Shop prepares the save, starts the game and returns the
 * harness with the game manager and the shop; each test then holds the harness in a using variable
 * so the game is closed at the end. A choice is checked in three places that must agree: the
 * waiting stack, the mark on the cards and the saved preference.
 */
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Game.Stack;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Economy;

public sealed class ShopTests
{
    /// <summary>
    /// Level and owned shapes are written before ToGame, so the scene is built from a save that
    /// already holds them. With no shapes passed, the save is left with those it starts with.
    /// </summary>
    private static (GameHarness h, GameManager gm, ShopController shop) Shop(params ShellShapes[] owned)
    {
        var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        foreach (var s in owned) h.Prefs.OwnedShellShapes.Add(s);
        h.ToGame();
        h.Step(2);
        var gm = h.Find<GameManager>();
        return (h, gm, gm.shopController);
    }

    /// <summary>
    /// Single also fails when a shape has no card or more than one.
    /// </summary>
    private static ShellShapeCard Card(ShopController shop, ShellShapes shape) => shop.Cards.Single(c => c.ShellShape == shape);

    [Fact]
    public void On_a_fresh_save_only_the_cube_card_is_unlocked_and_selected()
    {
        var (h, _, shop) = Shop();
        using var scene = h;
        // The cards must follow the order of the enum, with one card for each value.
        Assert.Equal(Enum.GetValues<ShellShapes>(), shop.Cards.Select(c => c.ShellShape));
        foreach (var card in shop.Cards)
        {
            bool cube = card.ShellShape == ShellShapes.Cube;
            Assert.Equal(cube, card.unlockImage.ActiveSelf);
            Assert.Equal(!cube, card.lockImage.ActiveSelf);
            Assert.Equal(cube, card.IsSelected);
            Assert.Equal(GameSprites.ShapeIcon(card.ShellShape), card.image.Sprite);
        }
    }

    [Fact]
    public void Pressing_an_owned_card_reshapes_the_waiting_stack_at_once_saves_it_and_moves_the_mark()
    {
        var (h, gm, shop) = Shop(ShellShapes.Star);
        using var scene = h;
        shop.ToggleIsActive();
        Assert.True(shop.shopPanel.ActiveSelf);
        Card(shop, ShellShapes.Star).button!.Click();

        Assert.All(h.Find<StackController>().StackObjectList, s => Assert.Equal(ShellShapes.Star, s.CurrentShellShape));
        Assert.True(Card(shop, ShellShapes.Star).IsSelected);
        Assert.False(Card(shop, ShellShapes.Cube).IsSelected);
        // A second preferences manager reads the same data folder, which proves that the choice
        // reached the disk and not only the running game's memory.
        var stored = new Game.State.PreferencesManager(new Engine.Storage.FileKeyValueStore(h.DataDirectory));
        Assert.Equal(ShellShapes.Star, stored.LastUsedAndOwnedShellShape);
        Assert.Equal(ShellShapes.Star, gm.GetLastUsedShellShapes());
    }

    /// <summary>
    /// The press is sent to the button as usual and must change nothing: stack, mark and saved
    /// shape all stay on the cube.
    /// </summary>
    [Fact]
    public void A_locked_card_takes_no_press()
    {
        var (h, _, shop) = Shop();
        using var scene = h;
        shop.ToggleIsActive();
        Card(shop, ShellShapes.Heart).button!.Click();
        Assert.All(h.Find<StackController>().StackObjectList, s => Assert.Equal(ShellShapes.Cube, s.CurrentShellShape));
        Assert.True(Card(shop, ShellShapes.Cube).IsSelected);
        Assert.Equal(ShellShapes.Cube, h.Prefs.LastUsedAndOwnedShellShape);
    }

    [Fact]
    public void The_panel_opens_and_closes_and_the_whole_shop_goes_when_the_run_starts()
    {
        var (h, gm, shop) = Shop();
        using var scene = h;
        Assert.False(shop.shopPanel.ActiveSelf);
        shop.openButton!.Click();
        Assert.True(shop.shopPanel.ActiveSelf);
        // The open panel covers the road: a tap there does not start the run.
        h.Runtime.Input.Tap(new System.Numerics.Vector2(270, 900));
        // Gives the tap two frames to be handled; without them the state would still be Market
        // whether or not the panel had stopped it.
        h.Step(2);
        Assert.Equal(GameStates.Market, gm.GameState);
        shop.closeButton!.Click();
        Assert.False(shop.shopPanel.ActiveSelf);
        gm.StartGame();
        // The panel was already closed, so this looks at the whole shop view, which has to go as
        // well once the run starts.
        Assert.False(shop.shopView.ActiveSelf);
    }
}
