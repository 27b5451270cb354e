/*
 * Moves the post up and down in an endless loop until the player touches it. PlayAnimation starts
 * the loop; the first contact reports to MovingDelineatorObstacleEntity, plays the burst and
 * switches the post off for good, since IsExploded is never cleared.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>The post itself: down into the road for a second, up again for a second, for ever.</summary>
public sealed class DelineatorObstacleCylinderEntity : Component
{
    public const float SunkY = -2.5f;

    public MovingDelineatorObstacleEntity movingDelineatorObstacleEntity = null!;
    public Collider boxCollider = null!;
    public ParticleBurst explosionParticle = null!;
    private Sequence _movementAnimation;

    public bool IsExploded { get; private set; }

    public void PlayAnimation()
    {
        if (IsExploded) return;
        var t = Transform;
        // One round takes 3 seconds: 0.5 down, 1 sunk, 0.5 up, 1 raised. It ends at local height
        // 0, so a post that started there restarts without a jump.
        _movementAnimation = Tween.Sequence()
            .Append(t.LocalMoveY(SunkY, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .Append(t.LocalMoveY(0f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .SetLoops(-1, LoopType.Restart)
            .SetOwner(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsExploded || other.Tag != TagNames.PLAYER) return;
        movingDelineatorObstacleEntity.OnPlayerTriggerDelineatorObstacle();
        IsExploded = true;
        boxCollider.Enabled = false;
        // The burst is placed at the moment of contact because the post's height changes all the
        // time.
        explosionParticle.Transform.Position = Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f);
        explosionParticle.Play();
        GameObject.SetActive(false);
        // The sequence loops without end, so it has to be stopped by hand.
        _movementAnimation.Kill();
    }
}
