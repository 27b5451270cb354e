using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Obstacles;

/// <summary>Tints the three backdrop layers per level, taking the looks in a repeating cycle.</summary>
public sealed class EnvironmentColorController : Component
{
    public List<EnvironmentColorData> environmentSprites = new();
    public SpriteRenderer? upperEnvironmentSpriteRenderer;
    public SpriteRenderer? middleEnvironmentSpriteRenderer;
    public SpriteRenderer? lowerEnvironmentSpriteRenderer;

    /// <summary>The entry a level uses; <paramref name="levelIndex"/> counts from 1.</summary>
    public static int EntryFor(int levelIndex, int count)
    {
        if (count <= 0) return -1;
        int i = (levelIndex - 1) % count;
        // Level numbers start at 1; a forced 0 or below still lands inside the list.
        return i < 0 ? i + count : i;
    }

    public void SetEnvironmentColor(int levelIndex)
    {
        int i = EntryFor(levelIndex, environmentSprites.Count);
        if (i < 0) return;
        var data = environmentSprites[i];
        if (upperEnvironmentSpriteRenderer != null) upperEnvironmentSpriteRenderer.Color = data.UpperColor;
        if (middleEnvironmentSpriteRenderer != null) middleEnvironmentSpriteRenderer.Sprite = data.MiddleColor;
        if (lowerEnvironmentSpriteRenderer != null) lowerEnvironmentSpriteRenderer.Color = data.LowerColor;
    }
}
