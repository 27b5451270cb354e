using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Player;

/// <summary>Finds the collectible pieces that the stack runs into.</summary>
public sealed class CollectibleDetector : Detector
{
    /// <summary>Share of the top shell's width left out, so a piece only counts when the stack really meets it.</summary>
    public float scaleDownMultiplier = 0.1f;

    public event Action<Transform>? OnCollectibleDetected;

    public override void SetColliderSize(Vector3 size) =>
        boxCollider.Size = new Vector3(size.X - size.X * scaleDownMultiplier, size.Y, size.Z);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != TagNames.COLLECTIBLE) return;
        OnCollectibleDetected?.Invoke(other.Transform);
    }
}
