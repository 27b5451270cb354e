using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// A spinning blade that bobs in the air, drops when the player approaches and cuts a shell on
/// contact and at every interval while the player stays in it.
/// </summary>
public sealed class SawBladeEntity : TimerObstacle
{
    public const float DroppedY = 1f;
    public const float DropDuration = 0.2f;

    public SawObstacleEntity sawObstacleEntity = null!;
    /// <summary>The drawn blade, spun about its axle (along the road) for the look only.</summary>
    public Transform spinner = null!;
    private Tweener _dropSawAnimation;
    private Tweener _idleSawAnimation;

    public bool IsDropped { get; private set; }

    protected override void OnCreated()
    {
        _idleSawAnimation = Transform.LocalMoveY(Transform.LocalPosition.Y + 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
        if (spinner != null)
            spinner.LocalRotate(new Vector3(0f, 0f, -360f), 0.6f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetOwner(spinner);
    }

    public void Drop()
    {
        IsDropped = true;
        // The bob would lift a dropped blade back into the air; a dropped blade stays down.
        _idleSawAnimation.Kill();
        _dropSawAnimation = Transform.LocalMoveY(DroppedY, DropDuration).SetEase(Ease.Linear).SetOwner(this);
    }

    protected override void OnPlayerTriggerEnter(Collider other)
    {
        OnFinished();
        _dropSawAnimation.Kill();
        _idleSawAnimation.Kill();
    }

    protected override void OnFinished()
    {
        Timer.StartTimer();
        sawObstacleEntity.PlayerCut();
    }
}
