using System.Numerics;
using EMesh = Shellstack.Engine.Rendering.Mesh;

namespace Shellstack.Desktop;

/// <summary>
/// The largest flat part of a mesh: triangles in one plane, all facing one way, that its first
/// blend shape slides within the plane without turning any over (a shell's front rim). Seen from
/// behind that plane every one of them is culled, so copies seen so can be drawn without them:
/// on a renderer that draws on the processor their vertices and their culling still cost.
/// </summary>
internal sealed class FlatPart
{
    // Smaller parts save less than the draw they may split off.
    private const float MinShare = 0.2f;
    private const int MinTriangles = 8;
    private const float PlaneTolerance = 1e-5f;
    // Behind the plane by more than this share of the distance (about 8.6 degrees): a triangle seen
    // nearly edge on could come out facing either way once its corners are rounded to the pixel grid.
    internal const float Margin = 0.15f;

    private FlatPart(Vector3 normal, float offset, Vector3 centre, bool[] triangles)
    {
        Normal = normal;
        Offset = offset;
        Centre = centre;
        Triangles = triangles;
    }

    /// <summary>The plane's unit normal (the side the part faces) and its offset: dot(normal, p) = offset.</summary>
    public Vector3 Normal { get; }
    public float Offset { get; }
    /// <summary>The middle of the part's corners, for how far away it is seen from.</summary>
    public Vector3 Centre { get; }
    /// <summary>Per triangle of the mesh: whether it belongs to the part.</summary>
    public bool[] Triangles { get; }

    /// <summary>The mesh's largest flat part, or null when it has none worth leaving out.</summary>
    public static FlatPart? Find(EMesh mesh)
    {
        var verts = mesh.Vertices;
        var indices = mesh.Indices;
        int triangles = indices.Length / 3;
        if (triangles < MinTriangles) return null;
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)verts.Length) return null;
        var offsets = mesh.BlendShapes.Count > 0 ? mesh.BlendShapes[0].Deltas : null;
        var groups = new Dictionary<(int, int, int, int), int>();
        var bestKey = default((int, int, int, int));
        int best = 0;
        for (int t = 0; t < triangles; t++)
        {
            if (!Plane(verts, indices, t, out var n, out float d)) continue;
            var key = ((int)MathF.Round(n.X * 4096f), (int)MathF.Round(n.Y * 4096f), (int)MathF.Round(n.Z * 4096f), (int)MathF.Round(d * 4096f));
            groups.TryGetValue(key, out int count);
            groups[key] = ++count;
            if (count > best) (best, bestKey) = (count, key);
        }
        // A mesh that is all one flat part (a backdrop's picture) would leave nothing to upload.
        if (best < MinTriangles || best < triangles * MinShare || best == triangles) return null;

        // The first triangle of the group sets the plane; every triangle of it must lie in it exactly.
        var inPart = new bool[triangles];
        Vector3 normal = default;
        float offset = 0f;
        bool found = false;
        var sum = Vector3.Zero;
        int corners = 0;
        for (int t = 0; t < triangles; t++)
        {
            if (!Plane(verts, indices, t, out var n, out float d)) continue;
            var key = ((int)MathF.Round(n.X * 4096f), (int)MathF.Round(n.Y * 4096f), (int)MathF.Round(n.Z * 4096f), (int)MathF.Round(d * 4096f));
            if (key != bestKey) continue;
            if (!found) (normal, offset, found) = (n, d, true);
            if (Vector3.Dot(n, normal) < 0.99999f) return null;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t * 3 + k];
                if (MathF.Abs(Vector3.Dot(normal, verts[v]) - offset) > PlaneTolerance) return null;
                if (offsets != null && v < offsets.Length && Vector3.Dot(normal, offsets[v]) != 0f) return null;
                sum += verts[v];
                corners++;
            }
            if (offsets != null && !StaysFacing(verts, offsets, indices, t, normal)) return null;
            inPart[t] = true;
        }
        return new FlatPart(normal, offset, sum / corners, inPart);
    }

    private static bool Plane(Vector3[] verts, int[] indices, int t, out Vector3 normal, out float offset)
    {
        var a = verts[indices[t * 3]];
        var g = Vector3.Cross(verts[indices[t * 3 + 1]] - a, verts[indices[t * 3 + 2]] - a);
        float length = g.Length();
        if (!(length > 1e-12f))
        {
            normal = default;
            offset = 0f;
            return false;
        }
        normal = g / length;
        offset = Vector3.Dot(normal, a);
        return true;
    }

    // The winding along the normal stays the same for every weight from 0 to 1 of the first blend shape.
    private static bool StaysFacing(Vector3[] verts, Vector3[] offsets, int[] indices, int t, Vector3 normal)
    {
        int ia = indices[t * 3], ib = indices[t * 3 + 1], ic = indices[t * 3 + 2];
        Vector3 Offset(int i) => i < offsets.Length ? offsets[i] : Vector3.Zero;
        var e1 = verts[ib] - verts[ia];
        var e2 = verts[ic] - verts[ia];
        var d1 = Offset(ib) - Offset(ia);
        var d2 = Offset(ic) - Offset(ia);
        // area(w) = c0 + c1 w + c2 w^2 along the normal.
        float c0 = Vector3.Dot(Vector3.Cross(e1, e2), normal);
        float c1 = Vector3.Dot(Vector3.Cross(e1, d2) + Vector3.Cross(d1, e2), normal);
        float c2 = Vector3.Dot(Vector3.Cross(d1, d2), normal);
        float least = MathF.Min(c0, c0 + c1 + c2);
        if (c2 > 0f)
        {
            float w = -c1 / (2f * c2);
            if (w > 0f && w < 1f) least = MathF.Min(least, c0 + c1 * w + c2 * w * w);
        }
        return least > 1e-3f * MathF.Abs(c0);
    }

    /// <summary>
    /// True when a copy placed by <paramref name="model"/> (the engine's placement into the host's
    /// frame), blended by <paramref name="weight"/>, is seen from <paramref name="eye"/> clearly
    /// from behind the part, so that the renderer culls all of it.
    /// </summary>
    public bool FacesAway(in Matrix4x4 model, Vector3 eye, float weight)
    {
        if (!(weight >= 0f && weight <= 1f)) return false;
        if (!Matrix4x4.Invert(model, out var inverse)) return false;
        // The plane in the host's frame: the side a point lies on is kept, and lengths are the world's.
        var normal = Vector3.TransformNormal(Normal, Matrix4x4.Transpose(inverse));
        float scale = normal.Length();
        if (!(scale > 0f)) return false;
        var centre = Vector3.Transform(Centre, model);
        float behind = (Vector3.Dot(normal, centre) - Vector3.Dot(normal, eye)) / scale;
        // The host's frame is the engine's mirrored: a copy whose own placement mirrors it again
        // shows its other side.
        if (model.GetDeterminant() > 0f) behind = -behind;
        return behind > Margin * Vector3.Distance(eye, centre);
    }

    /// <summary>The mesh without the part, its vertices that only the part used left out, in the order they had.</summary>
    public EMesh Without(EMesh mesh, Vector3[] normals)
    {
        var indices = mesh.Indices;
        var used = new int[mesh.Vertices.Length];
        Array.Fill(used, -1);
        var keptIndices = new List<int>(indices.Length);
        for (int t = 0; t < Triangles.Length; t++)
        {
            if (Triangles[t]) continue;
            for (int k = 0; k < 3; k++) keptIndices.Add(indices[t * 3 + k]);
        }
        foreach (int v in keptIndices) used[v] = 0;
        int count = 0;
        for (int v = 0; v < used.Length; v++)
            if (used[v] == 0) used[v] = count++;
        var map = new int[count];
        for (int v = 0; v < used.Length; v++)
            if (used[v] >= 0) map[used[v]] = v;
        var trimmed = new EMesh
        {
            Name = mesh.Name + " (flat part left out)",
            Vertices = Pick(mesh.Vertices, map),
            Normals = Pick(normals, map),
            Colors = mesh.Colors != null && mesh.Colors.Length == mesh.Vertices.Length ? Pick(mesh.Colors, map) : null,
            Uvs = mesh.Uvs != null && mesh.Uvs.Length == mesh.Vertices.Length ? Pick(mesh.Uvs, map) : null,
            Indices = keptIndices.ConvertAll(v => used[v]).ToArray(),
        };
        foreach (var shape in mesh.BlendShapes)
        {
            var deltas = new Vector3[count];
            for (int i = 0; i < count; i++) deltas[i] = map[i] < shape.Deltas.Length ? shape.Deltas[map[i]] : Vector3.Zero;
            trimmed.BlendShapes.Add(new Shellstack.Engine.Rendering.BlendShape(shape.Name, deltas));
        }
        return trimmed;
    }

    private static T[] Pick<T>(T[] source, int[] map)
    {
        var result = new T[map.Length];
        for (int i = 0; i < map.Length; i++) result[i] = source[map[i]];
        return result;
    }
}
