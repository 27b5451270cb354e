/*
 * Starts colour, alpha and fill tweens by handing the component to Tween.Colour or Tween.Float as
 * context, together with a getter and setter kept in static fields. The accessors cast that
 * context back to Image or TextLabel and ignore the index, for which the float tweens pass 0. As
 * the lambdas capture nothing, starting a tween creates no new delegate.
 */
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tweens;

/// <summary>Tweens of images and text labels; the component is the target.</summary>
public static class UiTweens
{
    private static readonly Func<object, int, Color> GetImageColor = static (o, _) => ((Image)o).Color;
    private static readonly Action<object, int, Color> SetImageColor = static (o, _, v) => ((Image)o).Color = v;
    private static readonly Func<object, int, float> GetImageAlpha = static (o, _) => ((Image)o).Color.A;
    private static readonly Action<object, int, float> SetImageAlpha = static (o, _, v) =>
    {
        // Reads the colour afresh on each write, so red, green and blue changed by other code
        // during a fade are kept.
        var i = (Image)o;
        i.Color = i.Color.WithAlpha(v);
    };
    private static readonly Func<object, int, float> GetFill = static (o, _) => ((Image)o).FillAmount;
    /// <summary>
    /// The FillAmount setter clamps to 0..1, so an overshoot to 1.1 shows as 1.
    /// </summary>
    private static readonly Action<object, int, float> SetFill = static (o, _, v) => ((Image)o).FillAmount = v;
    private static readonly Func<object, int, Color> GetLabelColor = static (o, _) => ((TextLabel)o).Color;
    private static readonly Action<object, int, Color> SetLabelColor = static (o, _, v) => ((TextLabel)o).Color = v;
    private static readonly Func<object, int, float> GetLabelAlpha = static (o, _) => ((TextLabel)o).Color.A;
    private static readonly Action<object, int, float> SetLabelAlpha = static (o, _, v) =>
    {
        var l = (TextLabel)o;
        l.Color = l.Color.WithAlpha(v);
    };

    public static Tweener ColorTo(this Image image, Color to, float duration) =>
        Tween.Colour(image, GetImageColor, SetImageColor, to, duration);

    public static Tweener FadeTo(this Image image, float alpha, float duration) =>
        Tween.Float(image, 0, GetImageAlpha, SetImageAlpha, alpha, duration);

    /// <summary>Fill amount (0..1) to <paramref name="to"/>.</summary>
    public static Tweener FillAmountTo(this Image image, float to, float duration) =>
        Tween.Float(image, 0, GetFill, SetFill, to, duration);

    /// <summary>
    /// Writes the whole colour, alpha included, so with a simultaneous FadeTo the last writer
    /// decides the alpha.
    /// </summary>
    public static Tweener ColorTo(this TextLabel label, Color to, float duration) =>
        Tween.Colour(label, GetLabelColor, SetLabelColor, to, duration);

    public static Tweener FadeTo(this TextLabel label, float alpha, float duration) =>
        Tween.Float(label, 0, GetLabelAlpha, SetLabelAlpha, alpha, duration);
}
