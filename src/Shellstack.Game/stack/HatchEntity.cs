using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>The cap that closes the innermost shell.</summary>
public sealed class HatchEntity : Component
{
    /// <summary>Holds the hatch mesh (in this engine the renderer itself).</summary>
    public MeshRenderer meshFilter = null!;
    public MeshRenderer meshRenderer = null!;

    public Mesh? CurrentMesh => meshFilter.Mesh;

    public void SetMaterial(Material material) => meshRenderer.SharedMaterial = material;

    public void FadeOut()
    {
        var own = meshRenderer.Material;
        own.Color = own.Color.WithAlpha(0.1f);
    }

    public void SetMesh(Mesh hatch) => meshFilter.Mesh = hatch;
}
