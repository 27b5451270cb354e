using System.Numerics;

namespace Shellstack.Desktop;

/// <summary>
/// Which rows of the canvas still need the sky when opaque backdrop layers are drawn over it: a
/// layer of full alpha leaves nothing of the sky beneath it, so the sky goes in only on the rows no
/// single layer covers from edge to edge (on the game's backdrop, a few rows at the line between
/// its two colours). A renderer that draws on the processor otherwise shades the whole sky only to
/// paint over it.
/// </summary>
internal static class SkyBands
{
    // Rows this close to a layer's edge keep the sky: the rasteriser snaps corners and the
    // viewport is rounded to whole pixels.
    private const float Margin = 1.5f;

    /// <summary>
    /// The rows (screen units, top down) over which a quad covers the whole span from
    /// <paramref name="left"/> to <paramref name="right"/>; false when it covers no such row or
    /// cannot be trusted to (a corner behind the eye or past the far plane, a twisted outline).
    /// </summary>
    /// <param name="clip">The quad's corners in clip space (numerics depth, 0 to w), in order round it.</param>
    public static bool CoveredRows(ReadOnlySpan<Vector4> clip, Letterbox box, float left, float right, out float top, out float bottom)
    {
        top = bottom = 0f;
        if (clip.Length != 4) return false;
        Span<Vector2> p = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var c = clip[i];
            if (!(c.W > 1e-4f) || c.Z < 0f || c.Z > c.W) return false;
            p[i] = new Vector2(box.OffsetX + (c.X / c.W + 1f) * 0.5f * box.Width, box.OffsetY + (1f - c.Y / c.W) * 0.5f * box.Height);
        }
        if (!Convex(p)) return false;
        if (!Crossing(p, left, out float t0, out float b0) || !Crossing(p, right, out float t1, out float b1)) return false;
        // Convexity: both ends inside on a row puts the whole span inside.
        top = MathF.Max(t0, t1) + Margin;
        bottom = MathF.Min(b0, b1) - Margin;
        return top < bottom;
    }

    /// <summary>
    /// The rows from <paramref name="from"/> to <paramref name="to"/> (whole rows, top down) that no
    /// covered stretch holds whole: the bands the sky must still be drawn on. Returns their number.
    /// </summary>
    public static int Bands(int from, int to, ReadOnlySpan<Vector2> covered, Span<(int First, int End)> bands)
    {
        int count = 0;
        int row = from;
        while (row < to && count < bands.Length)
        {
            // Skip the rows a stretch holds whole (row r spans r to r + 1).
            int next = row;
            foreach (var c in covered)
            {
                int first = (int)MathF.Ceiling(c.X), end = (int)MathF.Floor(c.Y);
                if (first <= row && end > row) next = Math.Max(next, end);
            }
            if (next > row)
            {
                row = next;
                continue;
            }
            // A band runs to the first row a stretch starts holding.
            int bandEnd = to;
            foreach (var c in covered)
            {
                int first = (int)MathF.Ceiling(c.X), end = (int)MathF.Floor(c.Y);
                if (first > row && end > first) bandEnd = Math.Min(bandEnd, first);
            }
            bands[count++] = (row, bandEnd);
            row = bandEnd;
        }
        // Out of room: the rest is drawn too.
        if (row < to && count > 0) bands[count - 1] = (bands[count - 1].First, to);
        return count;
    }

    private static bool Convex(ReadOnlySpan<Vector2> p)
    {
        int sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (!(MathF.Abs(cross) > 1e-3f)) return false;
            int s = cross > 0f ? 1 : -1;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }

    /// <summary>Where the upright line at <paramref name="x"/> enters and leaves the outline.</summary>
    private static bool Crossing(ReadOnlySpan<Vector2> p, float x, out float top, out float bottom)
    {
        top = float.PositiveInfinity;
        bottom = float.NegativeInfinity;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X) || a.X == b.X) continue;
            float y = a.Y + (x - a.X) / (b.X - a.X) * (b.Y - a.Y);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return top < bottom;
    }
}
