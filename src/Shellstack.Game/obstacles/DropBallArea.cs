using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Collectibles;

namespace Shellstack.Game.Obstacles;

/// <summary>A marked spot on the road that a heavy ball falls onto every second once its start delay has passed.</summary>
public sealed class DropBallArea : Component
{
    public const float TimeBetweenDrop = 1f;
    public const int PoolSize = 10;
    public const float High = 15f;

    public ObjectTemplate ballObstacle = null!;
    public float fallForce = 35f;
    public float startDelay;
    private ObjectPool _dropBallObjectPool = null!;
    private Transform _transform = null!;
    private float _currentTime;
    private bool _isStarted;
    private readonly Action _dropBall;

    // Made with the object: made lazily, it would be made at its first contact in every level.
    public DropBallArea() => _dropBall = DropBall;

    public ObjectPool Pool => _dropBallObjectPool;
    public bool IsStarted => _isStarted;
    public int DropCount { get; private set; }

    protected override void OnCreated()
    {
        _transform = Transform;
        _dropBallObjectPool = new ObjectPool(ballObstacle, PoolSize);
    }

    protected override void OnUpdate()
    {
        if (_isStarted) return;
        _currentTime += Time.DeltaTime;
        if (_currentTime <= startDelay) return;
        _isStarted = true;
        DropBall();
    }

    protected override void OnDisabled() => Tween.Kill(this);

    private void DropBall()
    {
        var ball = (BallObstacle)_dropBallObjectPool.GetEntity();
        ball.Transform.Position = _transform.Position + new Vector3(0f, High, 0f);
        ball.Drop(true, fallForce);
        DropCount++;
        Tween.DelayedCall(TimeBetweenDrop, _dropBall).SetTarget(this);
    }
}
