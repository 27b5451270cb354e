using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// A heavy ball dropped by a <see cref="DropBallArea"/>. It hurts once per drop, lands on the road
/// and goes back to its pool 3 seconds after it was dropped.
/// </summary>
public sealed class BallObstacle : PoolableObject
{
    public const float ReturnDelay = 3f;
    public const float Radius = 0.8f;

    public Rigidbody rb = null!;
    public string contactKind = ObstacleTemplates.BallDropTemplate;
    private ILevelEventRouter? _gameAreaController;
    private bool _isActive;
    private readonly Action _returnToPool;

    // Made with the ball: made lazily, it would be made at each new ball's first drop in every level.
    public BallObstacle() => _returnToPool = ReturnToPool;

    public bool IsActiveBall => _isActive;

    protected override void OnStart()
    {
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
        _isActive = true;
    }

    public void Drop(bool waitAndReturnPool, float fallForce)
    {
        GameObject.SetActive(true);
        _isActive = true;
        rb.IsKinematic = false;
        rb.Velocity = Vector3.Zero;
        rb.AddVelocityChange(new Vector3(0f, -fallForce, 0f));
        if (!waitAndReturnPool) return;
        Tween.DelayedCall(ReturnDelay, _returnToPool).SetTarget(this);
    }

    protected override void OnUpdate()
    {
        // The road stops a falling ball; it lies where it landed until it goes back to the pool.
        if (rb.IsKinematic || Transform.Position.Y > Radius) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, Radius, p.Z);
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
    }

    protected override void ReturnToPool()
    {
        base.ReturnToPool();
        GameObject.Tag = TagNames.OBSTACLE;
        rb.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || other.Tag != TagNames.PLAYER || _gameAreaController == null) return;
        if (!_gameAreaController.PlayerCanInteractObstacle()) return;
        _isActive = false;
        Transform.SetParent(null, true);
        SoundController.PlaySound(SoundType.Break);
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.OnPlayerTriggerBallObstacle();
    }
}
