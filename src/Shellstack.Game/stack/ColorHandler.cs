/*
 * Repaints an enemy whenever its standing against the player may have changed. EnemyEntity sets
 * the references and then assigns the shell list, which works out the repeat count and paints for
 * the first time; later calls come through UpdateFirsShellColor. That picks the look from
 * EnemyEntity.CanWin and does nothing once the enemy is inactive.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>
/// Paints an enemy in its winning or losing look: hatch, trail and the stack, whose innermost
/// shells, outermost shell and every few shells after the palette wraps show the look's colour.
/// </summary>
public sealed class ColorHandler : Component
{
    public EnemyEntity EnemyEntity { get; set; } = null!;
    public TrailRibbon? TrailRenderer { get; set; }
    public StackGenerator StackGenerator { get; set; } = null!;
    public Material winMaterial = null!;
    public Material loseMaterial = null!;
    public List<Material> allMaterials = new();
    public float colorRepeatPercent = 0.1f;
    private int _colorRepeatCount;
    private IReadOnlyList<EnemyCollectible> _enemyCollectibleList = Array.Empty<EnemyCollectible>();

    public bool IsActive => EnemyEntity.IsActive;
    public int ColorRepeatCount => _colorRepeatCount;

    public IReadOnlyList<EnemyCollectible> EnemyCollectibleList
    {
        get => _enemyCollectibleList;
        set
        {
            // The list is kept, not copied, and the repeat count is worked out only here, so a
            // refilled list has to be assigned again.
            _enemyCollectibleList = value;
            // Halves go to the even number: 15 shells repeat 2, 25 shells 2.
            _colorRepeatCount = (int)Math.Round(colorRepeatPercent * value.Count, MidpointRounding.ToEven);
            UpdateFirsShellColor();
        }
    }

    public void UpdateFirsShellColor()
    {
        if (!IsActive) return;
        // The looks are named from the player's side: an enemy that can win gets the losing one.
        if (EnemyEntity.CanWin) SetLostColors();
        else SetWinColors();
    }

    public void SetWinColors() => Apply(winMaterial);

    public void SetLostColors() => Apply(loseMaterial);

    private void Apply(Material material)
    {
        StackGenerator.SetHatchMaterial(material);
        SetTrailRendererColor(material);
        SetStackColor(material);
    }

    public void SetTrailRendererColor(Material material)
    {
        if (TrailRenderer == null) return;
        TrailRenderer.StartColor = material.Color;
        TrailRenderer.EndColor = material.Color.WithAlpha(0f);
    }

    public void SetStackColor(Material winLoseMaterial)
    {
        int r = _colorRepeatCount;
        int last = _enemyCollectibleList.Count - 1;
        // With 15 shells, a repeat count of 2 and four palette materials, shells 0 and 1 take the
        // look, 2 and 3 the palette's last two, and the wrap at 3 resets r. So 4, 5, 8, 9, 12 and
        // 13 take the look as well, and 14 does as the outermost.
        for (int i = 0; i <= last; i++)
        {
            Material chosen;
            if (r > 0 || i == last)
            {
                chosen = winLoseMaterial;
                r--;
            }
            else
            {
                chosen = allMaterials[i % allMaterials.Count];
            }
            _enemyCollectibleList[i].SetMaterial(chosen);
            if (allMaterials.Count > 0 && ReferenceEquals(chosen, allMaterials[^1])) r = _colorRepeatCount;
        }
    }
}
