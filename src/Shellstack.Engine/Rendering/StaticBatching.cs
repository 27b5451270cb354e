using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>
/// Merges the meshes of objects that never move into a few shared meshes under a root, one per
/// kind of surface, so a long stretch of scenery costs a handful of draws instead of one per part.
/// Colours go into the vertices; the originals stop drawing but stay in place for whoever reads them.
/// </summary>
public static class StaticBatching
{
    private readonly record struct Key(SurfaceKind Kind, SurfacePattern Pattern, float Emission, float FrameX, float FrameScaleX);

    private sealed class Batch
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();
        public int Sources;
    }

    /// <summary>
    /// Combines the mesh renderers of <paramref name="objects"/> that can be merged (active, opaque,
    /// without blend shapes) into batch renderers made under <paramref name="root"/>, and returns them.
    /// </summary>
    public static List<MeshRenderer> Combine(IReadOnlyList<GameObject> objects, GameObject root)
    {
        var batches = new Dictionary<Key, Batch>();
        var order = new List<Key>();
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        foreach (var go in objects)
        {
            var r = go.GetComponent<MeshRenderer>();
            if (r == null || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || mesh.Vertices.Length == 0 || mesh.BlendShapes.Count > 0) continue;
            var material = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
            if (material.Kind == SurfaceKind.Transparent || material.Color.A < 0.999f) continue;
            var m = go.Transform.LocalToWorld * toRoot;
            // A painted pattern may be drawn in the part's own frame across x (lane marks): such
            // parts keep their x offset and width in a batch of their own, and must not be turned.
            float frameX = 0f, frameScaleX = 1f;
            if (material.Pattern != SurfacePattern.None)
            {
                Matrix4x4.Decompose(m, out var scale, out var rotation, out var translation);
                if (MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) < 0.99999f || scale.X <= 0f) continue;
                frameX = translation.X;
                frameScaleX = scale.X;
            }
            var key = new Key(material.Kind, material.Pattern, material.Emission, frameX, frameScaleX);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                batches.Add(key, batch);
                order.Add(key);
            }
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = batch.Vertices.Count;
            var colors = mesh.Colors != null && mesh.Colors.Length == mesh.Vertices.Length ? mesh.Colors : null;
            var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : null;
            var c = material.Color;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var v = Vector3.Transform(mesh.Vertices[i], m);
                batch.Vertices.Add(new Vector3((v.X - frameX) / frameScaleX, v.Y, v.Z));
                var n = normals != null ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                n = new Vector3(n.X * frameScaleX, n.Y, n.Z);
                batch.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                var vc = colors != null ? colors[i] : Color.White;
                batch.Colors.Add(new Color(c.R * vc.R, c.G * vc.G, c.B * vc.B, vc.A));
            }
            // A mirrored part turns its triangles inside out; keep them facing the way they did.
            bool mirrored = m.GetDeterminant() < 0f;
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                batch.Indices.Add(first + idx[i]);
                batch.Indices.Add(first + (mirrored ? idx[i + 2] : idx[i + 1]));
                batch.Indices.Add(first + (mirrored ? idx[i + 1] : idx[i + 2]));
            }
            batch.Sources++;
            r.Enabled = false;
        }

        var made = new List<MeshRenderer>(order.Count);
        foreach (var key in order)
        {
            var b = batches[key];
            var go = new GameObject($"Static Batch {made.Count}", root.Transform) { IsStatic = true, Layer = root.Layer };
            go.Transform.LocalPosition = new Vector3(key.FrameX, 0f, 0f);
            go.Transform.LocalScale = new Vector3(key.FrameScaleX, 1f, 1f);
            var mesh = new Mesh
            {
                Name = $"static batch ({b.Sources} parts)",
                Vertices = b.Vertices.ToArray(),
                Normals = b.Normals.ToArray(),
                Colors = b.Colors.ToArray(),
                Indices = b.Indices.ToArray(),
            };
            mesh.RecalculateBounds();
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = new Material("Static Batch", Color.White, key.Kind) { Pattern = key.Pattern, Emission = key.Emission };
            r.CastShadows = false;
            made.Add(r);
        }
        return made;
    }
}
