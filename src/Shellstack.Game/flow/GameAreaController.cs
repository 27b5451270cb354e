/*
 * Stands between the objects of a level and the game manager. SetGameArea instantiates the level,
 * checks it, and readies its coins and pieces before naming its walls and colouring the
 * environment. After that, level objects call in through the router interfaces, and nearly all of
 * those calls pass straight to the game manager. Collected pieces take another path: CollectPiece
 * asks the collectible controller, whose event is raised again here for the game manager to act
 * on.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Finish;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Flow;

/// <summary>
/// The one object level entities talk to: it creates the level object, prepares its pieces and
/// coins, and forwards every contact to the game manager.
/// </summary>
public sealed class GameAreaController : Component, IFinishRouter, ICoinRouter, ILevelEventRouter, IDuelRouter, IPlatformRouter
{
    public const string WallNameFormat = "Wall {0}";

    /// <summary>
    /// Raised again from the collectible controller's event, so a listener can subscribe before
    /// SetGameArea has hooked that controller up.
    /// </summary>
    public event Action<PieceCollectedData>? OnPieceCollected;
    public GameManager gameManager = null!;
    [Inject(Id = "gameMaterials")] private List<Material> _materialList = null!;
    public CollectibleController collectibleController = null!;
    public CoinCollectibleController coinCollectibleController = null!;
    public Obstacles.EnvironmentColorController? environmentColorController;
    /// <summary>
    /// Stays 0 until SetGameArea has prepared the level's pieces and walls.
    /// </summary>
    private int _levelIndex;

    public GameObject? LevelObject { get; private set; }

    /// <summary>
    /// The level object must exist first, since the later steps work on it. The order is:
    /// instantiate, check, adapt the lenses, then prepare coins and pieces.
    /// </summary>
    public void SetGameArea(Level level, int levelIndex, ICollector collector)
    {
        LevelObject = level.LevelTemplate.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null);
        // Checked before anything is prepared, so an exception here leaves the coins, pieces and
        // event subscription of this level untouched.
        LevelChecker.ThrowIfUnsound(level, LevelObject);
        gameManager.LevelLoaderSystem.PrepareLevelForLensFromRemote(LevelObject);
        coinCollectibleController.Initialize();
        collectibleController.InitializeCollectibles(collector, _materialList);
        collectibleController.OnPieceCollected += NotifyPieceCollected;
        NameWallObstacles();
        _levelIndex = levelIndex;
        environmentColorController?.SetEnvironmentColor(levelIndex);
    }

    protected override void OnDisabled()
    {
        // Undoes the subscription made in SetGameArea; removing a handler that was not added does
        // nothing, so disabling before a level is set is harmless.
        if (collectibleController != null) collectibleController.OnPieceCollected -= NotifyPieceCollected;
    }

    private void NotifyPieceCollected(PieceCollectedData data) => OnPieceCollected?.Invoke(data);

    private void NameWallObstacles()
    {
        if (LevelObject == null) return;
        // Inactive walls are included and numbered too, in the order the search returns them; the
        // first becomes "Wall 1", because i starts at 0.
        var walls = LevelObject.GetComponentsInChildren<Obstacles.WallObstacle>(includeInactive: true);
        for (int i = 0; i < walls.Count; i++) walls[i].GameObject.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, WallNameFormat, i + 1);
    }

    /// <summary>An obstacle of this kind (as level files name it) has acted on the player.</summary>
    public void CountContact(string kind) => gameManager.CountContact(kind);

    /// <summary>
    /// The result is used directly as an index, so the material list must hold at least one entry.
    /// </summary>
    public Material GetRandomColor() => _materialList[Chance.Range(0, _materialList.Count)];

    public int GetLevelIndex() => _levelIndex;

    /// <summary>
    /// The game manager's CollectPiece also ends here, so both entrances share one collectible
    /// controller.
    /// </summary>
    public ICollectedPiece? CollectPiece(CollectibleTouchData data) => collectibleController.CollectPiece(data);

    public void PlayerStuck() => gameManager.PlayerStuck();
    public void PlayerMadeBridge() => gameManager.PlayerMadeBridge();
    public void ChangeClamp(float minX, float maxX) => gameManager.ChangeClamp(minX, maxX);
    public void OnPlayerTriggerWallObstacle() => gameManager.OnPlayerTriggerWallObstacle();
    public void OnPlayerTriggerBallObstacle() => gameManager.OnPlayerTriggerBallObstacle();
    public void OnPlayerTriggerDelineatorObstacle(int damage) => gameManager.OnPlayerTriggerDelineatorObstacle(damage);
    public void OnPlayerTriggerBarrelObstacle(int damage) => gameManager.OnPlayerTriggerBarrelObstacle(damage);
    public void PlayerCut() => gameManager.PlayerCut();
    /// <summary>
    /// Without a random colour the game manager receives null and passes it on to the player as the
    /// material.
    /// </summary>
    public void PlayerFakeCut(bool isRandomColor) => gameManager.PlayerFakeCut(isRandomColor ? GetRandomColor() : null);
    public void OnPlayerCollectedCoin() => gameManager.OnPlayerCollectedCoin();
    public void OnPlayerTriggerFinishLine() => gameManager.OnPlayerTriggerFinishLine();
    public void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power) => gameManager.OnPlayerTriggerFinishWallObstacle(coinAmount, power);
    public void PlayerLostAgainstTheEnemy(int damage) => gameManager.PlayerLostAgainstTheEnemy(damage);
    public void GivePlayerCollectible(Transform collectibleTransform) => gameManager.GivePlayerCollectible(collectibleTransform);
    public void CountDuel(bool won) => gameManager.CountDuel(won);
    public void PlayerTriggeredJumpPlatform(System.Numerics.Vector3[] waypoints) => gameManager.PlayerTriggeredJumpPlatform(waypoints);
    public void PlayerTriggerEnterEscapeRamp(System.Numerics.Vector3[] waypoints) => gameManager.PlayerTriggerEnterEscapeRamp(waypoints);
    public void PlayerTriggerExitEscapeRamp() => gameManager.PlayerTriggerExitEscapeRamp();
    public void PlayerTriggerEnterDownHill(System.Numerics.Vector3[] wayPoints) => gameManager.PlayerTriggerEnterDownHill(wayPoints);
    public void PlayerFinishedSlide() => gameManager.PlayerFinishedSlide();
    public void OnPlayerTriggerCarrier(IPlayerCarrier playerCarrier, Transform pickPositionTransform) => gameManager.OnPlayerTriggerCarrier(playerCarrier, pickPositionTransform);
    public void OnPlayerFinishedCarrier(float elevationDifference) => gameManager.OnPlayerFinishedCarrier(elevationDifference);
    public Transform GetPlayerTransform() => gameManager.GetPlayerTransform();
    public Transform GetStackTransform() => gameManager.GetStackTransform();
    public bool PlayerCanInteractObstacle() => gameManager.PlayerCanInteractObstacle();
    public int GetValueFromRemote(string key, int defaultValue) => gameManager.GetValueFromRemote(key, defaultValue);

    /// <summary>
    /// Goes directly to the shape controller. The game manager's method of the same name forwards
    /// to this one, so sending the signal back there would make the two call each other without
    /// end.
    /// </summary>
    public void OnPlayerTriggerShellShapeChangerLens(OnPlayerTriggerShellShapeChangerLensSignal signal) =>
        gameManager.shellShapeController.ChangeShells(signal.GetType());
}
