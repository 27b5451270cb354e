/*
 * Builds box, plane, sphere and cylinder meshes from sizes and segment counts, and keeps one
 * cached copy of four standard shapes for the whole process. Each builder fills vertex, normal and
 * index arrays, then recalculates the bounds from the finished vertices. Triangles are wound so
 * that the cross product of their first two edges points out of the shape (up for the plane), and
 * any new face must keep to this. Shared goes through the cache; the builders return a fresh mesh
 * on each call, which the caller may edit.
 */
using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>Basic procedural meshes, centred on the origin.</summary>
public static class Primitives
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>Shared unit meshes by name ("cube", "plane", "sphere", "cylinder"); never edit them.</summary>
    public static Mesh Shared(string name)
    {
        // Held while building too, so two threads asking for the same name at once get the same
        // instance.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            m = name switch
            {
                "cube" => Box(Vector3.One),
                "plane" => Plane(1, 1),
                "sphere" => Sphere(0.5f, 16, 12),
                "cylinder" => Cylinder(0.5f, 1f, 24),
                _ => throw new ArgumentException($"no primitive '{name}'"),
            };
            m.Name = name;
            // Only the curved shapes get a version with fewer segments: the sphere drops from 17 *
            // 13 = 221 vertices to 11 * 8 = 88. Box and plane have nothing to spare, so theirs
            // stays null.
            m.Coarse = name switch
            {
                "sphere" => Sphere(0.5f, 10, 7),
                "cylinder" => Cylinder(0.5f, 1f, 14),
                _ => null,
            };
            if (m.Coarse != null) m.Coarse.Name = name + " (coarse)";
            // Stored last, so an unknown name throws above and leaves no entry behind.
            Cache[name] = m;
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        // Corners are not shared between faces, because each face needs its own flat normal: 24
        // vertices and 36 indices in all. The index order faces outward only if u cross v equals
        // -n, as in all six calls below. With size (2, 4, 6), h is (1, 2, 3) and the +x face
        // starts at corner (1, -2, -3).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            idx.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { Name = "box", Vertices = verts.ToArray(), Normals = norms.ToArray(), Indices = idx.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A flat rectangle on the xz plane facing up.</summary>
    public static Mesh Plane(float width, float length)
    {
        float w = width / 2, l = length / 2;
        var m = new Mesh
        {
            Name = "plane",
            Vertices = new[] { new Vector3(-w, 0, -l), new Vector3(w, 0, -l), new Vector3(w, 0, l), new Vector3(-w, 0, l) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Rows run from the top pole (phi 0) to the bottom one. Both counts must be positive, as zero
    /// would divide 0 by 0; a closed solid takes at least 3 segments and 2 rings.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive, so the last column repeats the first and the quads below
            // need no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * radius);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                idx.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        var m = new Mesh { Name = "sphere", Vertices = verts.ToArray(), Indices = idx.ToArray() };
        // With the centre at the origin, a vertex's direction is its normal; this needs a non-zero
        // radius.
        m.Normals = m.Vertices.Select(v => Vector3.Normalize(v)).ToArray();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>An upright cylinder with caps, height along y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        float h = height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            // Bottom and top alternate, so column s has its bottom vertex at 2s and its top at 2s
            // + 1.
            verts.Add(n * radius + new Vector3(0, -h, 0)); norms.Add(n);
            verts.Add(n * radius + new Vector3(0, h, 0)); norms.Add(n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            idx.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        // Caps repeat the rim vertices with vertical normals, which keeps the edge sharp against
        // the side's radial ones.
        foreach (var (y, ny) in new[] { (h, 1f), (-h, -1f) })
        {
            int c = verts.Count;
            verts.Add(new Vector3(0, y, 0)); norms.Add(new Vector3(0, ny, 0));
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius)); norms.Add(new Vector3(0, ny, 0));
            }
            // The centre is c and rim vertex s is c + 1 + s. Seen from outside, the two caps run
            // round in opposite directions, hence the swapped order.
            for (int s = 0; s < segments; s++)
                if (ny > 0) idx.AddRange(new[] { c, c + s + 2, c + s + 1 });
                else idx.AddRange(new[] { c, c + s + 1, c + s + 2 });
        }
        var m = new Mesh { Name = "cylinder", Vertices = verts.ToArray(), Normals = norms.ToArray(), Indices = idx.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
