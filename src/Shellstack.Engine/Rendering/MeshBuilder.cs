using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Each vertex may carry a caller's tag
/// (for example which point of an outline it came from) for building blend shapes afterwards.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Tags = new();
    public readonly List<int> Indices = new();

    /// <summary>Adds a vertex (its normal normalised) and returns its index.</summary>
    public int Add(Vector3 position, Vector3 normal, int tag = 0)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        Tags.Add(tag);
        return Positions.Count - 1;
    }

    /// <summary>Adds a vertex at a point of the x-y plane moved to depth <paramref name="z"/>.</summary>
    public int Add(Vector2 point, float z, Vector3 normal, int tag = 0) => Add(new Vector3(point, z), normal, tag);

    /// <summary>Adds a triangle, wound so that it faces along <paramref name="normal"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 normal)
    {
        // Wind so that cross(b - a, c - a) agrees with the intended normal.
        var fn = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(fn, normal) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (in order around its edge) as two triangles facing along <paramref name="normal"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 normal)
    {
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = Positions.ToArray(),
            Normals = Normals.ToArray(),
            Indices = Indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
