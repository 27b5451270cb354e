/*
 * Runs one level from loading to its result, with _gameState moving from Market through Running
 * and FinishLineReached to Ended. OnLevelLoaded wires up the controllers and prepares the level,
 * and StartGame begins the run on leaving the market. Contacts arrive from the game area
 * controller and are passed to the player, with shell losses measured around the call. When the
 * player reports that the shells are gone, the state decides between success and failure. Success
 * then works through a chain of popup steps before signalling the result, while failure signals
 * after a delay.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Signals;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Economy;
using Shellstack.Game.Finish;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Shared;
using Shellstack.Game.Stack;
using Shellstack.Game.State;

namespace Shellstack.Game.Flow;

/// <summary>
/// Drives one level play from load to result: waits in the market for the first tap, runs,
/// notices the finish line, ends as a success or a failure, saves and signals the result.
/// </summary>
public sealed class GameManager : Component, ICollectionHandler, IShellShapeHandler, ITrailHandler, IMarketBoostHandler, IStackController, IPlayerBoostHandler
{
    public const string ShellIncomeKey = "shellIncome";
    public const string CoinIncomeKey = "coinIncome";
    public const string StartCoinKey = "startCoin";
    /// <summary>Forward speeds a remote value is kept within: below, the level never ends; above, nobody can steer.</summary>
    public const float MinPlayerSpeed = 1f;
    public const float MaxPlayerSpeed = 40f;

    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IRemoteConfigController _remoteConfigController = null!;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject] public LevelLoaderSystem LevelLoaderSystem { get; set; } = null!;
    [Inject] private AdManager _adManager = null!;
    /// <summary>
    /// May be null, so each use goes through a null-conditional call and the run plays the same
    /// without it.
    /// </summary>
    [Inject(Optional = true)] private RunStats? _runStats = null;

    public PlayerController playerController = null!;
    public TouchInputController touchInputController = null!;
    public GameAreaController gameAreaController = null!;
    public FinishScenarioController finishScenarioController = null!;
    public MarketController marketController = null!;
    public TutorialController tutorialController = null!;
    public RemoteController remoteController = null!;
    public ShellShapeController shellShapeController = null!;
    public TrailController trailController = null!;
    public AdPopupController adPopupController = null!;
    public AdButtonController adButtonController = null!;
    public ShopController shopController = null!;

    /// <summary>
    /// Together with _lastPopupChainIndex this is a queue: FillPopupChainList appends steps and
    /// InvokePopupChainList runs the next one. Finished steps stay in the list, and only the index
    /// moves.
    /// </summary>
    private readonly List<Action> _popupChainList = new();
    private int _lastPopupChainIndex;
    /// <summary>
    /// Starts as Market, which the first level relies on: OnLevelLoaded returns early there without
    /// setting the state, and StartGame accepts no other.
    /// </summary>
    private GameStates _gameState = GameStates.Market;

    public GameStates GameState => _gameState;
    /// <summary>How the level ended; null while it has not.</summary>
    public LevelResult? Result { get; private set; }

    /// <summary>
    /// The three controllers must be assigned before this runs. OnDisabled removes the same three
    /// handlers, so a subscription added here needs its counterpart there.
    /// </summary>
    protected override void OnCreated()
    {
        gameAreaController.OnPieceCollected += ActivateCollectedPiece;
        playerController.OnAllShellLost += PlayerOutOfShells;
        marketController.OnStartIndexChanged += SetStartIndex;
    }

    protected override void OnDisabled()
    {
        gameAreaController.OnPieceCollected -= ActivateCollectedPiece;
        playerController.OnAllShellLost -= PlayerOutOfShells;
        marketController.OnStartIndexChanged -= SetStartIndex;
    }

    /// <summary>
    /// The order matters. Handlers are set before any popup can call them, the player is
    /// initialized before the game area receives it as collector, and the pieces are set up before
    /// their count is used to size the stack.
    /// </summary>
    public void OnLevelLoaded(Level level, int levelIndex, float startLevel)
    {
        SetInterfaces();
        PrepareInitialCoinForFirstLaunch();
        trailController.GenerateCurrentTrail();
        tutorialController.SetLevel(levelIndex);
        tutorialController.EnableTapToStartText();
        // The player is the default target of touch input; a carrier takes this place for the
        // length of its ride.
        touchInputController.Controllable = playerController;
        playerController.RoadMinX = -GameData.PlatformBound;
        playerController.RoadMaxX = GameData.PlatformBound;
        Runtime.Current.GetSystem<TweenManager>().SetCapacity(7812, 780);
        playerController.Initialize(startLevel, this);
        // The pools are sized from the stack's maximum and not its current count, so that shells
        // gained during the run are covered as well.
        PrewarmStackMoves(playerController.StackController.MaxStackCount);
        gameAreaController.SetGameArea(level, levelIndex, playerController);
        // Made now, not at the level's first carrier.
        _startControllable ??= touchInputController.StartControllableVerticalMovement;
        // Every piece of the level and every shell an enemy hands over ends up under the stack.
        var stack = playerController.GetStackParentTransform();
        // Reserves room for the present children plus the level's pieces: 20 children and 150
        // pieces ask for 170. PieceCount is read after SetGameArea because that call initializes
        // the collectibles.
        stack.EnsureChildCapacity(stack.ChildCount + gameAreaController.collectibleController.PieceCount);
        remoteController.SetRemoteConfigs();
        shellShapeController.FillShellsList();
        adPopupController.PrepareAndShowPopups();
        adButtonController.InitializeTemporaryShellButton();
        playerController.ChangeClamp(-GameData.PlatformBound, GameData.PlatformBound);
        // The player's current speed is the default when there is no remote value, and the limits
        // of 1 and 40 go along with the request.
        playerController.SetInitialVerticalSpeed(_remoteConfigController.GetFloat(RemoteConfigController.PlayerSpeedKey, playerController.GetVerticalSpeed(), MinPlayerSpeed, MaxPlayerSpeed));
        // Seeds the score with the saved best, so a run that breaks no finish wall leaves the best
        // unchanged when it is compared at the end.
        finishScenarioController.PlatformScore = _preferencesManager.HighScore;
        if (levelIndex == 1)
        {
            // The first level ever shows no market and pays no shell or coin income.
            marketController.SetMarketActive(false);
            // Leaving here skips both income amounts, while _gameState keeps its initial Market
            // value, so the first tap can still start the run.
            return;
        }
        _gameState = GameStates.Market;
        // The level's own income figures are the defaults, so they apply wherever the remote
        // configuration has no value for the key.
        marketController.ShellIncomeAmount = _remoteConfigController.GetInt(ShellIncomeKey, level.ShellIncome);
        marketController.CoinIncomeAmount = _remoteConfigController.GetInt(CoinIncomeKey, level.CoinIncome);
        marketController.SetMarketActive(true);
    }

    /// <summary>
    /// Hands this object to the controllers as the handler they call back. It runs first in
    /// OnLevelLoaded because popups may be shown later in that same method.
    /// </summary>
    private void SetInterfaces()
    {
        adButtonController.StackController = this;
        adPopupController.StackController = this;
        adPopupController.MarketBoostHandler = this;
        adPopupController.PlayerBoostHandler = this;
        adPopupController.ShellShapeHandler = this;
        adPopupController.TrailHandler = this;
        shopController.ShellShapeHandler = this;
        trailController.TrailHandler = this;
    }

    private void PrepareInitialCoinForFirstLaunch()
    {
        if (!_preferencesManager.IsFirstRun) return;
        // The present balance is passed as the default, so without a remote value the coins stay
        // as they were.
        _preferencesManager.Coins = _remoteConfigController.GetInt(StartCoinKey, _preferencesManager.Coins);
        _preferencesManager.ClaimFirstRun();
        // The market took the balance when it was created, before the grant: it must hold the grant.
        marketController.ReloadCoins();
    }

    public void StartGame()
    {
        // Only the market state may start a run, so a second tap during the run or after its end
        // does nothing.
        if (_gameState != GameStates.Market) return;
        _analyticsManagers.SendLevelStartedEvent(LevelLoaderSystem.LevelIndex);
        shopController.SetActiveShopView(false);
        marketController.SetMarketActive(false);
        _gameState = GameStates.Running;
        touchInputController.ChangeTouch(true);
        touchInputController.StartControllableVerticalMovement();
        playerController.SetCanMoveHorizontal(true);
        playerController.StartVerticalMovement();
        // A boost armed from an offer starts with the run.
        playerController.ExecuteArmedBoost();
        // Looked up after the boost was executed, and counted only if the boost controller exists
        // and still reports one.
        if (playerController.boostController?.ArmedBoost is { } boost) _runStats?.BoostUsed(boost);
        tutorialController.DisableTapToStartText();
        adButtonController.DisableAdButtons();
    }

    /// <summary>
    /// Answers a change of start index in the market. Temporary shells are taken off and their list
    /// is emptied before the stack gets its new start level, then the ad button controller puts
    /// them back on top of it.
    /// </summary>
    private void SetStartIndex(int startIndex)
    {
        playerController.DisableTemporaryShells();
        playerController.ResetTemporaryShellList();
        // The index counts from 0 and the start level from 1, so index 4 becomes level 5.
        playerController.SetLevelStartIndex(startIndex + 1);
        adButtonController.EnableTemporaryShells();
    }

    /// <summary>
    /// Last step of the collecting path: the collectible controller raises the event, the game area
    /// raises it again, and the player's stack takes the piece.
    /// </summary>
    private void ActivateCollectedPiece(PieceCollectedData data) =>
        playerController.ActivateCollectedPiece(data);

    public ICollectedPiece? CollectPiece(CollectibleTouchData collectibleTouchData) =>
        gameAreaController.CollectPiece(collectibleTouchData);

    // ---- level end -------------------------------------------------------------------------

    private void PlayerOutOfShells()
    {
        // Running out of shells is how a level ends either way. After the finish line it means the
        // walls have used up the stack, which is a win; before the line it is a loss.
        if (_gameState == GameStates.FinishLineReached) LevelSucceed();
        else LevelFailed();
    }

    /// <summary>
    /// The order carries the result: best score first, then the coins with the multiplier applied,
    /// then saving. The trail count goes up before the popup chain reads the trail data.
    /// </summary>
    private void LevelSucceed()
    {
        // Once the level has ended, a further report of lost shells must not pay out coins or
        // signal a second time.
        if (_gameState == GameStates.Ended) return;
        _gameState = GameStates.Ended;
        Result = LevelResult.Won;
        _runStats?.LevelEnded(won: true);
        touchInputController.ChangeTouch(false);
        UpdateHighPlatformScore(finishScenarioController.PlatformScore);
        // Must come before SaveEarnedCoins, or the finish multiplier's share would be missing from
        // what is saved.
        marketController.CalculateEndGameCoins(finishScenarioController.Multiplier);
        marketController.SaveEarnedCoins();
        playerController.StopVerticalMovement();
        playerController.SetCanMoveHorizontal(false);
        playerController.KillPlayerAnimations();
        trailController.IncreasePlayedLevelCount();
        FillPopupChainList();
        InvokePopupChainList();
        // Runs right after the first popup step has begun, without waiting for the chain. The
        // chain took its trail data earlier, so the finished popup still shows the trail as it
        // stood before this advance.
        if (trailController.IsTrailProgressCompleted()) trailController.IncreaseCurrentTrailProgressIndex();
    }

    /// <summary>
    /// Coins earned on the way are still saved, but no multiplier is applied, the best score is
    /// left alone and no popup chain runs.
    /// </summary>
    private void LevelFailed()
    {
        if (_gameState == GameStates.Ended) return;
        _gameState = GameStates.Ended;
        Result = LevelResult.Lost;
        _runStats?.LevelEnded(won: false);
        touchInputController.ChangeTouch(false);
        marketController.SaveEarnedCoins();
        playerController.StopVerticalMovement();
        playerController.SetCanMoveHorizontal(false);
        playerController.KillPlayerAnimations();
        // Fixed now and carried into the delayed signal; the cast drops the fraction, so 12.7
        // coins are reported as 12.
        int gained = (int)marketController.GainedCoinsOnLevel;
        Tween.DelayedCall(GameData.EndGameDelay, () => _signalBus.Fire(new LevelFailedSignal { GainedCoins = gained })).SetTarget(this);
    }

    private void UpdateHighPlatformScore(int platformScore)
    {
        // The best only ever rises: a saved 6 stays after a run that reaches 4, and an equal score
        // writes nothing.
        if (_preferencesManager.HighScore < platformScore) _preferencesManager.HighScore = platformScore;
    }

    /// <summary>
    /// A move of the whole stack runs tweens for every shell at once (a stretch in the air, then
    /// the wobble on landing: a sequence of five moves a shell), and an enemy hands its shells over
    /// along one timeline: the pools hold that much before the run starts.
    /// </summary>
    private static void PrewarmStackMoves(int shells)
    {
        var tweens = Runtime.Current.GetSystem<TweenManager>();
        // The room grows with the stack on top of the configured base: 100 shells add 600 float
        // tweens here and 100 sequences on the next line.
        tweens.PrewarmFloats(ConfigManager.PrewarmedTweens + 6 * shells);
        tweens.PrewarmSequences(ConfigManager.PrewarmedSequences + shells);
        // The stretch, the wobble that replaces it, one being let go and an enemy's hand-over.
        tweens.PrewarmLongSequences(4, Math.Max(shells, EnemyTemplates.MaxStackCount));
    }

    /// <summary>
    /// Queues one or two steps. The shape offer is added only when a rewarded video is available
    /// and the current shape is not owned; the delayed finish signal is added in either case and
    /// comes last.
    /// </summary>
    private void FillPopupChainList()
    {
        var trailData = trailController.GetFinishedPopupTrailData();
        // A lens gave the stack a shape the player does not own: offer to keep it.
        if (_adManager.IsRewardedVideoAvailable() && !shellShapeController.HasCurrentShellShape())
            _popupChainList.Add(() => adPopupController.ShowShellShapePopup(shellShapeController.GetCurrentShellType(), InvokePopupChainList));
        // The trail data is captured when the chain is filled, not when the signal fires, because
        // the trail index may have moved on by then.
        _popupChainList.Add(() => Tween.DelayedCall(GameData.EndGameDelay, () => FireLevelFinishedSignal(trailData)).SetTarget(this));
    }

    /// <summary>
    /// Called once to start the chain, then by the shape popup as its callback. With two steps, the
    /// first call shows the popup and the callback starts the delayed signal; a call past the end
    /// does nothing.
    /// </summary>
    private void InvokePopupChainList()
    {
        if (_lastPopupChainIndex >= _popupChainList.Count) return;
        var step = _popupChainList[_lastPopupChainIndex];
        // Advanced before the step runs, because a step may call back at once and would otherwise
        // start itself again.
        _lastPopupChainIndex++;
        step();
    }

    /// <summary>
    /// The coins are read when the signal fires, after the multiplier has been applied; as with a
    /// failure, the cast drops the fraction.
    /// </summary>
    private void FireLevelFinishedSignal(FinishedPopupTrailData? trailData) =>
        _signalBus.Fire(new LevelFinishedSignal { GainedCoins = (int)marketController.GainedCoinsOnLevel, FinishedPopupTrailData = trailData });

    // ---- level event operations ------------------------------------------------------------

    public void OnPlayerTriggerFinishLine()
    {
        SwapCameras.Swap(CameraEntity.CameraType.EndGameCamera);
        // From here on, losing the last shell counts as a win in PlayerOutOfShells.
        _gameState = GameStates.FinishLineReached;
        // Taken at the line, before the finish walls start to reduce the stack.
        marketController.StackCountOnFinish = playerController.ShellCount;
    }

    public void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power)
    {
        // Coins come first because the wall may take the last shell, and the report of that can
        // lead straight into LevelSucceed, which totals and saves them.
        marketController.GainCoinsByFinishWalls(coinAmount);
        playerController.OnTriggerFinishWallObstacle(power);
    }

    public void OnPlayerCollectedCoin()
    {
        SoundController.PlaySound(SoundType.Coin);
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
        marketController.GainCoins();
    }

    public void OnPlayerTriggerWallObstacle()
    {
        foreach (var sink in _analyticsManagers) sink.SendSmashWallEvent(_preferencesManager.LevelIndex);
        // The count is read before the player reacts, and CountShellsLost compares it with the
        // count afterwards. The other damaging contacts follow the same pattern, so the player
        // call must stay between the two.
        int before = playerController.ShellCount;
        playerController.OnTriggerWallObstacle();
        CountShellsLost(before);
    }

    public void OnPlayerTriggerBallObstacle()
    {
        int before = playerController.ShellCount;
        playerController.OnTriggerBallObstacle();
        CountShellsLost(before);
    }

    public void OnPlayerTriggerDelineatorObstacle(int damage)
    {
        int before = playerController.ShellCount;
        playerController.OnTriggerDelineatorObstacle(damage);
        CountShellsLost(before);
    }

    public void OnPlayerTriggerBarrelObstacle(int damage)
    {
        int before = playerController.ShellCount;
        playerController.OnTriggerBarrelObstacle(damage);
        CountShellsLost(before);
    }

    public void PlayerStuck()
    {
        int before = playerController.ShellCount;
        playerController.Stuck();
        CountShellsLost(before);
    }

    public void PlayerMadeBridge()
    {
        // Shells spent on a bridge enter the statistics as lost, like those taken by an obstacle.
        int before = playerController.ShellCount;
        playerController.MakeBridge();
        CountShellsLost(before);
    }

    public void ChangeClamp(float minX, float maxX) => playerController.ChangeClamp(minX, maxX);

    public void PlayerCut()
    {
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
        int before = playerController.ShellCount;
        playerController.Cut();
        CountShellsLost(before);
    }

    /// <summary>For the run's counts: an obstacle of this kind acted on the player.</summary>
    public void CountContact(string kind)
    {
        // A timed obstacle keeps ticking over a player who has no shell left; that is no contact.
        if (playerController.IsAlive) _runStats?.CountContact(kind);
    }

    public void CountDuel(bool won) => _runStats?.DuelDecided(won);

    // ---- special moves and carriers --------------------------------------------------------

    private Action? _startControllable;

    public void PlayerTriggeredJumpPlatform(System.Numerics.Vector3[] waypoints)
    {
        SwapCameras.Swap(CameraEntity.CameraType.JumpCamera);
        playerController.Jump(waypoints);
        foreach (var sink in _analyticsManagers) sink.SendJumpEvent(_preferencesManager.LevelIndex);
    }

    public void PlayerTriggerEnterEscapeRamp(System.Numerics.Vector3[] waypoints) => playerController.OnTriggerEnterEscapeRamp(waypoints);
    public void PlayerTriggerExitEscapeRamp() => playerController.OnTriggerExitEscapeRamp();

    public void PlayerTriggerEnterDownHill(System.Numerics.Vector3[] wayPoints)
    {
        SwapCameras.Swap(CameraEntity.CameraType.RampCamera);
        playerController.OnTriggerEnterDownHill(wayPoints);
    }

    public void PlayerFinishedSlide() => playerController.PlayerFinishedSlide();

    /// <summary>
    /// Hands control from the player to a carrier. Vertical movement stops, the carrier receives
    /// what it is to carry and becomes the touch target, and movement starts again only when the
    /// player has arrived at the pick position.
    /// </summary>
    public void OnPlayerTriggerCarrier(IPlayerCarrier playerCarrier, Transform pickPositionTransform)
    {
        touchInputController.StopControllableVerticalMovement();
        playerCarrier.Carriable = playerController.Carriable;
        touchInputController.Controllable = playerCarrier;
        // _startControllable acts on whatever target is set when it runs, which by then is the
        // carrier. OnLevelLoaded creates it, so a level must have been loaded.
        playerController.MovePlayerToCarrierTransform(pickPositionTransform).OnComplete(_startControllable);
    }

    /// <summary>
    /// The reverse of boarding: the player leaves the carrier first, then becomes the touch target
    /// again, and movement starts at once without waiting for a tween.
    /// </summary>
    public void OnPlayerFinishedCarrier(float elevationDifference)
    {
        playerController.MovePlayerOutOfCarrier(elevationDifference);
        touchInputController.Controllable = playerController;
        touchInputController.StartControllableVerticalMovement();
    }

    // Shells go before the count callbacks return, so the difference is what this contact took.
    private void CountShellsLost(int before)
    {
        // 12 shells before and 9 after count as 3 lost; an unchanged or larger stack gives 0 or
        // less and is not recorded.
        int lost = before - playerController.ShellCount;
        if (lost > 0) _runStats?.CountShellsLost(lost);
    }

    /// <summary>
    /// Unlike PlayerCut, this takes no count before and after, so it adds nothing to the lost
    /// shells. The material is null when no random colour was asked for.
    /// </summary>
    public void PlayerFakeCut(Material? material)
    {
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
        playerController.FakeCut(material);
    }

    public void PlayerLostAgainstTheEnemy(int damage)
    {
        // The loss is measured and not taken from damage, so a damage of 10 against a stack of 4
        // cannot count as 10.
        int before = playerController.ShellCount;
        playerController.LoseToEnemy(damage);
        CountShellsLost(before);
    }
    public void GivePlayerCollectible(Transform collectibleTransform) => playerController.GivePlayerCollectible(collectibleTransform);

    /// <summary>
    /// Passes to the game area, which calls the shape controller directly; the game area must not
    /// forward this signal back here.
    /// </summary>
    public void OnPlayerTriggerShellShapeChangerLens(OnPlayerTriggerShellShapeChangerLensSignal signal) =>
        gameAreaController.OnPlayerTriggerShellShapeChangerLens(signal);

    /// <summary>
    /// Returns the configured number without limits, unlike the player speed, so a caller that
    /// needs a range has to check it.
    /// </summary>
    public int GetValueFromRemote(string key, int defaultValue) => _remoteConfigController.GetInt(key, defaultValue);
    public Transform GetPlayerTransform() => playerController.GetPlayerTransform();
    public Transform GetStackTransform() => playerController.GetStackParentTransform();
    public bool PlayerCanInteractObstacle() => playerController.CanInteractObstacle;

    // ---- IMarketBoostHandler --------------------------------------------------------------

    public void IncreaseAndSaveStartIndex(int shellCount)
    {
        // The index is raised before it is saved, so that the saved level includes the added
        // shells.
        marketController.IncreaseStartIndex(shellCount);
        marketController.SaveStartIndexLevel();
    }

    public void UpgradeStartIndex(int shellCount) => marketController.UpgradeStartIndexExtraShell(shellCount);
    public void UpgradeStartIndexForPopup() => marketController.UpgradeStartIndexForPopup();
    public void UpgradeIncomeForPopup() => marketController.UpgradeIncomeForPopup();

    // ---- IStackController ------------------------------------------------------------------

    public int GetShellCount() => playerController.ShellCount;
    public void ActivateShells(int count) => playerController.ActivateShells(count);
    /// <summary>
    /// The ad controllers reach the player's stack through these calls; SetStartIndex also clears
    /// and restores temporary shells when the market changes the start index.
    /// </summary>
    public void EnableTemporaryShells(int count) => playerController.EnableTemporaryShells(count);
    public void DisableTemporaryShells() => playerController.DisableTemporaryShells();
    public void ResetTemporaryShellList() => playerController.ResetTemporaryShellList();

    // ---- ITrailHandler ---------------------------------------------------------------------

    public void ChangeTrail(TrailEntity trailEntity) => playerController.ChangeTrail(trailEntity);
    public void ActivateActivableTrail() => trailController.ActivateActivableTrail();

    // ---- IPlayerBoostHandler --------------------------------------------------------------

    public void ArmShieldBoost() => playerController.ArmShieldBoost();
    /// <summary>
    /// Arming only marks the boost: like the other two, it takes effect when StartGame executes the
    /// armed boost.
    /// </summary>
    public void ArmGhostBoost() => playerController.ArmGhostBoost();
    public void ArmMagnetBoost() => playerController.ArmMagnetBoost();

    // ---- IShellShapeHandler --------------------------------------------------------------

    public void AcquireShellShape() => shellShapeController.AcquireCurrentShellShape();
    /// <summary>
    /// Changing the shape does not make it owned. A lens changes it through the same ChangeShells
    /// call, and FillPopupChainList checks ownership separately to decide on the offer.
    /// </summary>
    public void ChangeShellShape(ShellShapes s) => shellShapeController.ChangeShells(s);
    public bool HasShellShape(ShellShapes s) => shellShapeController.HasShell(s);
    public void SetLastUsedAndOwnedShellShape(ShellShapes s) => shellShapeController.SaveSelectedShape(s);
    public ShellShapes GetLastUsedShellShapes() => shellShapeController.LastUsedAndOwnedShellShape;
}
