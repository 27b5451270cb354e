using System.Numerics;
using Raylib_cs;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using EColor = Shellstack.Engine.Color;
using EMesh = Shellstack.Engine.Rendering.Mesh;

namespace Shellstack.Desktop;

/// <summary>
/// The scene's backdrop layers (sprite renderers): flat, unlit and without fog, drawn in their
/// sorting order before the world with the depth test off, so everything else lies in front.
/// The named pictures are silhouettes made here once.
/// </summary>
internal sealed class BackdropRenderer : IDisposable
{
    private const int Columns = 160;

    private readonly MeshCache _meshes;
    private readonly EMesh _quad = MakeQuad();
    private readonly EMesh?[] _pictures = new EMesh?[PictureCount];
    private SpriteRenderer[] _layers = new SpriteRenderer[8];
    private int _count;
    private Raylib_cs.Material _material;
    private bool _hasMaterial;

    public BackdropRenderer(MeshCache meshes) => _meshes = meshes;

    public int DrawnCount { get; private set; }

    public void Add(SpriteRenderer r)
    {
        if (_count == _layers.Length) Array.Resize(ref _layers, _count * 2);
        // Insertion keeps the few layers in sorting order, stable for equal orders.
        int i = _count++;
        while (i > 0 && _layers[i - 1].SortingOrder > r.SortingOrder)
        {
            _layers[i] = _layers[i - 1];
            i--;
        }
        _layers[i] = r;
    }

    /// <summary>
    /// The rows (screen units, top down) that each layer of full alpha without a picture, among
    /// those added this frame, covers from one side of the canvas to the other, with the layer's
    /// place in the drawing order; returns their number.
    /// </summary>
    public int CoveredRows(Matrix4x4 mirror, Matrix4x4 viewProjection, Letterbox box, float left, float right, Span<Vector2> covered, Span<int> layers)
    {
        int n = 0;
        Span<Vector4> clip = stackalloc Vector4[4];
        for (int i = 0; i < _count && n < covered.Length; i++)
        {
            var r = _layers[i];
            // As drawn below: a picture's ridges leave gaps, and a layer that is not uploaded is not drawn.
            if (r.Sprite != null || ColorConvert.ToRaylib(r.Color).A != 255 || _meshes.GetShared(_quad) == null) continue;
            Corners(r, mirror * viewProjection, clip);
            if (!SkyBands.CoveredRows(clip, box, left, right, out float top, out float bottom)) continue;
            covered[n] = new Vector2(top, bottom);
            layers[n++] = i;
        }
        return n;
    }

    /// <summary>How far up and down the screen (screen units, top down) layer <paramref name="index"/> can reach; everywhere when it reaches round the eye.</summary>
    public Vector2 Reach(int index, Matrix4x4 mirror, Matrix4x4 viewProjection, Letterbox box)
    {
        Span<Vector4> clip = stackalloc Vector4[4];
        // Pictures lie inside the same square.
        Corners(_layers[index], mirror * viewProjection, clip);
        var reach = new Vector2(float.PositiveInfinity, float.NegativeInfinity);
        foreach (var c in clip)
        {
            if (!(c.W > 1e-4f)) return new Vector2(float.NegativeInfinity, float.PositiveInfinity);
            float y = box.OffsetY + (1f - c.Y / c.W) * 0.5f * box.Height;
            reach = new Vector2(MathF.Min(reach.X, y), MathF.Max(reach.Y, y));
        }
        return reach;
    }

    /// <summary>The colour layer <paramref name="index"/> is drawn in.</summary>
    public Raylib_cs.Color LayerColor(int index) => ColorConvert.ToRaylib(_layers[index].Color);

    // Per layer, the rows (from, end) a clear already painted in its colour: it is drawn only on
    // the canvas's other rows. Reset by each draw.
    private (int From, int End)[] _cleared = new (int, int)[8];
    private int _canvasLeft, _canvasTop, _canvasWidth, _canvasEnd;

    /// <summary>The canvas's columns and rows, for drawing cleared layers on the rest of it.</summary>
    public void SetCanvas(int left, int top, int width, int height)
    {
        _canvasLeft = left;
        _canvasTop = top;
        _canvasWidth = width;
        _canvasEnd = top + height;
    }

    /// <summary>Layer <paramref name="index"/>'s colour already fills rows <paramref name="from"/> to <paramref name="end"/> of the canvas.</summary>
    public void SetCleared(int index, int from, int end)
    {
        if (_cleared.Length < _layers.Length) Array.Resize(ref _cleared, _layers.Length);
        _cleared[index] = (from, end);
    }

    private void DrawRows(Raylib_cs.Mesh mesh, Matrix4x4 model, int from, int end)
    {
        if (end <= from) return;
        Raylib.BeginScissorMode(_canvasLeft, from, _canvasWidth, end - from);
        Raylib.DrawMesh(mesh, _material, model);
        Raylib.EndScissorMode();
    }

    private void Corners(SpriteRenderer r, Matrix4x4 mirrorViewProjection, Span<Vector4> clip)
    {
        var m = r.Transform.LocalToWorld * mirrorViewProjection;
        var corners = _quad.Vertices;
        for (int k = 0; k < 4; k++) clip[k] = Vector4.Transform(new Vector4(corners[k], 1f), m);
    }

    /// <param name="depthTested">Keep the depth test as set and leave depth writes off: the layers go in behind a world already drawn.</param>
    public void Draw(Matrix4x4 mirror, bool depthTested = false)
    {
        DrawnCount = 0;
        if (_count == 0) return;
        if (!_hasMaterial)
        {
            _material = Raylib.LoadMaterialDefault();
            _hasMaterial = true;
        }
        Rlgl.DrawRenderBatchActive();
        if (!depthTested) Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < _count; i++)
        {
            var r = _layers[i];
            _layers[i] = null!;
            var sprite = r.Sprite;
            var mesh = sprite == null ? _quad : Picture(sprite.Picture);
            var gpu = _meshes.GetShared(mesh);
            if (gpu == null) continue;
            var c = r.Color;
            if (sprite != null) c = new EColor(c.R * sprite.Tint.R, c.G * sprite.Tint.G, c.B * sprite.Tint.B, c.A * sprite.Tint.A);
            if (c.A <= 0.002f) continue;
            unsafe
            {
                _material.Maps[0].Color = ColorConvert.ToRaylib(c);
            }
            var (from, end) = i < _cleared.Length ? _cleared[i] : default;
            if (end > from)
            {
                var model = Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror);
                DrawRows(gpu.Mesh, model, _canvasTop, from);
                DrawRows(gpu.Mesh, model, end, _canvasEnd);
            }
            else
            {
                Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror));
            }
            DrawnCount++;
            DrawStats.Count();
        }
        _count = 0;
        Array.Clear(_cleared);
        Raylib.EndBlendMode();
        if (depthTested) return;
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static readonly int PictureCount = Enum.GetValues<BackdropPicture>().Length;

    private EMesh Picture(BackdropPicture picture)
    {
        int i = (int)picture;
        if ((uint)i >= (uint)_pictures.Length) return _quad;
        return _pictures[i] ??= MakePicture(picture);
    }

    private static EMesh MakeQuad()
    {
        var verts = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        return new EMesh { Name = "backdrop quad", Vertices = verts, Normals = normals, Indices = new[] { 0, 1, 2, 0, 2, 3 } };
    }

    /// <summary>
    /// Two ridges in the unit square, the far one paler: the picture picks the outline.
    /// </summary>
    internal static EMesh MakePicture(BackdropPicture name)
    {
        var verts = new List<Vector3>();
        var colors = new List<EColor>();
        var indices = new List<int>();
        var pale = new EColor(1f, 1f, 1f, 0.55f);
        Ridge(verts, colors, indices, x => Height(name, x, back: true), pale);
        Ridge(verts, colors, indices, x => Height(name, x, back: false), EColor.White);
        var normals = new Vector3[verts.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        return new EMesh { Name = "backdrop " + name.ToString(), Vertices = verts.ToArray(), Normals = normals, Colors = colors.ToArray(), Indices = indices.ToArray() };
    }

    private static void Ridge(List<Vector3> verts, List<EColor> colors, List<int> indices, Func<float, float> height, EColor color)
    {
        int start = verts.Count;
        for (int i = 0; i <= Columns; i++)
        {
            float x = i / (float)Columns;
            float h = Math.Clamp(height(x), 0f, 1f);
            verts.Add(new Vector3(x - 0.5f, -0.5f, 0f));
            verts.Add(new Vector3(x - 0.5f, h - 0.5f, 0f));
            colors.Add(color);
            colors.Add(color);
        }
        for (int i = 0; i < Columns; i++)
        {
            int a = start + i * 2;
            indices.Add(a); indices.Add(a + 2); indices.Add(a + 3);
            indices.Add(a); indices.Add(a + 3); indices.Add(a + 1);
        }
    }

    private static float Height(BackdropPicture name, float x, bool back)
    {
        float t = MathF.Tau * x;
        switch (name)
        {
            case BackdropPicture.Hills:
                return back ? 0.62f + 0.16f * MathF.Sin(t * 5f + 1.3f) + 0.08f * MathF.Sin(t * 11f)
                            : 0.38f + 0.18f * MathF.Sin(t * 7f) + 0.07f * MathF.Sin(t * 17f + 2f);
            case BackdropPicture.Dunes:
            {
                float s = MathF.Sin(t * (back ? 5f : 8f) + (back ? 0.5f : 0f));
                return (back ? 0.5f : 0.3f) + 0.22f * s * MathF.Abs(s);
            }
            case BackdropPicture.Peaks:
            {
                float k = x * (back ? 9f : 13f);
                float tri = 1f - 2f * MathF.Abs(k - MathF.Floor(k) - 0.5f);
                return (back ? 0.35f : 0.15f) + (back ? 0.6f : 0.5f) * tri * (0.7f + 0.3f * MathF.Sin(t * 3f));
            }
            case BackdropPicture.Skyline:
            {
                int block = (int)(x * (back ? 34f : 52f));
                uint hash = (uint)(block * 2654435761u + (back ? 97u : 13u));
                hash ^= hash >> 13;
                float r = (hash % 1000u) / 1000f;
                return (back ? 0.45f : 0.2f) + r * (back ? 0.5f : 0.45f);
            }
            case BackdropPicture.Waves:
                return back ? 0.42f + 0.06f * MathF.Sin(t * 30f) : 0.22f + 0.05f * MathF.Sin(t * 44f + 1f);
            case BackdropPicture.Clouds:
            {
                float puffs = MathF.Abs(MathF.Sin(t * (back ? 7f : 10f)));
                return (back ? 0.55f : 0.3f) + 0.3f * MathF.Sqrt(puffs);
            }
            default:
                return -1f;
        }
    }

    public void Dispose()
    {
        // The default material is the library's own (shared texture, one small maps array); it lives as long as the window.
        _hasMaterial = false;
    }
}
