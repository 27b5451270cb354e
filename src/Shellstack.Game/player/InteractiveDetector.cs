using System.Numerics;

namespace Shellstack.Game.Player;

/// <summary>The volume that obstacles, areas and coins look for; it has no reaction of its own.</summary>
public sealed class InteractiveDetector : Detector
{
    public override void SetColliderSize(Vector3 size) => boxCollider.Size = size;
}
