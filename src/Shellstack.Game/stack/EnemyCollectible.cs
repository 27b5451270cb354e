using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;

namespace Shellstack.Game.Stack;

/// <summary>One shell of an enemy's stack; handed over to a player who wins the duel, where it flies like a road piece.</summary>
public sealed class EnemyCollectible : CollectiblePiece, IStackable
{
    public MeshRenderer meshRenderer = null!;
    public MeshRenderer meshFilter = null!;
    public Collider? ReferenceBoxCollider { get; set; }
    public float ScaleMultiplier { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Renderer = meshRenderer;
    }

    /// <summary>Half see-through: the enemy has won and is out of the game.</summary>
    public void FadeOut()
    {
        var own = meshRenderer.Material;
        own.Color = own.Color.WithAlpha(0.5f);
    }

    public float Alpha => meshRenderer.Material.Color.A;

    public override void SetMesh(Mesh mesh) => meshFilter.Mesh = mesh;
}
