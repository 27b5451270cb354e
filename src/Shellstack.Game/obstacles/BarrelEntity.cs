using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>The rolling body of a barrel: it rolls 50 units towards the player in 2 seconds and bursts on contact.</summary>
public sealed class BarrelEntity : Component
{
    public const float RollDistance = 50f;
    public const float RollDuration = 2f;

    public BarrelObstacleEntity barrelObstacleEntity = null!;
    public ParticleBurst explosion = null!;
    public Collider boxCollider = null!;
    /// <summary>The barrel's drawn body, turned as it rolls (the trigger stays upright).</summary>
    public Transform body = null!;

    public bool IsExploded { get; private set; }

    public void PlayRotateAnimation() =>
        body.LocalRotate(new Vector3(-180f, 0f, 0f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetOwner(this);

    public void PlayMovementAnimation() =>
        Transform.LocalMove(new Vector3(0f, 0f, -RollDistance), RollDuration).SetEase(Ease.Linear).SetOwner(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsExploded || other.Tag != TagNames.PLAYER) return;
        barrelObstacleEntity.OnPlayerTriggerBarrelObstacle();
        Explode();
    }

    private void Explode()
    {
        IsExploded = true;
        explosion.Transform.Position = Transform.Position + new Vector3(0f, 0.8f, 0f);
        explosion.Play();
        boxCollider.Enabled = false;
        Tween.KillOwner(this);
        GameObject.SetActive(false);
    }
}
