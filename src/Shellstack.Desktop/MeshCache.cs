using System.Numerics;
using Raylib_cs;
using EColor = Shellstack.Engine.Color;
using EMesh = Shellstack.Engine.Rendering.Mesh;
using MeshRenderer = Shellstack.Engine.Rendering.MeshRenderer;
using RMesh = Raylib_cs.Mesh;

namespace Shellstack.Desktop;

/// <summary>A mesh on the graphics card with its local bounding sphere (for culling).</summary>
internal sealed class GpuMesh
{
    private static int _nextId;

    /// <summary>Orders draws so copies of one mesh come together.</summary>
    public readonly int Id = ++_nextId;
    public RMesh Mesh;
    public bool Valid;
    public int Version;
    public EMesh? Source;
    public Vector3 Center;
    public float Radius;
    public int LastUsedFrame;
    /// <summary>For blended copies: the renderer's blend version last written.</summary>
    public int BlendVersion = int.MinValue;
    /// <summary>Source vertex per uploaded vertex when they differ: welded, or expanded (too many vertices for 16-bit indices).</summary>
    public int[]? Expansion;
    public Vector3[]? Scratch;
    /// <summary>Blend shape 0's offsets are uploaded in the tangent slot.</summary>
    public bool HasOffsets;
    /// <summary>The vertex array whose instance slots point at the start of the copies' buffer, and that buffer's generation.</summary>
    public uint InstancedVao;
    public int InstancedGeneration;
    /// <summary>The mesh's largest flat part and the mesh uploaded without it, for copies that see the part from behind.</summary>
    public FlatPart? FlatPart;
    public GpuMesh? WithoutFlatPart;
}

/// <summary>
/// Uploads engine meshes once (again when their version changes) and keeps one dynamic copy per
/// renderer whose blend-shape weights are not all zero, re-blended only when the weights change.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int SweepInterval = 600;
    private const int KeepUnused = 300;

    private readonly Dictionary<EMesh, GpuMesh> _shared = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, GpuMesh> _blended = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<object> _dropKeys = new(64);
    private int _frame;
    private bool _warnedBadMesh;

    public int UploadCount { get; private set; }

    /// <summary>Draw meshes' lighter stand-ins where they have one (a renderer without a graphics card).</summary>
    public bool PreferCoarse { get; set; }

    /// <summary>Upload shared meshes also without their largest flat part (see <see cref="FlatPart"/>).</summary>
    public bool LeaveOutFlatParts { get; set; }

    private EMesh Resolve(EMesh mesh) => PreferCoarse && mesh.Coarse is { } coarse ? coarse : mesh;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepInterval == 0) Sweep();
    }

    /// <summary>The uploaded mesh for a renderer (its blended copy when it has weights); null when unusable.</summary>
    public GpuMesh? Get(MeshRenderer renderer, EMesh mesh)
    {
        mesh = Resolve(mesh);
        if (mesh.Vertices.Length == 0) return null;
        if (mesh.BlendShapes.Count > 0 && HasWeights(renderer.BlendWeights)) return GetBlended(renderer, mesh);
        return GetShared(mesh);
    }

    /// <summary>The uploaded copy of a mesh as authored (no blending).</summary>
    public GpuMesh? GetShared(EMesh mesh)
    {
        mesh = Resolve(mesh);
        if (mesh.Vertices.Length == 0) return null;
        if (!_shared.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _shared.Add(mesh, gpu);
            Upload(gpu, mesh, dynamic: false);
            if (LeaveOutFlatParts && gpu.Valid) AttachFlatPart(gpu, mesh);
        }
        else if (gpu.Version != mesh.Version || !ReferenceEquals(gpu.Source, mesh))
        {
            // Meshes rebuilt often (same size each time) are rewritten in place; they keep no flat flat.
            ReleaseFlatPart(gpu);
            Upload(gpu, mesh, dynamic: false);
        }
        gpu.LastUsedFrame = _frame;
        return gpu.Valid ? gpu : null;
    }

    /// <summary>
    /// The uploaded mesh for an instanced draw and the weight of blend shape 0 that the shader
    /// applies itself; a renderer that also weights later shapes gets its own blended copy (weight 0).
    /// </summary>
    public GpuMesh? GetInstanced(MeshRenderer renderer, EMesh mesh, out float weight)
    {
        weight = 0f;
        mesh = Resolve(mesh);
        if (mesh.Vertices.Length == 0) return null;
        var weights = renderer.BlendWeights;
        if (mesh.BlendShapes.Count == 0 || !HasWeights(weights)) return GetShared(mesh);
        if (weights.Length > 1 && mesh.BlendShapes.Count > 1 && HasWeights(weights[1..])) return GetBlended(renderer, mesh);
        var gpu = GetShared(mesh);
        if (gpu != null && gpu.HasOffsets) weight = weights[0] / 100f;
        return gpu;
    }

    private void AttachFlatPart(GpuMesh gpu, EMesh mesh)
    {
        var flat = FlatPart.Find(mesh);
        if (flat == null) return;
        // The normals the whole mesh was uploaded with, so the rest is lit the same.
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : ComputeNormals(mesh.Vertices, mesh.Indices);
        var rest = new GpuMesh();
        Upload(rest, flat.Without(mesh, normals), dynamic: false);
        if (!rest.Valid) return;
        gpu.FlatPart = flat;
        gpu.WithoutFlatPart = rest;
    }

    private static void ReleaseFlatPart(GpuMesh gpu)
    {
        if (gpu.WithoutFlatPart != null) Release(gpu.WithoutFlatPart);
        gpu.WithoutFlatPart = null;
        gpu.FlatPart = null;
    }

    private static bool HasWeights(ReadOnlySpan<float> weights)
    {
        for (int i = 0; i < weights.Length; i++)
            if (weights[i] != 0f) return true;
        return false;
    }

    private GpuMesh? GetBlended(MeshRenderer renderer, EMesh mesh)
    {
        if (!_blended.TryGetValue(renderer, out var gpu))
        {
            gpu = new GpuMesh();
            _blended.Add(renderer, gpu);
        }
        if (!gpu.Valid || gpu.Version != mesh.Version || !ReferenceEquals(gpu.Source, mesh))
        {
            Upload(gpu, mesh, dynamic: true);
            gpu.BlendVersion = int.MinValue;
        }
        gpu.LastUsedFrame = _frame;
        if (!gpu.Valid) return null;
        if (gpu.BlendVersion != renderer.BlendVersion)
        {
            Blend(gpu, mesh, renderer.BlendWeights);
            gpu.BlendVersion = renderer.BlendVersion;
        }
        return gpu;
    }

    private static void Blend(GpuMesh gpu, EMesh mesh, ReadOnlySpan<float> weights)
    {
        var baseVerts = mesh.Vertices;
        var blended = gpu.Scratch!;
        Array.Copy(baseVerts, blended, baseVerts.Length);
        int shapes = Math.Min(weights.Length, mesh.BlendShapes.Count);
        for (int s = 0; s < shapes; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f) continue;
            var deltas = mesh.BlendShapes[s].Deltas;
            int n = Math.Min(deltas.Length, blended.Length);
            for (int i = 0; i < n; i++) blended[i] += deltas[i] * w;
        }
        var rm = gpu.Mesh;
        float* dst = rm.Vertices;
        var map = gpu.Expansion;
        int count = rm.VertexCount;
        for (int i = 0; i < count; i++)
        {
            var v = blended[map == null ? i : map[i]];
            dst[i * 3] = v.X;
            dst[i * 3 + 1] = v.Y;
            dst[i * 3 + 2] = v.Z;
        }
        Raylib.UpdateMeshBuffer(rm, 0, dst, count * 3 * sizeof(float), 0);
    }

    private void Upload(GpuMesh gpu, EMesh mesh, bool dynamic)
    {
        var verts = mesh.Vertices;
        var indices = mesh.Indices;
        int vcount = verts.Length;
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vcount)
            {
                if (!_warnedBadMesh) Console.Error.WriteLine($"warning: mesh '{mesh.Name}' has an index outside its vertices; it is not drawn");
                _warnedBadMesh = true;
                Release(gpu);
                gpu.Source = mesh;
                gpu.Version = mesh.Version;
                return;
            }
        }
        var normals = mesh.Normals.Length == vcount ? mesh.Normals : ComputeNormals(verts, indices);
        var colors = mesh.Colors != null && mesh.Colors.Length == vcount ? mesh.Colors : null;
        var uvs = mesh.Uvs != null && mesh.Uvs.Length == vcount ? mesh.Uvs : null;

        // Up to 65535 vertices draw indexed; larger meshes are expanded into plain triangles.
        bool indexed = indices.Length > 0 && vcount <= ushort.MaxValue;
        int[]? map = !indexed && indices.Length > 0 ? indices : null;
        var outIndices = indices;
        // Corners of neighbouring faces that agree in every attribute become one vertex: each is
        // then transformed once, which is most of the cost where the card is the processor.
        if (indexed) Weld(mesh, normals, colors, uvs, out map, out outIndices);
        int outCount = map != null ? map.Length : vcount;
        int triangles = indexed ? indices.Length / 3 : outCount / 3;

        var offsets = mesh.BlendShapes.Count > 0 ? mesh.BlendShapes[0].Deltas : null;
        bool inPlace = gpu.Valid && ReferenceEquals(gpu.Source, mesh) && gpu.Mesh.VertexCount == outCount
            && gpu.Mesh.TriangleCount == triangles && (gpu.Mesh.Indices != null) == indexed && (gpu.Scratch != null) == dynamic
            && (gpu.Mesh.Tangents != null) == (offsets != null);
        if (!inPlace)
        {
            Release(gpu);
            var fresh = new RMesh { VertexCount = outCount, TriangleCount = triangles };
            fresh.Vertices = (float*)Raylib.MemAlloc((uint)(outCount * 3 * sizeof(float)));
            fresh.Normals = (float*)Raylib.MemAlloc((uint)(outCount * 3 * sizeof(float)));
            fresh.TexCoords = (float*)Raylib.MemAlloc((uint)(outCount * 2 * sizeof(float)));
            fresh.Colors = (byte*)Raylib.MemAlloc((uint)(outCount * 4));
            if (indexed) fresh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            if (offsets != null) fresh.Tangents = (float*)Raylib.MemAlloc((uint)(outCount * 4 * sizeof(float)));
            gpu.Mesh = fresh;
        }
        gpu.Source = mesh;
        gpu.Version = mesh.Version;
        gpu.Expansion = map;

        var rm = gpu.Mesh;
        for (int o = 0; o < outCount; o++)
        {
            int i = map == null ? o : map[o];
            var v = verts[i];
            var n = normals[i];
            rm.Vertices[o * 3] = v.X; rm.Vertices[o * 3 + 1] = v.Y; rm.Vertices[o * 3 + 2] = v.Z;
            rm.Normals[o * 3] = n.X; rm.Normals[o * 3 + 1] = n.Y; rm.Normals[o * 3 + 2] = n.Z;
            if (uvs != null) { rm.TexCoords[o * 2] = uvs[i].X; rm.TexCoords[o * 2 + 1] = uvs[i].Y; }
            var c = colors != null ? ColorConvert.ToRaylib(colors[i]) : new Color(255, 255, 255, 255);
            rm.Colors[o * 4] = c.R; rm.Colors[o * 4 + 1] = c.G; rm.Colors[o * 4 + 2] = c.B; rm.Colors[o * 4 + 3] = c.A;
            if (offsets != null)
            {
                var d = i < offsets.Length ? offsets[i] : Vector3.Zero;
                rm.Tangents[o * 4] = d.X; rm.Tangents[o * 4 + 1] = d.Y; rm.Tangents[o * 4 + 2] = d.Z; rm.Tangents[o * 4 + 3] = 0f;
            }
        }
        gpu.HasOffsets = offsets != null;
        if (indexed)
            for (int i = 0; i < outIndices.Length; i++) rm.Indices[i] = (ushort)outIndices[i];

        if (inPlace)
        {
            Raylib.UpdateMeshBuffer(rm, 0, rm.Vertices, outCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(rm, 1, rm.TexCoords, outCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(rm, 2, rm.Normals, outCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(rm, 3, rm.Colors, outCount * 4, 0);
            if (offsets != null) Raylib.UpdateMeshBuffer(rm, 4, rm.Tangents, outCount * 4 * sizeof(float), 0);
            if (indexed) Raylib.UpdateMeshBuffer(rm, 6, rm.Indices, indices.Length * sizeof(ushort), 0);
        }
        else
        {
            Raylib.UploadMesh(&rm, dynamic);
            // A new vertex array, even if its number is an old one's.
            gpu.InstancedVao = 0;
            gpu.Mesh = rm;
            gpu.Valid = true;
            UploadCount++;
            if (dynamic) gpu.Scratch = new Vector3[vcount];
        }

        // Bounds: the base shape, grown by every blend shape at full weight.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vcount; i++) { min = Vector3.Min(min, verts[i]); max = Vector3.Max(max, verts[i]); }
        var center = (min + max) / 2f;
        float r2 = 0f;
        for (int i = 0; i < vcount; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(verts[i], center));
        float grow = 0f;
        var shapes = mesh.BlendShapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            float g = 0f;
            var deltas = shapes[s].Deltas;
            for (int i = 0; i < deltas.Length; i++) g = MathF.Max(g, deltas[i].LengthSquared());
            grow += MathF.Sqrt(g);
        }
        gpu.Center = center;
        gpu.Radius = MathF.Sqrt(r2) + grow;
    }

    /// <summary>Merges vertices equal in position, normal, colour, uv and every blend offset; map is null when none are.</summary>
    internal static void Weld(EMesh mesh, Vector3[] normals, EColor[]? colors, Vector2[]? uvs, out int[]? map, out int[] outIndices)
    {
        int n = mesh.Vertices.Length;
        var first = new Dictionary<int, int>(n, new SameVertex(mesh, normals, colors, uvs));
        var remap = new int[n];
        var kept = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            if (!first.TryGetValue(i, out int o))
            {
                o = kept.Count;
                kept.Add(i);
                first.Add(i, o);
            }
            remap[i] = o;
        }
        var indices = mesh.Indices;
        if (kept.Count == n)
        {
            map = null;
            outIndices = indices;
            return;
        }
        map = kept.ToArray();
        outIndices = new int[indices.Length];
        for (int k = 0; k < indices.Length; k++) outIndices[k] = remap[indices[k]];
    }

    private sealed class SameVertex(EMesh mesh, Vector3[] normals, EColor[]? colors, Vector2[]? uvs) : IEqualityComparer<int>
    {
        private readonly Vector3[] _positions = mesh.Vertices;

        public bool Equals(int a, int b)
        {
            if (_positions[a] != _positions[b] || normals[a] != normals[b]) return false;
            if (colors != null && !colors[a].Equals(colors[b])) return false;
            if (uvs != null && uvs[a] != uvs[b]) return false;
            var shapes = mesh.BlendShapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var d = shapes[s].Deltas;
                var da = a < d.Length ? d[a] : Vector3.Zero;
                var db = b < d.Length ? d[b] : Vector3.Zero;
                if (da != db) return false;
            }
            return true;
        }

        public int GetHashCode(int i) => HashCode.Combine(_positions[i], normals[i]);
    }

    private static Vector3[] ComputeNormals(Vector3[] verts, int[] indices)
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = verts[indices[i]];
            var fn = Vector3.Cross(verts[indices[i + 1]] - a, verts[indices[i + 2]] - a);
            n[indices[i]] += fn; n[indices[i + 1]] += fn; n[indices[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static void Release(GpuMesh gpu)
    {
        ReleaseFlatPart(gpu);
        if (!gpu.Valid) return;
        Raylib.UnloadMesh(gpu.Mesh);
        gpu.Mesh = default;
        gpu.Valid = false;
        gpu.Scratch = null;
        gpu.Expansion = null;
        gpu.HasOffsets = false;
    }

    /// <summary>Frees meshes nobody drew for a while (levels come and go).</summary>
    private void Sweep()
    {
        _dropKeys.Clear();
        foreach (var pair in _shared)
            if (_frame - pair.Value.LastUsedFrame > KeepUnused) _dropKeys.Add(pair.Key);
        for (int i = 0; i < _dropKeys.Count; i++)
        {
            var key = (EMesh)_dropKeys[i];
            Release(_shared[key]);
            _shared.Remove(key);
        }
        _dropKeys.Clear();
        foreach (var pair in _blended)
            if (_frame - pair.Value.LastUsedFrame > KeepUnused || !pair.Key.IsAlive) _dropKeys.Add(pair.Key);
        for (int i = 0; i < _dropKeys.Count; i++)
        {
            var key = (MeshRenderer)_dropKeys[i];
            Release(_blended[key]);
            _blended.Remove(key);
        }
        _dropKeys.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _shared.Values) Release(g);
        foreach (var g in _blended.Values) Release(g);
        _shared.Clear();
        _blended.Clear();
    }
}
