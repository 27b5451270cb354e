using Shellstack.Engine;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Debug;

/// <summary>Serves the debug options: jump to a level or back to the first one.</summary>
public sealed class DebugManager : IDebugManager, IListener
{
    private readonly IHyperCasualPreferencesManager _preferencesManager;
    private readonly ISceneManager _sceneManager;

    public DebugManager(IHyperCasualPreferencesManager preferencesManager, ISceneManager sceneManager)
    {
        _preferencesManager = preferencesManager;
        _sceneManager = sceneManager;
        // Registered as the listener so the overlay's level actions reach a handler.
        DebugOptions = new DebugOptions { Listener = this, CurrentLevelIndex = preferencesManager.LevelIndex };
    }

    public DebugOptions DebugOptions { get; }

    /// <summary>Each game scene shows the level being played in the panel's level field, so its "Load level"
    /// never takes the player back to the level the program started on.</summary>
    public void UpdateValues() => DebugOptions.CurrentLevelIndex = _preferencesManager.LevelIndex;

    public void OnLoadLevelClicked(int levelIndex)
    {
        _preferencesManager.LevelIndex = levelIndex;
        _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
    }

    public void OnResetLevelClicked()
    {
        _preferencesManager.LevelIndex = 1;
        _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
    }
}
