using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// A water slide: the player rides a carriage down a long chute and comes out 30 units lower.
/// The chute starts tilted towards the side the player entered on; the finger tilts it further.
/// </summary>
public sealed class AquaParkSliderEntity : Component, IPlayerCarrier
{
    public const float Drop = 30f;

    public Transform movingPartTransform = null!;
    public Transform playerParentTransform = null!;
    public float verticalSpeed = 2f;
    public float rotationSpeed = 2f;
    public float maxZRotation = 65f;
    /// <summary>Local z of the carriage at the chute's foot.</summary>
    public float length = 199f;
    public string contactKind = PlatformTemplates.WaterSlideTemplate;
    private IPlatformRouter? _gameAreaController;
    private ICarriable? _stack;
    private Vector3 _initPlayerParentLocalPos;
    private bool _isHoldingPlayer;
    private bool _canMove;
    private bool _taken;
    private TweenHandle _swing;

    public bool IsHoldingPlayer => _isHoldingPlayer;
    public bool CanMove => _canMove;

    public ICarriable? Carriable
    {
        get => _stack;
        set
        {
            _stack = value;
            _isHoldingPlayer = value != null;
            if (value != null) value.HeightOverriden = true;
        }
    }

    protected override void OnCreated()
    {
        _gameAreaController = FindObjectOfType<IPlatformRouter>();
        _initPlayerParentLocalPos = playerParentTransform.LocalPosition;
        // The player rides here: room for it now, not when it climbs in.
        playerParentTransform.EnsureChildCapacity(playerParentTransform.ChildCount + 1);
    }

    /// <summary>The chute's starting tilt for a player at world <paramref name="x"/>: −max at the left edge, level in the middle, +max at the right.</summary>
    public float EntryTilt(float x) => 360f - maxZRotation + 2f * maxZRotation * (x + GameData.PlatformBound) / (2f * GameData.PlatformBound);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || other.Tag != TagNames.PLAYER || _gameAreaController == null) return;
        _taken = true;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.OnPlayerTriggerCarrier(this, playerParentTransform);
        if (_stack == null) return;
        float x = _stack.CarriableTransform.Position.X;
        // Tilt under the player without moving it: it rides off at its own side.
        var rider = _stack.CarriableTransform.Parent;
        var riderParent = rider?.Parent;
        rider?.SetParent(null, true);
        var e = movingPartTransform.LocalEulerAngles;
        movingPartTransform.LocalEulerAngles = new Vector3(e.X, e.Y, EntryTilt(x));
        rider?.SetParent(riderParent ?? playerParentTransform, true);
    }

    public void StartVerticalMovement() => _canMove = true;
    public void StopVerticalMovement() { }

    public void MoveHorizontal(float deltaX) => _swing = LiftEntity.Swing(movingPartTransform, _swing, rotationSpeed, maxZRotation, deltaX);

    protected override void OnUpdate()
    {
        if (_canMove)
        {
            movingPartTransform.Position += movingPartTransform.Forward * (verticalSpeed * Time.DeltaTime);
            if (movingPartTransform.LocalPosition.Z >= length) Complete();
        }
        if (_isHoldingPlayer && _stack != null)
            playerParentTransform.LocalPosition = _initPlayerParentLocalPos + new Vector3(0f, _stack.CurrentSize.Y / 2f, 0f);
    }

    private void Complete()
    {
        _isHoldingPlayer = false;
        _canMove = false;
        _swing.Kill();
        var stack = _stack;
        if (stack != null) stack.HeightOverriden = false;
        Carriable = null;
        _gameAreaController?.OnPlayerFinishedCarrier(-Drop);
    }
}
