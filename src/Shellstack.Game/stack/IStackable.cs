using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>What the generator needs of one nested copy of a stack (the player's shells, an enemy's pieces).</summary>
public interface IStackable
{
    /// <summary>The generator's shared size reference; the copy's size is this plus its own growth.</summary>
    Collider? ReferenceBoxCollider { get; set; }

    /// <summary>How much wider and taller than the reference this copy is (0.03 per place outward).</summary>
    float ScaleMultiplier { get; set; }

    GameObject GameObject { get; }

    void SetMaterial(Material material);
}
