using System.Numerics;
using Raylib_cs;
using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;
using EColor = Shellstack.Engine.Color;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Shellstack.Desktop;

/// <summary>
/// The pictures canvas images may ask for (<see cref="GameSprites"/>): the trail icons (a short upright ribbon in the
/// trail's colours and pattern, drawn with the trail shader) and the shell shapes (the shape's
/// outline filled in the image's colour). Shapes are triangulated once; drawing allocates nothing.
/// </summary>
internal sealed class UiSprites
{
    /// <summary>Drawings: 0 to 6 the trail types, <see cref="ShellBase"/> plus the shape for shells.</summary>
    public const int None = -1;
    private const int ShellBase = 100;
    private const int Hand = 200;

    private const int OutlinePoints = 48;
    private const int CornerSegments = 6;
    // The icon's ribbon: its width against the image's, its corner radius against its width.
    private const float SwatchWidth = 0.7f;
    private const float SwatchCorner = 0.24f;
    // The far end of the icon's ribbon keeps this much of its alpha.
    private const float SwatchFadeTo = 0.7f;

    private sealed class ShellPicture
    {
        public required Vector2[] Points;
        public required int[] Triangles;
    }

    private readonly TrailShader _shader;
    private readonly ShellPicture?[] _shells = new ShellPicture?[6];
    // Each trail's colours and pattern, read once: the looks parse their colours from text.
    private readonly EColor[] _trailStart;
    private readonly EColor[] _trailEnd;
    private readonly int[] _trailPattern;
    private bool _warnedOutline;

    public UiSprites(TrailShader shader)
    {
        _shader = shader;
        var types = Enum.GetValues<TrailTypes>();
        int n = 0;
        foreach (var t in types) n = Math.Max(n, (int)t + 1);
        _trailStart = new EColor[n];
        _trailEnd = new EColor[n];
        _trailPattern = new int[n];
        foreach (var t in types)
        {
            _trailStart[(int)t] = TrailLooks.StartColorOf(t);
            _trailEnd[(int)t] = TrailLooks.EndColorOf(t);
            _trailPattern[(int)t] = TrailShader.PatternId(TrailLooks.PatternOf(t));
        }
    }

    /// <summary>This host's drawing of a game picture, or <see cref="None"/> when it has none.</summary>
    public static int Find(SpriteId id)
    {
        if (GameSprites.TryTrailIcon(id, out var trail)) return (int)trail;
        if (GameSprites.TryShapeIcon(id, out var shape)) return ShellBase + (int)shape;
        if (id == GameSprites.TutorialHand) return Hand;
        return None;
    }

    /// <summary>Draws sprite <paramref name="id"/> inside the rectangle (canvas units) in the image's colour.</summary>
    public void Draw(int id, Vector2 pos, Vector2 size, EColor color, float tint, RColor outline, float outlineWidth)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        if (id == Hand) DrawPicture(_hand ??= MakeHand(), pos, size, ColorConvert.ToRaylib(color, tint), outline, outlineWidth);
        else if (id >= ShellBase) DrawShell((ShellShapes)(id - ShellBase), pos, size, ColorConvert.ToRaylib(color, tint), outline, outlineWidth);
        else if (id >= 0 && id < _trailStart.Length) DrawTrail(id, pos, size, color, tint, outline, outlineWidth);
    }

    // ---- trail icons ------------------------------------------------------------------------

    private void DrawTrail(int type, Vector2 pos, Vector2 size, EColor tintColor, float tint, RColor outline, float outlineWidth)
    {
        float w = MathF.Min(size.X * SwatchWidth, size.Y);
        float h = size.Y;
        float left = pos.X + (size.X - w) / 2f;
        float top = pos.Y;
        float r = w * SwatchCorner;
        // The newest end of the ribbon at the bottom, full colour; it shades to the older end at the top.
        var near = Modulate(_trailStart[type], tintColor, tint, 1f);
        var far = Modulate(_trailEnd[type].WithAlpha(1f), tintColor, tint, SwatchFadeTo);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (_shader.IsValid)
        {
            Raylib.BeginShaderMode(_shader.Shader);
            _shader.SetDepthBias(0f);
            _shader.SetPattern(_trailPattern[type]);
        }
        var centre = new Vector2(left + w / 2f, top + h / 2f);
        Rlgl.CheckRenderBatchLimit(4 * (CornerSegments + 1) * 3);
        Rlgl.Begin(DrawMode.Triangles);
        var previous = Corner(0, 0, left, top, w, h, r);
        for (int corner = 0; corner < 4; corner++)
        {
            for (int s = corner == 0 ? 1 : 0; s <= CornerSegments; s++)
            {
                var p = Corner(corner, s, left, top, w, h, r);
                SwatchVertex(centre, left, top, w, h, near, far);
                SwatchVertex(previous, left, top, w, h, near, far);
                SwatchVertex(p, left, top, w, h, near, far);
                previous = p;
            }
        }
        var first = Corner(0, 0, left, top, w, h, r);
        SwatchVertex(centre, left, top, w, h, near, far);
        SwatchVertex(previous, left, top, w, h, near, far);
        SwatchVertex(first, left, top, w, h, near, far);
        Rlgl.End();
        if (_shader.IsValid) Raylib.EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
        DrawStats.Count();
        Rlgl.EnableBackfaceCulling();

        if (outlineWidth > 0f && outline.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(left, top, w, h), 2f * r / MathF.Min(w, h), CornerSegments * 2, outlineWidth, outline);
    }

    /// <summary>Point <paramref name="step"/> of the arc of corner <paramref name="corner"/>, clockwise from the top left.</summary>
    private static Vector2 Corner(int corner, int step, float left, float top, float w, float h, float r)
    {
        Vector2 c;
        float start;
        switch (corner)
        {
            case 0: c = new Vector2(left + r, top + r); start = MathF.PI; break;
            case 1: c = new Vector2(left + w - r, top + r); start = 1.5f * MathF.PI; break;
            case 2: c = new Vector2(left + w - r, top + h - r); start = 0f; break;
            default: c = new Vector2(left + r, top + h - r); start = 0.5f * MathF.PI; break;
        }
        float a = start + 0.5f * MathF.PI * step / CornerSegments;
        return c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>u across the ribbon, v along it in ribbon widths from the bottom (as in the world, where the ribbon is one unit wide).</summary>
    private static void SwatchVertex(Vector2 p, float left, float top, float w, float h, RColor near, RColor far)
    {
        float along = (top + h - p.Y) / h;
        Rlgl.Color4ub(Lerp(near.R, far.R, along), Lerp(near.G, far.G, along), Lerp(near.B, far.B, along), Lerp(near.A, far.A, along));
        Rlgl.TexCoord2f((p.X - left) / w, (top + h - p.Y) / w);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)(a + (b - a) * Math.Clamp(t, 0f, 1f) + 0.5f);

    private static RColor Modulate(EColor trail, EColor image, float tint, float alpha) => new(
        ColorConvert.Channel(trail.R * image.R * tint), ColorConvert.Channel(trail.G * image.G * tint),
        ColorConvert.Channel(trail.B * image.B * tint), ColorConvert.Channel(trail.A * image.A * alpha));

    // ---- shell shapes -----------------------------------------------------------------------

    private void DrawShell(ShellShapes shape, Vector2 pos, Vector2 size, RColor color, RColor outline, float outlineWidth)
    {
        var picture = Shell(shape);
        if (picture == null) return;
        DrawPicture(picture, pos, size, color, outline, outlineWidth);
    }

    // ---- the tutorial hand ------------------------------------------------------------------

    private ShellPicture? _hand;

    /// <summary>A hand pointing up, its finger tip at the top: the outline in a unit square, y up.</summary>
    private static readonly Vector2[] HandOutline =
    {
        new(0.02f, 0.40f), new(0.00f, 0.46f), new(-0.06f, 0.48f), new(-0.12f, 0.46f), new(-0.14f, 0.40f),
        new(-0.14f, 0.02f), new(-0.22f, 0.02f), new(-0.31f, -0.02f), new(-0.37f, -0.10f), new(-0.34f, -0.16f),
        new(-0.25f, -0.16f), new(-0.27f, -0.28f), new(-0.22f, -0.40f), new(-0.14f, -0.47f), new(0.16f, -0.47f),
        new(0.26f, -0.40f), new(0.31f, -0.28f), new(0.32f, -0.06f), new(0.30f, 0.02f), new(0.24f, 0.06f),
        new(0.18f, 0.03f), new(0.15f, 0.08f), new(0.09f, 0.09f), new(0.04f, 0.05f),
    };

    private static ShellPicture MakeHand() => new() { Points = HandOutline, Triangles = Triangulate(HandOutline) };

    private static void DrawPicture(ShellPicture picture, Vector2 pos, Vector2 size, RColor color, RColor outline, float outlineWidth)
    {
        // The outline fits a unit square, y up; centre it in the rectangle as large as fits.
        float side = MathF.Min(size.X, size.Y);
        var centre = pos + size / 2f;
        var points = picture.Points;
        var tris = picture.Triangles;

        if (color.A > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.CheckRenderBatchLimit(tris.Length);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 0; i < tris.Length; i++)
            {
                var p = points[tris[i]];
                Rlgl.Vertex2f(centre.X + p.X * side, centre.Y - p.Y * side);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            DrawStats.Count();
            Rlgl.EnableBackfaceCulling();
        }

        if (outlineWidth > 0f && outline.A > 0)
        {
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                Raylib.DrawLineEx(new Vector2(centre.X + a.X * side, centre.Y - a.Y * side),
                    new Vector2(centre.X + b.X * side, centre.Y - b.Y * side), outlineWidth, outline);
            }
        }
    }

    private ShellPicture? Shell(ShellShapes shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)_shells.Length) return null;
        if (_shells[i] is { } cached) return cached;
        try
        {
            var points = ShellMeshFactory.Outline(shape, OutlinePoints);
            return _shells[i] = new ShellPicture { Points = points, Triangles = Triangulate(points) };
        }
        catch (ArgumentOutOfRangeException e)
        {
            if (!_warnedOutline) Console.Error.WriteLine($"warning: the {shape} icon has no outline ({e.Message})");
            _warnedOutline = true;
            return null;
        }
    }

    /// <summary>Ear clipping of a simple polygon (either winding) into triangle indices.</summary>
    internal static int[] Triangulate(Vector2[] polygon)
    {
        int n = polygon.Length;
        if (n < 3) return Array.Empty<int>();
        var remaining = new List<int>(n);
        for (int i = 0; i < n; i++) remaining.Add(i);
        float area = 0f;
        for (int i = 0; i < n; i++) area += Cross(polygon[i], polygon[(i + 1) % n]);
        float sign = area >= 0f ? 1f : -1f;
        var result = new List<int>((n - 2) * 3);
        // Straight runs of outline give flat "ears"; they are taken only when no proper ear is left.
        bool allowFlat = false;
        while (remaining.Count > 3)
        {
            bool clipped = false;
            for (int k = 0; k < remaining.Count; k++)
            {
                int ia = remaining[(k + remaining.Count - 1) % remaining.Count];
                int ib = remaining[k];
                int ic = remaining[(k + 1) % remaining.Count];
                var a = polygon[ia];
                var b = polygon[ib];
                var c = polygon[ic];
                float turn = sign * Cross(b - a, c - b);
                if (turn < 0f || (turn <= 1e-9f && !allowFlat)) continue;
                if (AnyInside(polygon, remaining, ia, ib, ic, sign)) continue;
                if (turn > 1e-9f)
                {
                    result.Add(ia);
                    result.Add(ib);
                    result.Add(ic);
                }
                remaining.RemoveAt(k);
                clipped = true;
                allowFlat = false;
                break;
            }
            if (clipped) continue;
            if (!allowFlat)
            {
                allowFlat = true;
                continue;
            }
            // Not simple after all (rounding): fan out what is left rather than loop for ever.
            for (int k = 1; k + 1 < remaining.Count; k++)
            {
                result.Add(remaining[0]);
                result.Add(remaining[k]);
                result.Add(remaining[k + 1]);
            }
            return result.ToArray();
        }
        result.Add(remaining[0]);
        result.Add(remaining[1]);
        result.Add(remaining[2]);
        return result.ToArray();
    }

    private static bool AnyInside(Vector2[] polygon, List<int> remaining, int ia, int ib, int ic, float sign)
    {
        var a = polygon[ia];
        var b = polygon[ib];
        var c = polygon[ic];
        for (int k = 0; k < remaining.Count; k++)
        {
            int j = remaining[k];
            if (j == ia || j == ib || j == ic) continue;
            var p = polygon[j];
            if (sign * Cross(b - a, p - a) > 0f && sign * Cross(c - b, p - b) > 0f && sign * Cross(a - c, p - c) > 0f) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
