using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Economy;

/// <summary>The plain trail: besides following the stack it takes the colour of the stack's top shell.</summary>
public sealed class DefaultTrailEntity : TrailEntity
{
    private bool _materialSubscribed;

    public override void Initialize(Transform trailParent)
    {
        base.Initialize(trailParent);
        if (_materialSubscribed) StackController.OnLastStackMaterialChanged -= SetMaterial;
        StackController.OnLastStackMaterialChanged += SetMaterial;
        _materialSubscribed = true;
    }

    /// <summary>Starts in the material's colour and fades out to nothing.</summary>
    public void SetMaterial(Material material)
    {
        if (_trailRenderer == null || material == null) return;
        var color = material.Color;
        _trailRenderer.StartColor = color;
        _trailRenderer.EndColor = color.WithAlpha(0f);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!_materialSubscribed) return;
        StackController.OnLastStackMaterialChanged -= SetMaterial;
        _materialSubscribed = false;
    }
}
