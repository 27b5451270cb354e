/*
 * Drives the debug panel as a thin view over the shared DebugOptions: its actions change those
 * options, and Refresh copies them into the labels. OnUpdate compares the options with the values
 * last drawn, so a change made elsewhere, as by DebugManager.UpdateValues, also reaches the
 * screen. Refresh shows or hides the frame-rate label by the switch, not by whether the panel is
 * open.
 */
using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Debug;

/// <summary>The in-game debug panel (F1): frame-rate switch, level jump and level reset.</summary>
public sealed class DebugOverlayView : BaseView
{
    [Inject] private IDebugManager _debugManager = null!;

    public GameObject panel = null!;
    public TextLabel levelLabel = null!;
    public TextLabel fpsLabel = null!;
    public TextLabel fpsSwitchLabel = null!;
    private int _shownLevel = int.MinValue;
    private int _shownFps = int.MinValue;
    private bool _shownFpsSwitch;

    public DebugOptions Options => _debugManager.DebugOptions;
    public bool IsOpen => panel.ActiveSelf;

    public override void OnInit()
    {
        panel.SetActive(false);
        fpsLabel.GameObject.SetActive(false);
        Refresh();
    }

    public void Toggle()
    {
        panel.SetActive(!panel.ActiveSelf);
        Refresh();
    }

    public void ChangeLevel(int delta)
    {
        // The level stops at 1: from 1, a delta of -1 gives max(1, 0) = 1. No scene loads until
        // LoadLevel.
        Options.CurrentLevelIndex = Math.Max(1, Options.CurrentLevelIndex + delta);
        Refresh();
    }

    public void ToggleFps()
    {
        Options.IsShowingFPSEnabled = !Options.IsShowingFPSEnabled;
        Refresh();
    }

    public void LoadLevel() => Options.LoadLevel();
    public void ResetLevel() => Options.ResetLevel();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F1)) Toggle();
        if (Options.IsShowingFPSEnabled)
        {
            int fps = (int)Math.Round(1.0 / Runtime.Current.Clock.MeasuredFrameDuration, MidpointRounding.ToEven);
            // Compared after rounding, so the text is rebuilt less often: 0.0167 s gives 59.9 and
            // 0.0166 s gives 60.2, both 60.
            if (fps != _shownFps)
            {
                _shownFps = fps;
                fpsLabel.Text = CheatView.FormatFps(Runtime.Current.Clock.MeasuredFrameDuration);
            }
        }
        if (Options.CurrentLevelIndex != _shownLevel || Options.IsShowingFPSEnabled != _shownFpsSwitch) Refresh();
    }

    private void Refresh()
    {
        _shownLevel = Options.CurrentLevelIndex;
        _shownFpsSwitch = Options.IsShowingFPSEnabled;
        levelLabel.Text = "Level " + _shownLevel.ToString(CultureInfo.InvariantCulture);
        fpsSwitchLabel.Text = _shownFpsSwitch ? "FPS: on" : "FPS: off";
        fpsLabel.GameObject.SetActive(_shownFpsSwitch);
    }
}
