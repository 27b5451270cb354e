/*
 * Checks that a shadow drawn as one quad, faded by its shader, looks the same as the triangle fan.
 * One test calls LightingShader.ShadowFade directly and compares it with the alpha interpolated
 * across the fan's triangles, expecting a negative fade outside them. The other checks the quad's
 * extent and colours and the text of the generated shader source.
 */
using System.Numerics;

namespace Shellstack.Desktop.Tests;

/// <summary>A blob shadow drawn as one quad must fade as the fan of triangles it stands in for.</summary>
public sealed class ShadowQuadTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(SceneRenderer.ShadowSegments)]
    [InlineData(48)]
    public void The_quads_fade_is_the_fans_own_interpolation_and_nothing_outside_the_fan(int segments)
    {
        var fan = SceneRenderer.MakeShadowDisc(segments);
        // Seeding with the segment count gives each case the same points on every run, so a
        // failure repeats.
        var rng = new Random(segments);
        for (int t = 0; t < fan.Indices.Length; t += 3)
        {
            int i0 = fan.Indices[t], i1 = fan.Indices[t + 1], i2 = fan.Indices[t + 2];
            for (int k = 0; k < 40; k++)
            {
                // Corners and edges too, not only inner points.
                float a = k < 3 ? (k == 0 ? 1f : 0f) : (float)rng.NextDouble();
                // Scaling by 1 - a keeps a + b within 1, so c does not go negative and the point
                // stays in the triangle: a = 0.6 leaves b under 0.4.
                float b = k < 3 ? (k == 1 ? 1f : 0f) : (float)rng.NextDouble() * (1f - a);
                float c = 1f - a - b;
                var p = a * fan.Vertices[i0] + b * fan.Vertices[i1] + c * fan.Vertices[i2];
                var colors = fan.Colors!;
                float alpha = a * colors[i0].A + b * colors[i1].A + c * colors[i2].A;
                float fade = LightingShader.ShadowFade(new Vector2(p.X, p.Z), segments);
                Assert.True(MathF.Abs(fade - alpha) < 1e-5f, $"at {p}: the fan has {alpha}, the quad {fade}");
            }
        }
        // Just past each rim corner and chord, and in the quad's corners: nothing is drawn.
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2f * i / segments, mid = MathF.PI * 2f * (i + 0.5f) / segments;
            // A chord's midpoint lies cos(pi / segments) from the centre, about 0.924 for 8
            // segments. Pushed out by 1% it is at 0.933, inside the unit circle but outside the
            // polygon, so a fade with a round rim would fail here.
            float chord = MathF.Cos(MathF.PI / segments);
            Assert.True(LightingShader.ShadowFade(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.01f, segments) < 0f);
            Assert.True(LightingShader.ShadowFade(new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * chord * 1.01f, segments) < 0f);
        }
        Assert.True(LightingShader.ShadowFade(new Vector2(0.99f, -0.99f), segments) < 0f);
    }

    [Fact]
    public void The_quad_covers_the_fan_and_its_program_is_the_plain_unlit_surface_with_the_fade()
    {
        var quad = SceneRenderer.MakeShadowQuad();
        var fan = SceneRenderer.MakeShadowDisc(SceneRenderer.ShadowSegments);
        float minX = quad.Vertices.Min(v => v.X), maxX = quad.Vertices.Max(v => v.X);
        float minZ = quad.Vertices.Min(v => v.Z), maxZ = quad.Vertices.Max(v => v.Z);
        foreach (var v in fan.Vertices)
            Assert.True(v.X >= minX && v.X <= maxX && v.Z >= minZ && v.Z <= maxZ, $"{v} lies outside the quad");
        Assert.All(quad.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(quad.Colors!, c => Assert.Equal(1f, c.A));

        string plain = LightingShader.SurfaceSource(LightingShader.PatternNone, unlit: true);
        string shadow = LightingShader.ShadowSource(SceneRenderer.ShadowSegments);
        Assert.Contains("fragColor.a * fade", shadow, StringComparison.Ordinal);
        Assert.Contains("discard", shadow, StringComparison.Ordinal);
        // Up to the fade, the colour is worked out line for line as the plain surface does.
        string before = plain[..plain.IndexOf("finalColor = vec4(color, fragColor.a);", StringComparison.Ordinal)];
        // The text from main up to the final assignment must match character for character. If
        // either marker were missing, IndexOf would give -1 and the slice would throw, failing the
        // test.
        string plainBody = before[before.IndexOf("void main()", StringComparison.Ordinal)..];
        Assert.Contains(plainBody, shadow, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => LightingShader.ShadowSource(20));
    }
}
