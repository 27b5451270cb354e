using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Game.Player;

/// <summary>A trigger volume on a child of the player that follows the size of the stack's top shell.</summary>
public abstract class Detector : Component
{
    public Collider boxCollider = null!;

    public abstract void SetColliderSize(Vector3 size);

    /// <summary>Switches the volume off for good (the run is over).</summary>
    public void Disable() => GameObject.SetActive(false);
}
