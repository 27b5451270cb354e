/*
 * Follows the game from an empty data folder through the loading screen into the game scene, and
 * on through a reload of that scene. The tests change the preferences or options while the intro
 * scene is up, call ToGame, and then read what the scene built from them. Project services such as
 * the preferences and the signal bus outlive a scene, while scene services and objects have to be
 * fetched again after a load.
 */
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Engine.UI;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.State;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Frame;

public sealed class StartupTests
{
    /// <summary>
    /// Compared as text with the saved file, so field order, spacing and defaults all matter.
    /// Adding, renaming or reordering a saved preference means changing this string too.
    /// </summary>
    private const string FreshRecord =
        "{\"Music\":true,\"Sound\":true,\"Vibration\":true,\"LevelIndex\":1,\"Coins\":100,\"IsFirstRun\":true,\"IsShowRatePopup\":false,\"StartIndexLevel\":0,\"IncomeLevel\":0,\"HighScore\":-1,\"OwnedShellShapes\":[],\"LastUsedAndOwnedShellShape\":0,\"CurrentTrailProgressData\":{\"Index\":0,\"LevelCount\":0},\"CurrentTrail\":0,\"TemporaryShellAdIndex\":0}";

    [Fact]
    public void A_fresh_data_folder_holds_the_default_record_after_the_first_frames()
    {
        using var h = new GameHarness();
        h.Step(10);
        Assert.Equal(FreshRecord, File.ReadAllText(Path.Combine(h.DataDirectory, "PreferencesData.json")));
        Assert.Equal(SceneNames.INTRO, h.SceneName);
    }

    [Fact]
    public void The_loading_bar_fills_over_two_seconds_then_the_game_scene_loads()
    {
        using var h = new GameHarness();
        var bar = h.Find<LoadingView>()._loadingImage;
        h.Step(60);
        Assert.InRange(bar.FillAmount, 0.6f, 0.9f); // out-quad: three quarters at half time
        // This makes 119 steps, one short of two seconds, so the intro is still up; the next two
        // steps cross the mark.
        h.Step(59);
        Assert.Equal(SceneNames.INTRO, h.SceneName);
        h.Step(2);
        Assert.Equal(SceneNames.GAME, h.SceneName);
    }

    [Fact]
    public void The_game_scene_plays_the_saved_level_and_shows_its_number()
    {
        using var h = new GameHarness();
        // Set during the intro, because the level loader takes its number when the game scene
        // loads.
        h.Prefs.LevelIndex = 57;
        h.ToGame();
        var loader = h.Scene<LevelLoaderSystem>();
        Assert.Equal(57, loader.LevelIndex);
        Assert.Equal("57", h.Find<GameView>()._levelTMP.Text);
        Assert.Equal(GameStates.Market, h.Find<GameManager>().GameState);
        Assert.NotNull(h.Find<GameAreaController>().LevelObject);
        Assert.NotNull(h.Runtime.FindObjectOfType<RoadPieceEntity>());
        Assert.True(h.Find<TutorialController>().tapToStart.ActiveSelf);
    }

    [Fact]
    public void A_forced_level_is_the_number_the_in_level_view_shows()
    {
        using var h = new GameHarness(o => o.PlayingLevelIndex = 4);
        h.ToGame();
        // The forced level is also written to the preferences, so the loader and the view agree on
        // one number.
        Assert.Equal(4, h.Prefs.LevelIndex);
        Assert.Equal("4", h.Find<GameView>()._levelTMP.Text);
    }

    [Fact]
    public void Reloading_the_game_scene_makes_new_scene_services_and_keeps_project_ones()
    {
        using var h = new GameHarness();
        h.ToGame();
        var loader1 = h.Scene<LevelLoaderSystem>();
        var gm1 = h.Find<GameManager>();
        var remote1 = h.Scene<IRemoteConfigController>();
        var prefs1 = h.Prefs;
        int loads = 0;
        // Subscribed on the project's bus, which survives the reload, and after ToGame, so the
        // first load of the game scene is not counted.
        h.Project.Resolve<SignalBus>().Subscribe<SceneLoadSignal>(s =>
        {
            loads++;
            // By the time the signal arrives the new scene must already be the active one, so that
            // listeners can look things up in it.
            Assert.Same(s.Scene, h.Runtime.ActiveScene);
        });
        h.Project.Resolve<ISceneManager>().LoadScene(SceneNames.GAME, LoadSceneMode.Single);
        h.Step();
        Assert.Equal(1, loads);
        Assert.NotSame(loader1, h.Scene<LevelLoaderSystem>());
        Assert.NotSame(gm1, h.Find<GameManager>());
        Assert.NotSame(remote1, h.Scene<IRemoteConfigController>());
        Assert.Same(prefs1, h.Prefs);
        Assert.False(gm1.IsAlive);
        // Inactive objects are searched as well, so an old manager that was merely switched off
        // would be found here.
        Assert.Single(h.Runtime.FindObjectsOfType<GameManager>(includeInactive: true));
    }

    [Fact]
    public void First_scene_start_grants_the_remote_start_coins_in_memory()
    {
        using var h = new GameHarness(remoteConfigJson: "{\"startCoin\":250}");
        h.ToGame();
        // The remote amount replaces the default 100 coins; adding it would give 350.
        Assert.Equal(250, h.Prefs.Coins);
        Assert.False(h.Prefs.IsFirstRun);
    }

    [Fact]
    public void Loading_level_three_marks_the_rate_point_without_a_dialog()
    {
        using var h = new GameHarness();
        h.Prefs.LevelIndex = 3;
        h.ToGame();
        // The flag is set on reaching level 3 even though no popup opens.
        Assert.True(h.Prefs.IsShowRatePopup);
        Assert.Null(h.Scene<GameScene>().PopupController.ActivePopupView);
    }

    [Fact]
    public void A_tap_over_a_button_reaches_the_button_not_the_game()
    {
        using var h = new GameHarness();
        h.ToGame();
        var overlay = h.Find<Shellstack.Game.Debug.DebugOverlayView>();
        h.Runtime.Input.PressKey(Key.F1);
        // The key press is handled during the step, so the overlay is open and its button laid out
        // before the position is read.
        h.Step();
        Assert.True(overlay.IsOpen);
        int before = overlay.Options.CurrentLevelIndex;
        var plus = overlay.panel.Transform.Find("LevelUp")!.GameObject.GetComponent<UiRect>()!.GetRect();
        // The tap lands on the button's centre in screen space. If the game also took it,
        // StartedOverGui would not be true below.
        h.Runtime.Input.Tap(plus.Center);
        h.Step();
        Assert.Equal(before + 1, overlay.Options.CurrentLevelIndex);
        Assert.True(h.Runtime.Input.Finger.StartedOverGui);
    }
}
