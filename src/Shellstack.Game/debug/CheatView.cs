using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Debug;

/// <summary>
/// Developer shortcuts (D next level, A previous, R reload) and a frame-rate label. Shipped
/// builds remove it as soon as it is created.
/// </summary>
public sealed class CheatView : BaseView
{
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private ISceneManager _sceneManager = null!;
    [Inject] private IDebugManager _debugManager = null!;

    /// <summary>Kept for development builds; the shipped game removes the view at creation.</summary>
    public bool keepInBuild;

    public string FpsText { get; private set; } = "";

    // Destroying is deferred to the end of the frame; until then the view must already be inert.
    private bool _removed;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (keepInBuild) return;
        _removed = true;
        GameObject.Destroy(GameObject);
    }

    public void OnNextButtonClicked()
    {
        if (_preferencesManager.LevelIndex == int.MaxValue) return;
        _preferencesManager.LevelIndex = _preferencesManager.LevelIndex + 1;
        _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
    }

    public void OnPreviousButtonClicked()
    {
        _preferencesManager.LevelIndex = _preferencesManager.LevelIndex - 1;
        _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
    }

    protected override void OnUpdate()
    {
        if (_removed) return;
        if (Input.GetKeyDown(Key.D)) OnNextButtonClicked();
        else if (Input.GetKeyDown(Key.A)) OnPreviousButtonClicked();
        else if (Input.GetKeyDown(Key.R)) _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
        if (_debugManager.DebugOptions.IsShowingFPSEnabled)
            FpsText = FormatFps(Time.UnscaledDeltaTime);
    }

    /// <summary>"FPS: n" with n = 1 / frame duration, rounded half to even.</summary>
    public static string FormatFps(float frameDuration) =>
        string.Format(CultureInfo.InvariantCulture, "FPS: {0}", Math.Round(1.0 / frameDuration, MidpointRounding.ToEven));
}
