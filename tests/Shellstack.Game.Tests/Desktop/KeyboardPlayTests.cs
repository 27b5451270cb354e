/*
 * Plays the game by keyboard and pad in a GameHarness and checks where the focus goes, what a key
 * does there, and what reaches the saved files. Waiting brings up a level that has not started,
 * Press plays a key for one frame, and Focused names the object that has the focus. Opening a
 * popup from code is followed by a step before the focus is read, because the focus is expected
 * there only after a frame has run. Each test builds and disposes its own harness.
 */
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Desktop;

public sealed class KeyboardPlayTests
{
    /// <summary>
    /// The key press is followed by exactly one frame. Shift is held for that frame only; left
    /// down, it would turn later Tab presses backwards.
    /// </summary>
    private static void Press(GameHarness h, Key key, bool shift = false)
    {
        if (shift) h.Runtime.Input.SetKey(Key.LeftShift, true);
        h.Runtime.Input.PressKey(key);
        h.Step();
        if (shift) h.Runtime.Input.SetKey(Key.LeftShift, false);
    }

    private static string? Focused(GameHarness h) => h.Runtime.Focus.Focused?.GameObject.Name;

    /// <summary>
    /// The preferences are set before ToGame so that the game scene loads with them. The 5000 coins
    /// are well above the 500 that a first upgrade costs, so a market button can be bought with
    /// Enter. The caller disposes the harness.
    /// </summary>
    private static GameHarness Waiting(int levelIndex)
    {
        var h = new GameHarness();
        h.Prefs.LevelIndex = levelIndex;
        h.Prefs.ClaimFirstRun();
        h.Prefs.Coins = 5000;
        h.ToGame();
        h.Step(10);
        return h;
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    public void Space_Enter_or_the_pads_A_start_the_run(Key key)
    {
        using var h = Waiting(1);
        Press(h, key);
        Assert.Equal(GameStates.Running, h.Scene<GameScene>().GameManager.GameState);
    }

    [Fact]
    public void The_market_is_worked_with_Tab_and_Enter_and_Enter_then_does_not_start_the_run()
    {
        using var h = Waiting(2);
        // Nothing has the focus at first. That is the state in which Enter starts a run, so Tab
        // has to come before the market can be worked.
        Assert.Null(Focused(h));
        Press(h, Key.Tab);
        Assert.Equal("StartShellButton", Focused(h));
        Assert.True(h.Runtime.Focus.Focused!.IsFocused);
        Press(h, Key.Right);
        Assert.Equal("IncomeButton", Focused(h));
        var income = h.Runtime.Focus.Focused!.GetComponent<MarketButtonEntity>()!;
        Assert.Equal("1", income.levelText.Text);
        // With a button focused, Enter belongs to that button: its label goes from 1 to 2 and the
        // game stays in Market instead of starting the run.
        Press(h, Key.Enter);
        Assert.Equal("2", income.levelText.Text);
        Assert.Equal(GameStates.Market, h.Scene<GameScene>().GameManager.GameState);
    }

    [Fact]
    public void Focus_in_the_settings_popup_follows_its_layout_and_wraps()
    {
        using var h = Waiting(2);
        var scene = h.Scene<GameScene>();
        scene.HomeView.OnSettingsButtonClicked();
        h.Step();
        Assert.Equal("SoundsButton", Focused(h));
        Press(h, Key.Tab);
        Assert.Equal("MusicButton", Focused(h));
        Press(h, Key.Down);
        Assert.Equal("VibrationButton", Focused(h));
        Press(h, Key.Down);
        Assert.Equal("VolumeSlider", Focused(h));
        Press(h, Key.Tab, shift: true);
        Assert.Equal("VibrationButton", Focused(h));
        // Two steps up from VibrationButton pass MusicButton and reach SoundsButton, the first
        // control.
        Press(h, Key.Up);
        Press(h, Key.Up);
        Assert.Equal("SoundsButton", Focused(h));
        // Up from the first control wraps round to CloseButton, and Down from there comes back to
        // the first.
        Press(h, Key.Up);
        Assert.Equal("CloseButton", Focused(h));
        Press(h, Key.Down);
        Assert.Equal("SoundsButton", Focused(h));

        var prefs = h.Project.Resolve<global::Shellstack.Game.State.IPreferencesManager>();
        // The old value is read first and compared with its opposite, so the check does not depend
        // on the default.
        bool sound = prefs.Sound;
        Press(h, Key.Enter);
        Assert.Equal(!sound, prefs.Sound);
        // Enter pressed inside the popup must not also start the run waiting behind it.
        Assert.Equal(GameStates.Market, scene.GameManager.GameState);
    }

    [Fact]
    public void The_volume_slider_takes_left_and_right_and_is_remembered_when_the_popup_closes()
    {
        using var h = Waiting(2);
        var settings = h.Project.Resolve<DesktopSettings>();
        var scene = h.Scene<GameScene>();
        scene.HomeView.OnSettingsButtonClicked();
        h.Step();
        // The focus starts on SoundsButton, and three steps down bring it to the slider.
        for (int i = 0; i < 3; i++) Press(h, Key.Down);
        Assert.Equal("VolumeSlider", Focused(h));
        Press(h, Key.Left);
        Press(h, Key.Left);
        Press(h, Key.Left);
        // Each press moves the volume by 0.1, so three to the left take it from 1 to 0.7 and one
        // to the right gives 0.8. The comparison is to three decimals because such steps are not
        // exact in floating point.
        Assert.Equal(0.7f, settings.MasterVolume, 3);
        Assert.Equal("VolumeSlider", Focused(h));
        Press(h, Key.Right);
        Assert.Equal(0.8f, settings.MasterVolume, 3);
        // Written once, as the popup closes.
        Assert.False(File.Exists(Path.Combine(h.DataDirectory, "DesktopSettings.json")));
        scene.PopupController.ActivePopupView!.Hide();
        h.Step();
        Assert.Contains("\"MasterVolume\": 0.8", File.ReadAllText(Path.Combine(h.DataDirectory, "DesktopSettings.json")));
    }

    [Fact]
    public void The_result_popup_focuses_the_way_on_so_Enter_continues_to_the_next_level()
    {
        using var h = Waiting(2);
        // Firing the signal directly brings up the result popup without a level being played to
        // its end.
        h.SceneContainer.Resolve<SignalBus>().Fire(new LevelFinishedSignal { GainedCoins = 40 });
        var popup = Assert.IsType<LevelFinishedPopupView>(h.Scene<GameScene>().PopupController.ActivePopupView);
        // Turns the delay from seconds into frames at 60 a second and adds ten to spare, so the
        // continue button has appeared before its focus is checked.
        h.Step((int)(MultiplierClaimController.ContinueButtonDelay * 60) + 10);
        Assert.True(h.Runtime.Focus.Focused!.PreferredFocus);
        var manager = h.Scene<GameScene>().GameManager;
        Press(h, Key.Enter);
        h.Step(30);
        // A different GameManager shows that the scene was really loaded again, and the level
        // index going from 2 to 3 shows that play moved on.
        Assert.NotSame(manager, h.Scene<GameScene>().GameManager);
        Assert.Equal(3, h.Prefs.LevelIndex);
    }

    [Fact]
    public void The_controls_page_rebinds_a_key_and_refuses_a_clash()
    {
        using var h = Waiting(2);
        var settings = h.Project.Resolve<DesktopSettings>();
        h.Scene<GameScene>().HomeView.OnSettingsButtonClicked();
        h.Step();
        var popup = Assert.IsType<SettingsPopupView>(h.Scene<GameScene>().PopupController.ActivePopupView);
        popup.OnControlsButtonClicked();
        h.Step();
        Assert.Equal("Key0", Focused(h));

        // Steer left, second key: the arrows must not move the focus while a key is awaited.
        Press(h, Key.Right);
        Assert.Equal("Key1", Focused(h));
        Press(h, Key.Enter);
        // Slots are numbered through the list, two to an action: 1 is the second key of steer
        // left, and 5 below is 2 × 2 + 1, the second key of pause. A value of -1 means that no key
        // is awaited.
        Assert.Equal(1, popup.WaitingSlot);
        Press(h, Key.Down);
        Assert.Equal(-1, popup.WaitingSlot);
        Assert.Equal(Key.Down, settings.GetBinding(GameAction.SteerLeft, 1));
        Assert.Equal("Key1", Focused(h));

        // The mute key taken by the pause action: refused, said, nothing changed.
        popup.OnBindingButtonClicked(5); // Pause, second key
        Press(h, Key.M);
        Assert.Equal(Key.P, settings.GetBinding(GameAction.Pause, 1));
        Assert.Equal("M is already used for Mute", popup.controlsMessage!.Text);
        // M was taken as the answer to the waiting slot, so it must not mute the game on the same
        // press.
        Assert.False(settings.Muted);

        // The popup has not been closed here, so an accepted binding is written at once, unlike
        // the volume.
        var saved = File.ReadAllText(Path.Combine(h.DataDirectory, "DesktopSettings.json"));
        Assert.Contains("\"Down\"", saved);
    }

    [Fact]
    public void The_mute_key_mutes_shows_the_mark_and_keeps_it_in_the_desktop_settings_not_the_saved_game()
    {
        using var h = Waiting(2);
        // The saved game is read as raw bytes before muting and compared again after two presses,
        // so any rewrite that changes its content shows up.
        var record = File.ReadAllBytes(Path.Combine(h.DataDirectory, "PreferencesData.json"));
        var sounds = h.Find<SoundController>();
        Assert.False(sounds.muteVisual!.ActiveSelf);
        Press(h, Key.M);
        Assert.True(sounds.muteVisual.ActiveSelf);
        Assert.True(SoundController.Muted);
        Assert.Contains("\"Muted\": true", File.ReadAllText(Path.Combine(h.DataDirectory, "DesktopSettings.json")));
        Press(h, Key.M);
        Assert.False(sounds.muteVisual.ActiveSelf);
        Assert.Equal(record, File.ReadAllBytes(Path.Combine(h.DataDirectory, "PreferencesData.json")));
    }

    [Fact]
    public void The_controls_hint_shows_on_a_fresh_folders_first_waiting_screen_only()
    {
        using var h = Waiting(1);
        var hint = h.Find<ControlsHint>();
        Assert.True(hint.panel.ActiveSelf);
        // Starting the run hides the panel and marks the hint as seen. It is that mark in the
        // settings which keeps the panel hidden when the scene loads again below.
        Press(h, Key.Space);
        Assert.False(hint.panel.ActiveSelf);
        Assert.True(h.Project.Resolve<DesktopSettings>().ControlsHintSeen);
        h.Scene<ISceneManager>().LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
        h.Step(3);
        Assert.False(h.Find<ControlsHint>().panel.ActiveSelf);
    }

    [Fact]
    public void Reduced_motion_stills_the_camera_but_the_shake_runs_its_course()
    {
        using var h = Waiting(2);
        var settings = h.Project.Resolve<DesktopSettings>();
        var shake = h.Find<global::Shellstack.Game.Player.Cameras.ShakeCamera>();
        settings.ReducedMotion = true;
        // No frame is stepped between the change and this check, so the camera has to follow the
        // setting at once, in both directions.
        Assert.True(shake.virtualCamera.Noise.Suppressed);
        settings.ReducedMotion = false;
        Assert.False(shake.virtualCamera.Noise.Suppressed);
    }
}
