using System.Numerics;

namespace Shellstack.Desktop.Tests;

/// <summary>The sky may be left out only on rows an opaque layer is sure to paint from side to side.</summary>
public sealed class SkyBandsTests
{
    private static readonly Letterbox Box = new(0f, 0f, 1f);

    public static TheoryData<float[], int[]> BandCases => new()
    {
        // Nothing covered: the whole height.
        { Array.Empty<float>(), new[] { 0, 960 } },
        // One stretch over everything: nothing left.
        { new[] { -50f, 1200f }, Array.Empty<int>() },
        // Two stretches meeting near a line: the rows between, a row partly held counted open.
        { new[] { -50f, 395.4f, 398.4f, 1200f }, new[] { 395, 399 } },
        // Overlapping stretches, listed bottom first.
        { new[] { 300f, 1200f, -50f, 400f }, Array.Empty<int>() },
        // One stretch in the middle: above it and below it.
        { new[] { 100.5f, 700f }, new[] { 0, 101, 700, 960 } },
        // A stretch thinner than a row holds no row.
        { new[] { 500.2f, 500.9f }, new[] { 0, 960 } },
    };

    [Theory]
    [MemberData(nameof(BandCases))]
    public void Bands_are_the_rows_no_stretch_holds_whole(float[] stretches, int[] expected)
    {
        var covered = new Vector2[stretches.Length / 2];
        for (int i = 0; i < covered.Length; i++) covered[i] = new Vector2(stretches[i * 2], stretches[i * 2 + 1]);
        var bands = new (int, int)[8];
        int n = SkyBands.Bands(0, 960, covered, bands);
        var flat = new List<int>();
        for (int i = 0; i < n; i++)
        {
            flat.Add(bands[i].Item1);
            flat.Add(bands[i].Item2);
        }
        Assert.Equal(expected, flat);
    }

    [Fact]
    public void Bands_that_run_out_of_room_draw_the_rest()
    {
        // Ten gaps, room for three bands: the last band runs to the bottom.
        var covered = new Vector2[10];
        for (int i = 0; i < covered.Length; i++) covered[i] = new Vector2(i * 90 + 10, i * 90 + 80);
        var bands = new (int, int)[3];
        int n = SkyBands.Bands(0, 960, covered, bands);
        Assert.Equal(3, n);
        Assert.Equal((0, 10), bands[0]);
        Assert.Equal((80, 100), bands[1]);
        Assert.Equal(170, bands[2].Item1);
        Assert.Equal(960, bands[2].Item2);
    }

    // A camera at the origin looking down +z with the game's lens and canvas shape.
    private static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, 540f / 960f, 0.3f, 500f);

    private static Vector4[] Quad(Vector3 center, float width, float height, Matrix4x4 viewProjection)
    {
        var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        var model = Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateTranslation(center);
        return corners.Select(c => Vector4.Transform(new Vector4(c, 1f), model * viewProjection)).ToArray();
    }

    private static Vector2 Screen(Vector4 c) => new((c.X / c.W + 1f) * 0.5f * 540f, (1f - c.Y / c.W) * 0.5f * 960f);

    private static bool Inside(Vector4[] quad, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = Screen(quad[i]);
            var b = Screen(quad[(i + 1) % 4]);
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = Math.Sign(cross);
            if (s == 0 || (sign != 0 && s != sign)) return false;
            sign = s;
        }
        return true;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(-11f)]
    public void Rows_left_without_sky_lie_inside_a_layer_from_side_to_side(float rollDegrees)
    {
        // The game's two colours: far out in front of the eye, meeting at one line, the camera maybe rolled.
        var vp = Matrix4x4.CreateRotationZ(rollDegrees * MathF.PI / 180f) * ViewProjection;
        var upper = Quad(new Vector3(0f, 480f, 300f), 1800f, 900f, vp);
        var lower = Quad(new Vector3(0f, 30f - 465f, 300f), 1800f, 930f, vp);
        var covered = new List<Vector2>();
        foreach (var q in new[] { upper, lower })
            if (SkyBands.CoveredRows(q, Box, 0f, 540f, out float top, out float bottom)) covered.Add(new Vector2(top, bottom));
        Assert.Equal(2, covered.Count);
        var bands = new (int, int)[8];
        int n = SkyBands.Bands(0, 960, covered.ToArray(), bands);
        Assert.True(n >= 1, "the line between the colours keeps its sky");
        int open = 0;
        for (int i = 0; i < n; i++) open += bands[i].Item2 - bands[i].Item1;
        Assert.True(open < 960 / 4, $"{open} rows of sky where the layers cover nearly all");
        for (int row = 0; row < 960; row++)
        {
            bool sky = false;
            for (int i = 0; i < n; i++) sky |= row >= bands[i].Item1 && row < bands[i].Item2;
            if (sky) continue;
            // Both ends of the row, top and bottom, inside one layer: the whole row is.
            bool held = new[] { upper, lower }.Any(q =>
                Inside(q, new Vector2(0f, row)) && Inside(q, new Vector2(540f, row)) && Inside(q, new Vector2(0f, row + 1)) && Inside(q, new Vector2(540f, row + 1)));
            Assert.True(held, $"row {row} left without sky but not covered (roll {rollDegrees})");
        }
    }

    [Fact]
    public void Layers_that_cannot_be_trusted_to_cover_cover_nothing()
    {
        // Narrower than the canvas.
        Assert.False(SkyBands.CoveredRows(Quad(new Vector3(0f, 0f, 300f), 100f, 900f, ViewProjection), Box, 0f, 540f, out _, out _));
        // Behind the eye.
        Assert.False(SkyBands.CoveredRows(Quad(new Vector3(0f, 0f, -300f), 1800f, 900f, ViewProjection), Box, 0f, 540f, out _, out _));
        // Past the far plane, where it is clipped away.
        Assert.False(SkyBands.CoveredRows(Quad(new Vector3(0f, 0f, 600f), 5000f, 5000f, ViewProjection), Box, 0f, 540f, out _, out _));
        // Turned to the side of the eye.
        var edgeOn = Quad(new Vector3(0f, 0f, 300f), 1800f, 900f, Matrix4x4.CreateRotationY(MathF.PI / 2f) * ViewProjection);
        Assert.False(SkyBands.CoveredRows(edgeOn, Box, 0f, 540f, out _, out _));
        // The whole view: covered, all rows.
        Assert.True(SkyBands.CoveredRows(Quad(new Vector3(0f, 0f, 300f), 1800f, 1800f, ViewProjection), Box, 0f, 540f, out float top, out float bottom));
        Assert.True(top < 0f && bottom > 960f);
    }
}
