using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tweens;

/// <summary>Tweens of a renderer's blend-shape weights; the renderer is the target.</summary>
public static class MeshRendererTweens
{
    private static readonly Func<object, int, float> GetWeight = static (o, index) => ((MeshRenderer)o).GetBlendShapeWeight(index);
    private static readonly Action<object, int, float> SetWeight = static (o, index, v) => ((MeshRenderer)o).SetBlendShapeWeight(index, v);

    /// <summary>Weight (0..100) of blend shape <paramref name="index"/> to <paramref name="weight"/>.</summary>
    public static Tweener BlendShapeTo(this MeshRenderer renderer, int index, float weight, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return Tween.Float(renderer, index, GetWeight, SetWeight, weight, duration);
    }
}
