using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>Plane polygon helpers for procedural meshes.</summary>
public static class Polygon
{
    /// <summary>
    /// Ear-clipping triangulation of a simple polygon (either winding), appending index triples to
    /// <paramref name="triangles"/>. Points on straight runs get no sliver triangles.
    /// </summary>
    public static void Triangulate(Vector2[] polygon, List<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        ArgumentNullException.ThrowIfNull(triangles);
        if (polygon.Length < 3) return;
        var left = new List<int>(polygon.Length);
        for (int i = 0; i < polygon.Length; i++) left.Add(i);
        float area = 0f;
        for (int i = 0; i < polygon.Length; i++) area += Cross(polygon[i], polygon[(i + 1) % polygon.Length]);
        float orientation = MathF.Sign(area);
        while (left.Count > 3)
        {
            int ear = -1;
            for (int i = 0; i < left.Count && ear < 0; i++)
            {
                var a = polygon[left[(i + left.Count - 1) % left.Count]];
                var p = polygon[left[i]];
                var c = polygon[left[(i + 1) % left.Count]];
                // Straight runs (subdivided edges) are not ears: cutting them would leave slivers.
                if (Cross(p - a, c - p) * orientation <= 1e-5f * (p - a).Length() * (c - p).Length()) continue;
                bool blocked = false;
                for (int j = 0; j < left.Count && !blocked; j++)
                {
                    int q = left[j];
                    if (q == left[i] || q == left[(i + 1) % left.Count] || q == left[(i + left.Count - 1) % left.Count]) continue;
                    blocked = InTriangle(polygon[q], a, p, c);
                }
                if (!blocked) ear = i;
            }
            int prev, next;
            if (ear < 0)
            {
                // No clean ear left: only straight runs remain to cut. A vertex in a straight
                // line adds no area, so it is dropped without a triangle.
                ear = FlattestVertex(polygon, left);
                prev = left[(ear + left.Count - 1) % left.Count];
                next = left[(ear + 1) % left.Count];
                if (!Straight(polygon[prev], polygon[left[ear]], polygon[next]))
                {
                    triangles.Add(prev);
                    triangles.Add(left[ear]);
                    triangles.Add(next);
                }
                left.RemoveAt(ear);
                continue;
            }
            prev = left[(ear + left.Count - 1) % left.Count];
            next = left[(ear + 1) % left.Count];
            triangles.Add(prev);
            triangles.Add(left[ear]);
            triangles.Add(next);
            left.RemoveAt(ear);
        }
        if (!Straight(polygon[left[0]], polygon[left[1]], polygon[left[2]]))
        {
            triangles.Add(left[0]);
            triangles.Add(left[1]);
            triangles.Add(left[2]);
        }
    }

    /// <summary>The z component of the cross product of two plane vectors.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Straight(Vector2 a, Vector2 p, Vector2 c) =>
        MathF.Abs(Cross(p - a, c - p)) <= 1e-5f * (p - a).Length() * (c - p).Length();

    private static int FlattestVertex(Vector2[] polygon, List<int> left)
    {
        int best = 0;
        float bestBend = float.MaxValue;
        for (int i = 0; i < left.Count; i++)
        {
            var a = polygon[left[(i + left.Count - 1) % left.Count]];
            var p = polygon[left[i]];
            var c = polygon[left[(i + 1) % left.Count]];
            float bend = MathF.Abs(Cross(p - a, c - p));
            if (bend < bestBend) { bestBend = bend; best = i; }
        }
        return best;
    }

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
        bool hasNeg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool hasPos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(hasNeg && hasPos);
    }
}
