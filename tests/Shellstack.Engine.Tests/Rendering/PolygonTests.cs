/*
 * Checks two ways of making triangles: Polygon.Triangulate, which fills a list with corner indices
 * in threes, and MeshBuilder, which orders each triangle's corners to face a given direction. Both
 * are judged by signed area or cross product, so winding is tested along with shape.
 */
using System.Numerics;
using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tests.Rendering;

public sealed class PolygonTests
{
    /// <summary>
    /// The cases cover both windings, inward corners (the L and the arrow) and corners in the
    /// middle of a straight edge, where three neighbours in a row would make a flat triangle.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square", new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) } },
        { "square clockwise", new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) } },
        { "L shape", new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) } },
        { "arrow", new Vector2[] { new(0, 0), new(2, 1), new(0, 2), new(0.5f, 1) } },
        { "square with split edges", new Vector2[] { new(0, 0), new(0.5f, 0), new(1, 0), new(1, 0.5f), new(1, 1), new(0.5f, 1), new(0, 1), new(0, 0.5f) } },
    };

    /// <summary>
    /// Half the sum of the cross products of neighbouring corners, with the last joined to the
    /// first. The unit square gives (0 + 1 + 1 + 0) / 2 = 1, and the same square clockwise gives
    /// -1.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++) a += Polygon.Cross(p[i], p[(i + 1) % p.Length]);
        return a / 2f;
    }

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_the_polygon_once_with_its_winding(string name, Vector2[] polygon)
    {
        var triangles = new List<int>();
        Polygon.Triangulate(polygon, triangles);

        Assert.True(triangles.Count % 3 == 0, name);
        float total = 0f;
        float sign = MathF.Sign(Area(polygon));
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var tri = new[] { polygon[triangles[t]], polygon[triangles[t + 1]], polygon[triangles[t + 2]] };
            float area = Area(tri);
            Assert.True(area * sign > 1e-6f, $"{name}: triangle {t / 3} is flat or turned over");
            total += area;
        }
        // Each triangle has the polygon's own sign, so an overlap cannot be cancelled by a
        // negative area and would push the total too high.
        Assert.Equal(Area(polygon), total, 4);
    }

    [Fact]
    public void Builder_winds_each_triangle_towards_its_normal()
    {
        var b = new MeshBuilder();
        int a = b.Add(new Vector2(0, 0), 0f, Vector3.UnitZ, 7);
        int c = b.Add(new Vector2(1, 0), 0f, Vector3.UnitZ * 3f);
        int d = b.Add(new Vector2(0, 1), 0f, Vector3.UnitZ);
        // The corners a, c, d run counter-clockwise seen from +Z, so facing -Z forces the builder
        // to change their order.
        b.Triangle(a, c, d, -Vector3.UnitZ);
        var mesh = b.ToMesh("tri");

        var i = mesh.Indices;
        var facing = Vector3.Cross(mesh.Vertices[i[1]] - mesh.Vertices[i[0]], mesh.Vertices[i[2]] - mesh.Vertices[i[0]]);
        Assert.True(facing.Z < 0f);
        // This vertex was added with a normal of length 3 and comes back with length 1. It still
        // points to +Z, so the direction given to Triangle affects only the winding.
        Assert.Equal(Vector3.UnitZ, mesh.Normals[1]);
        Assert.Equal(7, b.Tags[0]);
        Assert.Equal(new Vector3(1, 1, 0), mesh.BoundsMax);
    }
}
