using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Storage;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Frame;

/// <summary>
/// The desktop player's keys that work at any time: the pause key (and the pad's Start) stops a
/// running level behind the pause screen, the mute key mutes and unmutes. The host asks for the
/// same pause when the window loses focus or the gamepad goes away. While paused the clock and
/// everything on it stands still; this keeps running so the keys still work.
/// </summary>
public sealed class PauseController : Component
{
    public GameObject pauseScreen = null!;
    /// <summary>Names the key that resumes, whatever it is bound to.</summary>
    public Engine.UI.TextLabel? resumeHint;

    [Inject] private GameScene _scene = null!;
    [Inject] private DesktopSettings _settings = null!;
    [Inject] private ISceneManager _sceneManager = null!;
    [Inject] private IKeyValueStore _store = null!;

    private Runtime? _runtime;
    private Action? _onPauseRequested;

    public PauseController() => UpdatesWhilePaused = true;

    public bool IsPaused => _runtime is { Paused: true };

    protected override void OnEnabled()
    {
        _runtime = Runtime.Current;
        _onPauseRequested ??= Pause;
        _runtime.PauseRequested += _onPauseRequested;
    }

    protected override void OnDisabled()
    {
        if (_runtime != null && _onPauseRequested != null) _runtime.PauseRequested -= _onPauseRequested;
        // A level left while paused (a scene load) must not leave the next one frozen.
        if (_runtime != null) _runtime.Paused = false;
    }

    /// <summary>Only a level in play pauses: the waiting screen, results and ads have no clock to stop.</summary>
    public bool CanPause =>
        !IsPaused && _scene.PopupController.ActivePopupView == null &&
        _scene.GameManager.GameState is GameStates.Running or GameStates.FinishLineReached;

    protected override void OnUpdate()
    {
        var input = _runtime!.Input;
        if (_settings.CapturingKey) return;
        if (_settings.WasPressed(input, GameAction.Mute)) _settings.Muted = !_settings.Muted;
        if (!_settings.WasPressed(input, GameAction.Pause)) return;
        if (!IsPaused)
        {
            Pause();
            return;
        }
        // Over the pause screen the key first closes the settings popup opened from it.
        var popup = _scene.PopupController.ActivePopupView;
        if (popup != null) popup.Hide();
        else Resume();
    }

    public void Pause()
    {
        if (!CanPause) return;
        _runtime!.Paused = true;
        pauseScreen.SetActive(true);
        if (resumeHint != null && _settings.GetBinding(GameAction.Pause, 0) is { } key)
            resumeHint.Text = DesktopSettings.KeyName(key) + " resumes";
    }

    public void Resume()
    {
        if (!IsPaused) return;
        _runtime!.Paused = false;
        pauseScreen.SetActive(false);
    }

    public void OnSettingsButtonClicked() => _scene.PopupController.ShowPopupView(HomeView.SettingsPopupViewName, null);

    /// <summary>Plays the same level again from its start; nothing saved is touched.</summary>
    public void OnRestartButtonClicked()
    {
        Resume();
        _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
    }

    /// <summary>Closes the program once every record already written is on the disk.</summary>
    public void OnQuitButtonClicked()
    {
        _store.Flush();
        _runtime!.RequestQuit();
    }
}
