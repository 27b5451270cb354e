using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Analytics;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Flow;

/// <summary>Drives one level play from load to result.</summary>
public sealed class GameManager : Component
{
    public const string ShellIncomeKey = "shellIncome";
    public const string CoinIncomeKey = "coinIncome";
    public const string StartCoinKey = "startCoin";

    [Inject] private IRemoteConfigController _remoteConfigController = null!;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject] public LevelLoaderSystem LevelLoaderSystem { get; set; } = null!;

    public GameAreaController gameAreaController = null!;
    public TutorialController tutorialController = null!;

    private GameStates _gameState = GameStates.Market;

    public GameStates GameState => _gameState;

    public void OnLevelLoaded(Level level, int levelIndex, float startLevel)
    {
        PrepareInitialCoinForFirstLaunch();
        tutorialController.EnableTapToStartText();
        Runtime.Current.GetSystem<TweenManager>().SetCapacity(7812, 780);
        gameAreaController.SetGameArea(level, levelIndex);
        _gameState = GameStates.Market;
    }

    private void PrepareInitialCoinForFirstLaunch()
    {
        if (!_preferencesManager.IsFirstRun) return;
        _preferencesManager.Coins = _remoteConfigController.GetInt(StartCoinKey, _preferencesManager.Coins);
        _preferencesManager.ClaimFirstRun();
    }

    public void StartGame()
    {
        if (_gameState != GameStates.Market) return;
        _analyticsManagers.SendLevelStartedEvent(LevelLoaderSystem.LevelIndex);
        _gameState = GameStates.Running;
        tutorialController.DisableTapToStartText();
    }

    public void OnPlayerTriggerShellShapeChangerLens(OnPlayerTriggerShellShapeChangerLensSignal signal) { }

    public int GetValueFromRemote(string key, int defaultValue) => _remoteConfigController.GetInt(key, defaultValue);
}
