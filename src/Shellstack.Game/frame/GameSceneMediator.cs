using Shellstack.Engine.Injection;
using Shellstack.Game.Analytics;
using Shellstack.Game.Debug;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

/// <summary>Connects the level signals to the game manager, the result popups, analytics and progress.</summary>
public sealed class GameSceneMediator : BaseGameSceneMediator, ILevelController
{
    public const string LevelFinishedPopupViewName = "LevelFinishedPopupView";
    public const string LevelFailedPopupViewName = "LevelFailedPopupView";

    [Inject] public GameScene Scene { get; set; } = null!;
    [Inject] private IDebugManager _debugManager = null!;
    [Inject] private LevelLoaderSystem _levelLoaderSystem = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;

    public override void Initialize()
    {
        base.Initialize();
        _debugManager.UpdateValues();
    }

    /// <summary>The start control: a tap anywhere but on a button starts the run.</summary>
    protected override void OnFingerDown(Engine.Finger finger)
    {
        if (finger.StartedOverGui || Scene.PopupController.ActivePopupView != null || Engine.Runtime.Current.Paused) return;
        Scene.GameManager.StartGame();
    }

    /// <summary>The same start from the keyboard or the pad: Space, Enter or A (unless a focused button took the press).</summary>
    public override void Tick()
    {
        var input = Engine.Runtime.Current.Input;
        if (!input.WasKeyPressed(Engine.Key.Space) && !input.WasKeyPressed(Engine.Key.Enter) && !input.WasKeyPressed(Engine.Key.PadA)) return;
        if (Scene.PopupController.ActivePopupView != null || Scene.GameManager.GameState != GameStates.Market) return;
        Scene.GameManager.StartGame();
    }

    public void OnLevelLoaded()
    {
        Scene.GameManager.OnLevelLoaded(_levelLoaderSystem.Level, _levelLoaderSystem.LevelIndex, _preferencesManager.StartIndexLevel);
        Scene.GameView.ShowLevel(_levelLoaderSystem.LevelIndex);
        ShowRatePopup();
    }

    public void OnLevelStart() => _analyticsManagers.SendLevelStartedEvent(_levelLoaderSystem.LevelIndex);

    public void OnLevelSucceed(LevelFinishedSignal levelFinishedSignal)
    {
        Scene.PopupController.ShowPopupView<LevelFinishedPopupView>(LevelFinishedPopupViewName,
            view => view.InitWithData(levelFinishedSignal.GainedCoins, levelFinishedSignal.FinishedPopupTrailData));
        _analyticsManagers.SendLevelFinishedEvent(_levelLoaderSystem.LevelIndex);
        _analyticsManagers.SendTransactionEvent(_levelLoaderSystem.LevelIndex, levelFinishedSignal.GainedCoins, _preferencesManager.Coins);
        // At the largest level number there is no next one to count up to.
        if (_preferencesManager.LevelIndex < int.MaxValue) _preferencesManager.LevelIndex = _preferencesManager.LevelIndex + 1;
    }

    public void OnLevelFail(LevelFailedSignal levelFailedSignal)
    {
        Scene.PopupController.ShowPopupView<LevelFailedPopupView>(LevelFailedPopupViewName,
            view => view.InitWithData(levelFailedSignal.GainedCoins));
        _analyticsManagers.SendLevelFailedEvent(_levelLoaderSystem.LevelIndex);
        _analyticsManagers.SendFailTransactionEvent(_levelLoaderSystem.LevelIndex, levelFailedSignal.GainedCoins, _preferencesManager.Coins);
    }

    private void ShowRatePopup()
    {
        // Only marks that the rate point has been passed; no dialog is shown.
        if (_levelLoaderSystem.LevelIndex == 3 && !_preferencesManager.IsShowRatePopup) _preferencesManager.IsShowRatePopup = true;
    }
}
