/*
 * Routes calls from the level, input and boosts to the character's movement, stack, label,
 * detectors and special moves, adding the few rules that span them. Initialize has to run before
 * the character can move, because it hands the movement controller its transforms. Touched pieces
 * go through HandleCollectibleDetection to the stack, whose count events come back here to resize
 * the detectors and steering range and then step the label. When the index falls below zero, the
 * same path shuts the detectors down and announces the loss. Damage passes through a flag that the
 * shield clears, and every change to the forward run ends in one switch on the movement
 * controller.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Player;

/// <summary>
/// The one entry point through which the game acts on the character: wires movement, stack, label
/// and detectors together, turns touched pieces into shells, keeps detectors and steering bounds
/// sized to the stack, lets a shield swallow damage and announces when every shell is gone.
/// </summary>
public sealed class PlayerController : Component, IControllable, ICollector, IPlayerAnimationController
{
    /// <summary>Raised whenever a count change leaves the stack with no shell.</summary>
    public event Action? OnAllShellLost;

    private TrailEntity? _trailEntity;
    /// <summary>
    /// Cleared while the shield is on. Most obstacle methods return at once when it is false, so a
    /// hit is dropped whole, not reduced.
    /// </summary>
    private bool _canTakeDamage = true;
    /// <summary>
    /// Starts false, so a lost duel costs shells but does not push the character back until
    /// SetCanFallBack(true) is called.
    /// </summary>
    private bool _canFallBack;

    public Transform trailParent = null!;
    public ShellCountTextHandler shellCountTextHandler = null!;
    public MovementController movementController = null!;
    public StackController stackController = null!;
    public Transform playerTransform = null!;
    public Transform stackTransform = null!;
    public CollectibleDetector collectibleDetector = null!;
    public InteractiveDetector interactiveDetector = null!;
    public ParticleBurst? upgradeParticle;
    public BoostController? boostController;
    public MovementInteractionHandler movementInteractionHandler = null!;

    private Action<Transform>? _collectibleHandler;
    private Action? _countUpdatedHandler;
    private Action? _increaseTextHandler;
    private Action? _decreaseTextHandler;
    private readonly Action _fallBackFinished;

    // Made with the player: made lazily, it would be made at the first lost duel of every level.
    public PlayerController() => _fallBackFinished = ResumeAfterFallBack;

    public ICollectionHandler? CollectionHandler { get; private set; }
    /// <summary>
    /// False while the ghost boost lasts. Nothing in this class tests it: an obstacle has to read
    /// it before acting on the character.
    /// </summary>
    public bool CanInteractObstacle { get; private set; } = true;
    /// <summary>False once every shell is lost (hides the engine's live-reference flag on purpose: callers mean the character).</summary>
    public new bool IsAlive { get; private set; } = true;

    /// <summary>
    /// Moves the road edge only. The steering range derived from it follows when the movement
    /// controller starts, at the next count change, or through ChangeClamp.
    /// </summary>
    public float RoadMinX { set => movementController.MinRoadBound = value; }
    public float RoadMaxX { set => movementController.MaxRoadBound = value; }

    public Transform PlayerTransform => playerTransform;
    public Transform StackTransform => stackTransform;
    public StackController StackController => stackController;
    public ICarriable Carriable => stackController;

    /// <summary>Index of the top open shell; −1 once every shell is lost.</summary>
    public int StackIndex => stackController.CurrentStackIndex;
    public int ShellCount => stackController.CurrentShellCount;

    public bool CanTakeDamage => _canTakeDamage;
    public bool CanFallBack => _canFallBack;

    protected override void OnEnabled()
    {
        // Created on the first enable and then reused, so OnDisabled removes the very delegates
        // that were added.
        _countUpdatedHandler ??= CurrentStackCountUpdated;
        _increaseTextHandler ??= IncreaseTextField;
        _decreaseTextHandler ??= DecreaseTextField;
        _collectibleHandler ??= HandleCollectibleDetection;
        // The bounds and detectors must follow the count before the label does.
        stackController.OnStackCountIncreased += _countUpdatedHandler;
        stackController.OnStackCountIncreased += _increaseTextHandler;
        stackController.OnStackCountDecreased += _countUpdatedHandler;
        stackController.OnStackCountDecreased += _decreaseTextHandler;
        collectibleDetector.OnCollectibleDetected += _collectibleHandler;
    }

    protected override void OnDisabled()
    {
        stackController.OnStackCountIncreased -= _countUpdatedHandler;
        stackController.OnStackCountIncreased -= _increaseTextHandler;
        stackController.OnStackCountDecreased -= _countUpdatedHandler;
        stackController.OnStackCountDecreased -= _decreaseTextHandler;
        collectibleDetector.OnCollectibleDetected -= _collectibleHandler;
    }

    protected override void OnStart() =>
        shellCountTextHandler.CenterStackObjectTransform = stackController.CenterObjectTransform;

    /// <summary>Builds the stack for this level; <paramref name="startLevel"/> is truncated to whole shells.</summary>
    public void Initialize(float startLevel, ICollectionHandler collectionHandler)
    {
        CollectionHandler = collectionHandler;
        // The label counts events and does not read ShellCount. It is reset before the stack is
        // built, so a count event raised during the build adds to this 1 and is not overwritten by
        // it.
        shellCountTextHandler.CurrentLevel = 1f;
        shellCountTextHandler.UpdateText();
        stackController.Initialize((int)startLevel);
        // Until these two are set the movement controller skips forward and sideways movement, and
        // FallBack throws.
        movementController.PlayerTransform = playerTransform;
        movementController.StackTransform = stackTransform;
    }

    // ---- collecting --------------------------------------------------------------------------

    public void HandleCollectibleDetection(Transform collectibleTransform)
    {
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
        // The count goes up now; the shell itself opens when the piece lands.
        int stackIndex = stackController.IncreaseIndex();
        // The index is taken at the touch and travels with the piece, so a piece still in flight
        // keeps its own number when others are touched after it.
        var touch = new CollectibleTouchData(collectibleTransform, stackTransform, stackIndex);
        // With no handler, or when it returns null, there is no piece to keep track of and only
        // the count has changed.
        var piece = CollectionHandler?.CollectPiece(touch);
        if (piece != null) stackController.AddPieceToCollectedList(piece);
    }

    /// <summary>
    /// Entry for callers that hand over a piece without the detector; it runs the same steps as a
    /// touch, haptics included.
    /// </summary>
    public void GivePlayerCollectible(Transform collectibleTransform) => HandleCollectibleDetection(collectibleTransform);

    public void ActivateCollectedPiece(PieceCollectedData pieceCollectedData) =>
        stackController.ActivateCollectedPiece(pieceCollectedData);

    // ---- shells granted outside the road -----------------------------------------------------

    public void SetLevelStartIndex(int startIndex)
    {
        if (upgradeParticle != null)
        {
            // The particle object is built inactive, so it has to be switched on before it can
            // play.
            upgradeParticle.GameObject.SetActive(true);
            upgradeParticle.Play();
        }
        stackController.ActivateShell();
        // Set after ActivateShell, so a count event raised by that call cannot shift the result: a
        // startIndex of 5 leaves CurrentLevel at 5.
        shellCountTextHandler.CurrentLevel = startIndex;
        shellCountTextHandler.UpdateText();
    }

    public void ActivateShells(int count)
    {
        // A count of zero or less opens nothing.
        for (int i = 0; i < count; i++) stackController.ActivateShell();
    }

    public void EnableTemporaryShells(int count) => stackController.EnableTemporaryShells(count);
    public void DisableTemporaryShells() => stackController.DisableTemporaryShells();
    public void ResetTemporaryShellList() => stackController.ResetTemporaryShellList();

    // ---- movement ----------------------------------------------------------------------------

    public void SetCanMoveHorizontal(bool value) => movementController.CanMoveHorizontal = value;
    /// <summary>
    /// These switches, the special moves and the fall back all write the same flag. Requests are
    /// not counted, so the last writer wins.
    /// </summary>
    public void StartVerticalMovement() => movementController.CanMoveVertical = true;
    public void StopVerticalMovement() => movementController.CanMoveVertical = false;
    public void CanMoveVertical(bool value) => movementController.CanMoveVertical = value;
    public void MoveHorizontal(float deltaX) => movementController.MoveHorizontal(deltaX);
    /// <summary>
    /// Written directly, without the limit of 40 that AddVerticalSpeed applies.
    /// </summary>
    public void SetInitialVerticalSpeed(float speed) => movementController.verticalSpeed = speed;
    public float GetVerticalSpeed() => movementController.verticalSpeed;

    /// <summary>New road edges: the steering range follows at once and the stack is pulled inside it.</summary>
    public void ChangeClamp(float minX, float maxX)
    {
        // The order matters: the range is computed from the new edges, and the clamp uses the new
        // range. Edges of -4 and 4 with a stack 2 wide allow -3 to 3, so a stack at 3.5 is moved
        // to 3.
        movementController.SetRoadMinAndMaxValues(minX, maxX);
        movementController.CalculatePlayerBounds(stackController.GetStackWidth());
        movementController.ClampPlayerXPosition();
    }

    public void KillPlayerAnimations()
    {
        movementInteractionHandler?.KillMoves();
        // Reaches tweens on the root that KillMoves holds no handle to, such as the slide back
        // after a lost duel.
        Tween.Kill(playerTransform);
    }

    // ---- special moves -----------------------------------------------------------------------

    public void Jump(Vector3[] waypoints) => movementInteractionHandler.Jump(waypoints);
    public void OnTriggerEnterEscapeRamp(Vector3[] waypoints) => movementInteractionHandler.OnTriggerEnterEscapeRamp(waypoints);
    public void OnTriggerExitEscapeRamp() => movementInteractionHandler.OnTriggerExitEscapeRamp();
    public void OnTriggerEnterDownHill(Vector3[] wayPoints) => movementInteractionHandler.OnTriggerEnterDownHill(wayPoints);
    public Tweener MovePlayerToCarrierTransform(Transform pickPositionTransform) => movementInteractionHandler.MovePlayerToCarrierTransform(pickPositionTransform);
    public void MovePlayerOutOfCarrier(float elevationDifference) => movementInteractionHandler.MovePlayerOutOfCarrier(elevationDifference);
    /// <summary>
    /// The handler restores the run, heading and camera when the slide's path ends but leaves the
    /// downhill stretch on; this call takes it off.
    /// </summary>
    public void PlayerFinishedSlide() => stackController.AntiStretch();

    public void SetCanFallBack(bool canFallBack) => _canFallBack = canFallBack;

    // ---- obstacles ---------------------------------------------------------------------------

    // A saw cut, a fake cut and a finish wall get through the shield; everything else waits on it.
    public void Cut() => stackController.Cut();
    public void FakeCut(Material? material) => stackController.FakeCut(material);

    public void Stuck()
    {
        if (!_canTakeDamage) return;
        stackController.StuckStackPiece();
    }

    public void MakeBridge()
    {
        if (!_canTakeDamage) return;
        stackController.MakeBridge();
    }

    public void OnTriggerWallObstacle()
    {
        if (!_canTakeDamage) return;
        stackController.OnTriggerWallObstacle();
    }

    public void OnTriggerBallObstacle()
    {
        if (!_canTakeDamage) return;
        stackController.OnTriggerBallObstacle();
    }

    public void OnTriggerDelineatorObstacle(int damage)
    {
        if (!_canTakeDamage) return;
        stackController.OnTriggerDelineatorObstacle(damage);
    }

    public void OnTriggerBarrelObstacle(int damage)
    {
        if (!_canTakeDamage) return;
        stackController.OnTriggerBarrelObstacle(damage);
    }

    public void LoseToEnemy(int damage)
    {
        // A shielded duel ends here, so it costs no shells and causes no push back either.
        if (!_canTakeDamage) return;
        stackController.LoseToEnemy(damage);
        if (!_canFallBack) return;
        // FallBack stops the forward run itself, and only the completion callback starts it again.
        movementController.FallBack().OnComplete(_fallBackFinished);
    }

    private void ResumeAfterFallBack()
    {
        // The duel may have taken the last shell; in that case the character stays where the slide
        // left it.
        if (IsAlive) movementController.CanMoveVertical = true;
    }

    public void OnTriggerFinishWallObstacle(int power)
    {
        stackController.OnTriggerFinishWallObstacle(power);
        // Each finish wall speeds the run up, shield or not: 12 becomes 14, while 39 stops at the
        // limit of 40.
        movementController.AddVerticalSpeed(2f);
    }

    // ---- boosts ------------------------------------------------------------------------------

    public void ArmShieldBoost() => boostController?.ArmShieldBoost();
    public void ArmGhostBoost() => boostController?.ArmGhostBoost();
    public void ArmMagnetBoost() => boostController?.ArmMagnetBoost();
    /// <summary>
    /// Without a boost controller, arming and executing do nothing.
    /// </summary>
    public void ExecuteArmedBoost() => boostController?.ExecuteArmedBoost();

    public void OnShieldBoosterEnable() => _canTakeDamage = false;
    public void OnShieldBoosterDisable() => _canTakeDamage = true;

    /// <summary>
    /// Enabling does not nest: however often it is called, one OnGhostBoosterDisable restores both
    /// the opacity and the interaction flag.
    /// </summary>
    public void OnGhostBoosterEnable()
    {
        stackController.SetAlphasOfAllShells(0.4f);
        CanInteractObstacle = false;
    }

    public void OnGhostBoosterDisable()
    {
        stackController.SetAlphasOfAllShells(1f);
        CanInteractObstacle = true;
    }

    // ---- trail ------------------------------------------------------------------------------

    public TrailEntity? TrailEntity => _trailEntity;

    /// <summary>
    /// Only stores the trail; InitializeTrail attaches it later, whereas ChangeTrail does both at
    /// once.
    /// </summary>
    public void SetTrail(TrailEntity trailEntity) => _trailEntity = trailEntity;

    public void InitializeTrail() => _trailEntity?.Initialize(trailParent);

    public void ChangeTrail(TrailEntity trailEntity)
    {
        _trailEntity = trailEntity;
        _trailEntity.Initialize(trailParent);
    }

    // ---- count and label ---------------------------------------------------------------------

    private void CurrentStackCountUpdated()
    {
        // An index of -1 means no shell is left to measure, so this case returns before any size
        // is read.
        if (StackIndex < 0)
        {
            DisableDetectors();
            shellCountTextHandler.DisableTextField();
            // Listeners run before IsAlive is cleared, so it still reads true during this event.
            OnAllShellLost?.Invoke();
            IsAlive = false;
            return;
        }
        Vector3 size = stackController.CurrentSize;
        collectibleDetector.SetColliderSize(size);
        interactiveDetector.SetColliderSize(size);
        // Only the range changes here; the next MoveHorizontal or ChangeClamp pulls the stack
        // inside. With edges of -4 and 4, growing from width 1 to 3 narrows the range from ±3.5 to
        // ±2.5.
        movementController.CalculatePlayerBounds(stackController.GetStackWidth());
    }

    public void IncreaseTextField()
    {
        shellCountTextHandler.CurrentLevel += 1f;
        shellCountTextHandler.UpdateText();
    }

    public void DecreaseTextField()
    {
        // On the loss of the last shell this runs after CurrentStackCountUpdated has already
        // disabled the text field.
        shellCountTextHandler.CurrentLevel -= 1f;
        shellCountTextHandler.UpdateText();
    }

    /// <summary>
    /// Deactivates both detector objects, which ends the collecting of pieces by touch; no method
    /// here turns them back on.
    /// </summary>
    public void DisableDetectors()
    {
        interactiveDetector.Disable();
        collectibleDetector.Disable();
    }

    public Transform GetPlayerTransform() => playerTransform;
    public Transform GetStackParentTransform() => stackTransform;
}
