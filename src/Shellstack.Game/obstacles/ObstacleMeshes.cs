using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The obstacles' own procedural models, each made once and shared: a brick wall, a toothed saw
/// blade, half a shell for cuts. Boxes are merged into one mesh with a tint per box.
/// </summary>
public static class ObstacleMeshes
{
    public const float BrickLength = 0.8f;
    public const float BrickHeight = 0.36f;
    private const float Mortar = 0.05f;

    private static readonly Dictionary<(float, float, float), Mesh> Walls = new();
    private static Mesh? _blade;
    private static Mesh? _cutLeft;
    private static Mesh? _cutRight;

    /// <summary>A wall of staggered bricks, centred in x and z, standing on y 0.</summary>
    public static Mesh BrickWall(float width, float height, float depth)
    {
        lock (Walls)
        {
            if (Walls.TryGetValue((width, height, depth), out var cached)) return cached;
            var b = new Builder();
            // The mortar: a slightly recessed core so the gaps between bricks read dark.
            b.Box(new Vector3(0f, height / 2f, 0f), new Vector3(width - 0.02f, height - 0.02f, depth * 0.8f), new Color(0.55f, 0.5f, 0.48f));
            int rows = Math.Max(1, (int)MathF.Round(height / BrickHeight));
            float rowHeight = height / rows;
            for (int r = 0; r < rows; r++)
            {
                float y = r * rowHeight + rowHeight / 2f;
                float offset = (r % 2) * BrickLength / 2f;
                for (float x0 = -width / 2f - offset; x0 < width / 2f; x0 += BrickLength)
                {
                    float a = MathF.Max(x0, -width / 2f), c = MathF.Min(x0 + BrickLength, width / 2f);
                    if (c - a < 0.08f) continue;
                    // A shade per brick, repeatable, so the wall never looks painted on.
                    float shade = 0.86f + 0.14f * (((r * 7 + (int)MathF.Round(x0 * 10f)) & 3) / 3f);
                    b.Box(new Vector3((a + c) / 2f, y, 0f), new Vector3(c - a - Mortar, rowHeight - Mortar, depth), new Color(shade, shade, shade));
                }
            }
            var mesh = b.ToMesh("BrickWall");
            Walls[(width, height, depth)] = mesh;
            return mesh;
        }
    }

    /// <summary>A saw blade of radius 1 in the y-z plane (its axle along x), with teeth round the rim.</summary>
    public static Mesh SawBlade()
    {
        lock (Walls)
        {
            if (_blade != null) return _blade;
            var b = new Builder();
            const int segments = 32;
            const float radius = 0.86f, thickness = 0.08f;
            // Disc faces and rim, as a flat cylinder on its side.
            for (int s = 0; s < segments; s++)
            {
                float t0 = 2f * MathF.PI * s / segments, t1 = 2f * MathF.PI * (s + 1) / segments;
                var p0 = new Vector3(0f, MathF.Sin(t0), MathF.Cos(t0)) * radius;
                var p1 = new Vector3(0f, MathF.Sin(t1), MathF.Cos(t1)) * radius;
                var fx = new Vector3(thickness / 2f, 0f, 0f);
                var steel = new Color(0.9f, 0.92f, 0.95f);
                b.Triangle(fx, fx + p1, fx + p0, Vector3.UnitX, steel);
                b.Triangle(-fx, -fx + p0, -fx + p1, -Vector3.UnitX, steel);
                var n = Vector3.Normalize((p0 + p1) / 2f);
                b.Quad(-fx + p0, fx + p0, fx + p1, -fx + p1, n, steel);
            }
            // Teeth, leaning one way, so the spin reads.
            const int teeth = 16;
            for (int i = 0; i < teeth; i++)
            {
                float t = 2f * MathF.PI * i / teeth;
                var dir = new Vector3(0f, MathF.Sin(t), MathF.Cos(t));
                var side = new Vector3(0f, MathF.Cos(t), -MathF.Sin(t));
                var baseA = dir * radius - side * 0.17f;
                var baseB = dir * radius + side * 0.17f;
                var tip = dir * (radius + 0.2f) + side * 0.16f;
                var fx = new Vector3(thickness / 2f, 0f, 0f);
                var edge = new Color(0.7f, 0.72f, 0.78f);
                b.Triangle(fx + baseA, fx + tip, fx + baseB, Vector3.UnitX, edge);
                b.Triangle(-fx + baseA, -fx + baseB, -fx + tip, -Vector3.UnitX, edge);
            }
            // The hub.
            b.Box(Vector3.Zero, new Vector3(thickness * 2.5f, 0.34f, 0.34f), new Color(0.35f, 0.36f, 0.4f));
            _blade = b.ToMesh("SawBlade");
            return _blade;
        }
    }

    /// <summary>One half of a unit shell band: "[" for the left, "]" for the right, seen from behind.</summary>
    public static Mesh CutHalf(bool right)
    {
        lock (Walls)
        {
            ref var cached = ref right ? ref _cutRight : ref _cutLeft;
            if (cached != null) return cached;
            var b = new Builder();
            const float t = 0.07f;
            float s = right ? -1f : 1f;
            var white = new Color(1f, 1f, 1f);
            b.Box(new Vector3(s * (-0.5f + t / 2f), 0f, 0f), new Vector3(t, 1f, 1f), white);
            b.Box(new Vector3(s * -0.25f, 0.5f - t / 2f, 0f), new Vector3(0.5f, t, 1f), white);
            b.Box(new Vector3(s * -0.25f, -0.5f + t / 2f, 0f), new Vector3(0.5f, t, 1f), white);
            cached = b.ToMesh(right ? "CutHalfRight" : "CutHalfLeft");
            return cached;
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _i = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color color)
        {
            int s = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c);
            for (int k = 0; k < 3; k++) { _n.Add(n); _c.Add(color); }
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color color)
        {
            int s = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
            for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 1);
            _i.Add(s); _i.Add(s + 3); _i.Add(s + 2);
        }

        public void Box(Vector3 centre, Vector3 size, Color color)
        {
            var box = Primitives.Box(size);
            int s = _v.Count;
            for (int k = 0; k < box.Vertices.Length; k++)
            {
                _v.Add(box.Vertices[k] + centre);
                _n.Add(box.Normals[k]);
                _c.Add(color);
            }
            for (int k = 0; k < box.Indices.Length; k++) _i.Add(box.Indices[k] + s);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }
}
