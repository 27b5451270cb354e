/*
 * Checks Easing.Evaluate for the members of Ease, partly against known values and partly by
 * properties of whole curve families. The member-data methods build those families from the enum,
 * two of them by matching names, so a new member joins the fitting tests by its name alone. Fixed
 * points pin down single curves, while the sampling loops check symmetry, steady rise and
 * overshoot between them.
 */
using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    public static TheoryData<Ease> InOutEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal)) data.Add(e);
        return data;
    }

    /// <summary>
    /// Leaves out the Back, Elastic and Bounce curves, which may move backwards on the way and
    /// would fail the steady-rise test.
    /// </summary>
    public static TheoryData<Ease> SteadyEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            var name = e.ToString();
            if (!name.EndsWith("Back", StringComparison.Ordinal) && !name.EndsWith("Elastic", StringComparison.Ordinal)
                && !name.EndsWith("Bounce", StringComparison.Ordinal)) data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_ends_at_one_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Comparisons with NaN are false, so a plain range clamp would let it through; it must
        // come out as 0, not spread into animated values.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// Out curves mirror In curves: InQuad at 0.5 is 0.25, so OutQuad is 1 - 0.25 = 0.75. An InOut
    /// curve squeezes both into halves: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125. OutBounce
    /// touches 1 at 1/2.75 and 2/2.75, where its pieces meet.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 2f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    public void Curves_hit_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void In_out_curves_are_point_symmetric_about_the_middle(Ease ease)
    {
        // Pairs points at equal distance from the middle, such as 0.1 and 0.9, whose values must
        // add up to 1.
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f, Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t), 4);
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Theory]
    [MemberData(nameof(SteadyEases))]
    public void Curves_without_overshoot_rise_steadily_inside_zero_to_one(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // The lower bound is the previous sample, less a small allowance for float rounding,
            // so any real step backwards fails.
            Assert.InRange(v, previous - 1e-6f, 1f);
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.InBack, true, false)]
    [InlineData(Ease.OutBack, false, true)]
    [InlineData(Ease.InOutBack, true, true)]
    [InlineData(Ease.InElastic, true, false)]
    [InlineData(Ease.OutElastic, false, true)]
    [InlineData(Ease.InOutElastic, true, true)]
    [InlineData(Ease.OutBounce, false, false)]
    public void Back_and_elastic_overshoot_and_bounce_stays_inside(Ease ease, bool dipsBelowZero, bool risesAboveOne)
    {
        // Starting from the curve's end values means that min and max move only if a sample leaves
        // the range 0 to 1.
        float min = 0f, max = 1f;
        for (int i = 1; i < 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // The margin of 0.01 separates a real overshoot from rounding noise.
        Assert.Equal(dipsBelowZero, min < -0.01f);
        Assert.Equal(risesAboveOne, max > 1.01f);
    }

    [Fact]
    public void Bounce_falls_back_between_its_bounces()
    {
        // Just after touching the floor the ball goes up again, so the curve drops below 1.
        Assert.True(Easing.Evaluate(Ease.OutBounce, 1.2f / 2.75f) < Easing.Evaluate(Ease.OutBounce, 1f / 2.75f));
    }
}
