/*
 * Checks that pausing freezes the game, that only a level in play can be paused, and what the
 * pause screen's buttons and keys do. Running starts a level and hands back its harness, and
 * Snapshot writes the state of the world as text, so two moments or two games can be compared as
 * strings. The central test uses both: one game is paused and resumed beside a twin that is never
 * paused, and the two must stay equal.
 */
using System.Numerics;
using System.Text;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Desktop;

public sealed class PauseTests
{
    private static void Press(GameHarness h, Key key)
    {
        h.Runtime.Input.PressKey(key);
        h.Step();
    }

    /// <summary>
    /// Space starts the level from its waiting screen. The state is asserted here so that a level
    /// which fails to start is reported as such and not as a pause that did not work.
    /// </summary>
    private static GameHarness Running(int levelIndex = 2)
    {
        var h = new GameHarness();
        h.Prefs.LevelIndex = levelIndex;
        h.ToGame();
        h.Step(10);
        Press(h, Key.Space);
        Assert.Equal(GameStates.Running, h.Scene<GameScene>().GameManager.GameState);
        return h;
    }

    /// <summary>Every object's place, turn and size, the clock, and the running tweens: what "nothing moves" means.</summary>
    private static string Snapshot(GameHarness h)
    {
        var sb = new StringBuilder();
        var clock = h.Runtime.Clock;
        // Unscaled time and the frame count are included, so a pause that stopped only scaled time
        // would still change the text.
        sb.Append(clock.Time).Append(' ').Append(clock.UnscaledTime).Append(' ').Append(clock.FrameCount).Append('\n');
        sb.Append("tweens ").Append(h.Runtime.GetSystem<TweenManager>().ActiveCount).Append('\n');
        // Objects are written in the order the runtime lists them, so the snapshots of two games
        // match only if both list their objects in the same order.
        foreach (var go in h.Runtime.AllObjects)
        {
            if (!go.IsAlive) continue;
            var t = go.Transform;
            sb.Append(go.Name).Append(' ').Append(t.Position).Append(' ').Append(t.Rotation).Append(' ').Append(t.LocalScale).Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void Nothing_moves_while_paused_and_the_run_resumes_exactly_where_it_stood()
    {
        using var paused = Running();
        using var straight = Running();
        paused.Step(90);
        straight.Step(90);

        Press(paused, Key.Escape);
        // Of the two frames in which the other game receives Escape, only one advances its world.
        // This step matches that one, and the 121 frames between them must count for nothing.
        straight.Step();
        var pause = paused.Scene<PauseController>();
        Assert.True(pause.IsPaused);
        Assert.True(pause.pauseScreen.ActiveSelf);

        var frozen = Snapshot(paused);
        // Held steering and a dragging finger reach nothing while paused.
        paused.Runtime.Input.SetKey(Key.Right, true);
        paused.Runtime.Input.SetPointer(new Vector2(100, 900), true);
        paused.Step(30);
        paused.Runtime.Input.SetPointer(new Vector2(400, 900), true);
        paused.Step(90);
        // Key and pointer are let go before the game resumes; still held, they would steer this
        // game and not its twin.
        paused.Runtime.Input.SetKey(Key.Right, false);
        paused.Runtime.Input.SetPointer(new Vector2(400, 900), false);
        paused.Step();
        Assert.Equal(frozen, Snapshot(paused));

        Press(paused, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(pause.pauseScreen.ActiveSelf);
        Assert.Equal(Snapshot(straight), Snapshot(paused));

        // A further 400 frames bring out differences that a snapshot cannot show at the moment of
        // resuming, such as a timer that kept running.
        paused.Step(400);
        straight.Step(400);
        Assert.Equal(Snapshot(straight), Snapshot(paused));
        Assert.Equal(straight.Scene<GameScene>().GameManager.GameState, paused.Scene<GameScene>().GameManager.GameState);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    public void The_pause_keys_and_the_pads_start_pause_and_resume(Key key)
    {
        using var h = Running();
        var pause = h.Scene<PauseController>();
        Press(h, key);
        Assert.True(pause.IsPaused);
        Press(h, key);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Only_a_level_in_play_pauses()
    {
        using var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        h.Step(10);
        var pause = h.Scene<PauseController>();
        Press(h, Key.Escape);
        // Both ways into a pause are tried, the key and the host's request, and on the waiting
        // screen neither may work.
        h.Runtime.RequestPause();
        Assert.False(pause.IsPaused);
        Assert.Equal(GameStates.Market, h.Scene<GameScene>().GameManager.GameState);
    }

    [Fact]
    public void The_hosts_request_after_focus_loss_opens_the_same_pause_screen()
    {
        using var h = Running();
        h.Step(20);
        // The request is checked without stepping a frame, so it has to open the pause screen by
        // itself.
        h.Runtime.RequestPause();
        var pause = h.Scene<PauseController>();
        Assert.True(pause.IsPaused);
        Assert.True(pause.pauseScreen.ActiveSelf);
        // The focus lands on Resume, and Enter resumes.
        h.Step();
        Assert.Equal("ResumeButton", h.Runtime.Focus.Focused?.GameObject.Name);
        Press(h, Key.Enter);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Settings_open_over_the_pause_screen_and_the_pause_key_closes_them_first()
    {
        using var h = Running();
        Press(h, Key.Escape);
        var scene = h.Scene<GameScene>();
        h.Scene<PauseController>().OnSettingsButtonClicked();
        h.Step();
        Assert.IsType<Shellstack.Game.Economy.SettingsPopupView>(scene.PopupController.ActivePopupView);
        Assert.Equal("SoundsButton", h.Runtime.Focus.Focused?.GameObject.Name);
        // The first Escape is spent on the popup and leaves the game paused. It takes a second one
        // to resume.
        Press(h, Key.Escape);
        h.Step();
        Assert.Null(scene.PopupController.ActivePopupView);
        Assert.True(h.Scene<PauseController>().IsPaused);
        Press(h, Key.Escape);
        Assert.False(h.Scene<PauseController>().IsPaused);
    }

    [Fact]
    public void Restart_plays_the_same_level_again_and_leaves_the_saved_record_alone()
    {
        using var h = Running(levelIndex: 3);
        h.Step(60);
        // The bytes are read after the level has started, so the comparison covers only what
        // pausing and restarting do to the record.
        var record = File.ReadAllBytes(Path.Combine(h.DataDirectory, "PreferencesData.json"));
        Press(h, Key.Escape);
        var oldManager = h.Scene<GameScene>().GameManager;
        h.Scene<PauseController>().OnRestartButtonClicked();
        h.Step(2);
        // Restarting must also lift the pause, or the new scene would come up frozen.
        Assert.False(h.Runtime.Paused);
        var manager = h.Scene<GameScene>().GameManager;
        Assert.NotSame(oldManager, manager);
        // The level comes back at its waiting screen under a new manager, not already running.
        Assert.Equal(GameStates.Market, manager.GameState);
        Assert.Equal(3, h.Prefs.LevelIndex);
        Assert.Equal(record, File.ReadAllBytes(Path.Combine(h.DataDirectory, "PreferencesData.json")));
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var h = Running();
        Press(h, Key.Escape);
        // Checked beforehand to show that opening the pause screen does not itself ask the host to
        // close.
        Assert.False(h.Runtime.QuitRequested);
        h.Scene<PauseController>().OnQuitButtonClicked();
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void Steady_frames_behind_the_pause_screen_allocate_nothing()
    {
        using var h = Running();
        h.Step(30);
        Press(h, Key.Escape);
        // These frames let one-time work behind the pause screen finish, so that only steady
        // frames are measured.
        h.Step(60);
        Assert.Equal(0, SteadyAllocation.Over(h, 120));
        // Confirms that the frames just measured really were paused ones.
        Assert.True(h.Scene<PauseController>().IsPaused);
    }
}
