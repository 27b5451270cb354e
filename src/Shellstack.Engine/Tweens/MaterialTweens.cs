using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// Tweens of a material's colour; the material is the target. A material is not a scene object,
/// so give the tween its renderer as owner (<c>SetOwner(renderer)</c>) to have it die with it.
/// </summary>
public static class MaterialTweens
{
    private static readonly Func<object, int, Color> GetColor = static (o, _) => ((Material)o).Color;
    private static readonly Action<object, int, Color> SetColor = static (o, _, v) => ((Material)o).Color = v;
    private static readonly Func<object, int, float> GetAlpha = static (o, _) => ((Material)o).Color.A;
    private static readonly Action<object, int, float> SetAlpha = static (o, _, v) =>
    {
        var m = (Material)o;
        m.Color = m.Color.WithAlpha(v);
    };

    public static Tweener ColorTo(this Material material, Color to, float duration) =>
        Tween.Colour(material, GetColor, SetColor, to, duration);

    /// <summary>Alpha only; the colour channels are left to whatever else sets them.</summary>
    public static Tweener FadeTo(this Material material, float alpha, float duration) =>
        Tween.Float(material, 0, GetAlpha, SetAlpha, alpha, duration);
}
