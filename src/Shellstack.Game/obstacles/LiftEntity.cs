using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// A boom that picks the player up, carries it forward hanging from a trolley and sets it down at
/// the height it got on. The finger swings the trolley while it rides.
/// </summary>
public sealed class LiftEntity : Component, IPlayerCarrier
{
    public const float OpenBound = 100f;
    public const float BoomClearance = 6.5f;

    public Transform pickUpPositionTransform = null!;
    public Transform movingPartTransform = null!;
    public Transform liftParentTransform = null!;
    public float movementSpeed = 10f;
    public float rotationSpeed = 2f;
    public float zMovementAmount = 42f;
    public float maxRotation = 80f;
    public string contactKind = PlatformTemplates.LiftTemplate;
    private IPlatformRouter? _gameAreaController;
    private bool _isHoldingPlayer;
    private bool _taken;
    private ICarriable? _stack;
    private TweenHandle _swing;
    private readonly Action _finish;

    // Made with the object: made lazily, it would be made at its first contact in every level.
    public LiftEntity() => _finish = Finish;

    public bool IsHoldingPlayer => _isHoldingPlayer;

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
        var p = liftParentTransform.LocalPosition;
        liftParentTransform.LocalPosition = p + new Vector3(0f, 0.5f, 0f);
        var pick = pickUpPositionTransform.Position;
        pickUpPositionTransform.Position = new Vector3(pick.X, Transform.Position.Y, pick.Z);
        // The player rides here: room for it now, not when it steps on.
        pickUpPositionTransform.EnsureChildCapacity(pickUpPositionTransform.ChildCount + 1);
    }

    protected override void OnStart() => _gameAreaController = FindObjectOfType<IPlatformRouter>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || other.Tag != TagNames.PLAYER || _gameAreaController == null) return;
        _taken = true;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.ChangeClamp(-OpenBound, OpenBound);
        StartMovingForward();
        _gameAreaController.OnPlayerTriggerCarrier(this, pickUpPositionTransform);
    }

    private void StartMovingForward()
    {
        float distance = MathF.Abs(zMovementAmount - movingPartTransform.LocalPosition.Z);
        movingPartTransform.LocalMoveZ(zMovementAmount, movementSpeed > 0f ? distance / movementSpeed : 0f)
            .SetEase(Ease.Linear).SetOwner(this).OnComplete(_finish);
    }

    private void Finish()
    {
        _isHoldingPlayer = false;
        if (_stack != null) _stack.HeightOverriden = false;
        _swing.Kill();
        _gameAreaController?.OnPlayerFinishedCarrier(0f);
        _gameAreaController?.ChangeClamp(-GameData.PlatformBound, GameData.PlatformBound);
    }

    protected override void OnUpdate()
    {
        if (!_isHoldingPlayer || _stack == null) return;
        float size = _stack.CurrentSize.Y;
        var pick = pickUpPositionTransform.LocalPosition;
        pickUpPositionTransform.LocalPosition = new Vector3(pick.X, -size / 2f, pick.Z);
        var boom = liftParentTransform.LocalPosition;
        // A taller stack hangs from a higher boom.
        liftParentTransform.LocalPosition = new Vector3(boom.X, size + 0.5f + BoomClearance, boom.Z);
    }

    public void MoveHorizontal(float deltaX) => _swing = Swing(movingPartTransform, _swing, rotationSpeed, maxRotation, deltaX);

    /// <summary>Turns <paramref name="part"/> about its forward axis by the finger, never past <paramref name="max"/> either way.</summary>
    internal static TweenHandle Swing(Transform part, TweenHandle running, float speed, float max, float deltaX)
    {
        var e = part.LocalEulerAngles;
        // Signed, so one big step past zero cannot wrap round to the far limit.
        float current = e.Z > 180f ? e.Z - 360f : e.Z;
        float z = Math.Clamp(current + speed * deltaX * Time.DeltaTime, -max, max);
        // The newest aim replaces the last, instead of a pile of tweens pulling against each other.
        running.Kill();
        return part.LocalRotate(new Vector3(e.X, e.Y, z), 0.5f);
    }

    public void StartVerticalMovement() { }
    public void StopVerticalMovement() { }
}
