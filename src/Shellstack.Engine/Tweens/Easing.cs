/*
 * Maps linear progress to eased progress with one formula per Ease value and holds no state, so
 * equal inputs give equal results. Evaluate settles both ends first, then its switch picks the
 * formula, with helpers for the power, Back and Bounce families. An Out curve is its In curve
 * turned round, 1 - In(1 - t). An InOut curve joins a half-height In below 0.5 to a half-height
 * Out above it, with Back and Elastic using constants of their own there.
 */
namespace Shellstack.Engine.Tweens;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; Back and Elastic overshoot between).</summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// BackIn dips to about -0.1 with 1.70158 and to about -0.2 with this larger value; InOutBack
    /// halves the curve, so its dip stays near -0.1.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies the sine's argument, so with 10t inside, one wave takes 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends whatever the curve, so a finished tween sits exactly on its end value.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        // NaN has already gone to 0 through the negated test, so t is strictly between 0 and 1
        // here. InExpo relies on that: its formula gives 2^-10, about 0.001, at t = 0.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, 10f - 20f * t);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (1f + MathF.Sqrt(1f - Square(2f - 2f * t)));
            case Ease.InBack: return BackIn(t, BackOvershoot);
            case Ease.OutBack: return 1f - BackIn(1f - t, BackOvershoot);
            case Ease.InOutBack:
                return t < 0.5f
                    ? 0.5f * BackIn(2f * t, BackInOutOvershoot)
                    : 1f - 0.5f * BackIn(2f - 2f * t, BackInOutOvershoot);
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
            {
                // At t = 0.5 this is sin(-pi/2) = -1, so both branches below give 0.5 and the
                // halves meet.
                float s = MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod);
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * s
                    : 0.5f * MathF.Pow(2f, 10f - 20f * t) * s + 1f;
            }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * (1f + BounceOut(2f * t - 1f));
            // A value outside the enum plays as linear.
            default: return t;
        }
    }

    private static float Square(float x) => x * x;

    /// <summary>
    /// Needs n of at least 1, since the loop starts from x itself.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float In(float t, int n) => Pow(t, n);
    private static float Out(float t, int n) => 1f - Pow(1f - t, n);

    /// <summary>
    /// Quadratic at t = 0.75: 1 - 0.5 * 0.5^2 = 0.875.
    /// </summary>
    private static float InOut(float t, int n) =>
        t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    // Dips below zero before rising; s sets how far.
    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // Four arcs of a ball dropped on the floor, each lower than the last.
    private static float BounceOut(float t)
    {
        // k equals d squared, so the first arc reaches exactly 1 at t = 1/d. Later arcs measure t
        // from their own lowest point: t = 0.5 becomes about -0.045 and gives 0.0156 + 0.75 =
        // 0.7656.
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
