using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>Triangle mesh data. Bump <see cref="Version"/> after editing so hosts re-upload it.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Optional per-vertex tint multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }
    public Vector2[]? Uvs { get; set; }
    public int[] Indices { get; set; } = Array.Empty<int>();
    /// <summary>Named blend shapes: per-vertex position offsets at full weight.</summary>
    public List<BlendShape> BlendShapes { get; } = new();
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>
    /// A lighter stand-in (fewer triangles, the same blend shapes by index) that a renderer drawing
    /// on the processor may use instead; null when this mesh is already light.
    /// </summary>
    public Mesh? Coarse { get; set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            var a = Vertices[Indices[i]];
            var b = Vertices[Indices[i + 1]];
            var c = Vertices[Indices[i + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            n[Indices[i]] += fn;
            n[Indices[i + 1]] += fn;
            n[Indices[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>
    /// Writes the vertices with the blend shapes applied (weights 0..100 by shape index; extra
    /// weights are ignored) into <paramref name="destination"/>. Allocates nothing.
    /// </summary>
    public void ApplyBlendShapes(ReadOnlySpan<float> weights, Vector3[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var vertices = Vertices;
        if (destination.Length < vertices.Length)
            throw new ArgumentException(
                $"destination holds {destination.Length} positions but mesh '{Name}' has {vertices.Length}",
                nameof(destination));
        vertices.AsSpan().CopyTo(destination);
        int count = Math.Min(weights.Length, BlendShapes.Count);
        for (int s = 0; s < count; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0f) continue;
            var deltas = BlendShapes[s].Deltas;
            int n = Math.Min(deltas.Length, vertices.Length);
            for (int i = 0; i < n; i++) destination[i] += deltas[i] * w;
        }
    }
}

public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltas)
    {
        Name = name;
        Deltas = deltas;
    }

    public string Name { get; }
    public Vector3[] Deltas { get; }
}
