using System.Numerics;
using Raylib_cs;
using Shellstack.Engine.Rendering;
using EColor = Shellstack.Engine.Color;

namespace Shellstack.Desktop;

/// <summary>
/// Draws trail ribbons as flat strips lying along world x: the live head, then the recorded points
/// newest first, each widened to the ribbon's width at its age and shaded in its colour at that age.
/// Runs inside the 3D pass (the scene's matrices set), after everything else: blended, depth
/// tested but not written, not culled, unlit. The strip goes through the immediate-mode batch, so
/// nothing is allocated once the buffers have grown to the largest ribbon.
/// </summary>
internal sealed class TrailRenderer
{
    private readonly TrailShader _shader;
    private TrailRibbon[] _ribbons = new TrailRibbon[8];
    private int _ribbonCount;

    // One entry per strip vertex (the head and the points), reused every frame.
    private Vector3[] _positions = new Vector3[TrailRibbon.DefaultCapacity + 1];
    private float[] _halfWidths = new float[TrailRibbon.DefaultCapacity + 1];
    private float[] _distances = new float[TrailRibbon.DefaultCapacity + 1];
    private Color[] _colors = new Color[TrailRibbon.DefaultCapacity + 1];

    public TrailRenderer(TrailShader shader) => _shader = shader;

    /// <summary>Ribbons drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    public void BeginFrame() => _ribbonCount = 0;

    /// <summary>Queues a ribbon for this frame's trail pass (the caller checked it is active and enabled).</summary>
    public void Add(TrailRibbon ribbon)
    {
        if (ribbon.PointCount < 1) return;
        if (_ribbonCount == _ribbons.Length) Array.Resize(ref _ribbons, _ribbons.Length * 2);
        _ribbons[_ribbonCount++] = ribbon;
    }

    /// <summary>Draws the queued ribbons with the scene's projection and view in place.</summary>
    public void Draw()
    {
        DrawnCount = 0;
        if (_ribbonCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        if (_shader.IsValid)
        {
            Raylib.BeginShaderMode(_shader.Shader);
            _shader.SetDepthBias(TrailShader.WorldDepthBias);
        }
        for (int i = 0; i < _ribbonCount; i++)
        {
            var ribbon = _ribbons[i];
            _ribbons[i] = null!;
            int count = Gather(ribbon);
            if (count < 2) continue;
            _shader.SetPattern(TrailShader.PatternId(ribbon.Pattern));
            Emit(count);
            // The pattern is a uniform: this ribbon must reach the card before the next one sets its own.
            Rlgl.DrawRenderBatchActive();
            DrawnCount++;
            DrawStats.Count();
        }
        if (_shader.IsValid) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _ribbonCount = 0;
    }

    /// <summary>Fills the vertex arrays from a ribbon; returns how many vertices it has.</summary>
    private int Gather(TrailRibbon ribbon)
    {
        int points = ribbon.PointCount;
        if (_positions.Length < points + 1) Grow(points + 1);
        int n = 0;
        var head = ribbon.HeadPosition;
        var first = ribbon.GetPoint(0);
        // Once the head has moved off the newest point it leads the strip; on it, it would only double it.
        if (Vector3.DistanceSquared(head, first.Position) > 1e-8f)
            Put(ref n, ribbon, head, 0f, ribbon.HeadDistance);
        Put(ref n, ribbon, first.Position, first.Age, first.Distance);
        for (int i = 1; i < points; i++)
        {
            var p = ribbon.GetPoint(i);
            Put(ref n, ribbon, p.Position, p.Age, p.Distance);
        }
        return n;
    }

    private void Put(ref int n, TrailRibbon ribbon, Vector3 position, float age, float distance)
    {
        _positions[n] = position;
        _halfWidths[n] = ribbon.WidthAt(age) * 0.5f;
        _distances[n] = distance;
        _colors[n] = ToBytes(ribbon.ColorAt(age));
        n++;
    }

    /// <summary>Two triangles between each vertex and the next, one edge at -x (u 0), the other at +x (u 1).</summary>
    private void Emit(int count)
    {
        Rlgl.CheckRenderBatchLimit((count - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = _positions[i];
            var b = _positions[i + 1];
            float wa = _halfWidths[i], wb = _halfWidths[i + 1];
            float va = _distances[i], vb = _distances[i + 1];
            var ca = _colors[i];
            var cb = _colors[i + 1];
            // Engine x is mirrored into the host frame: left of the road (-x) lands at +x here.
            Vertex(-(a.X - wa), a.Y, a.Z, 0f, va, ca);
            Vertex(-(a.X + wa), a.Y, a.Z, 1f, va, ca);
            Vertex(-(b.X + wb), b.Y, b.Z, 1f, vb, cb);
            Vertex(-(a.X - wa), a.Y, a.Z, 0f, va, ca);
            Vertex(-(b.X + wb), b.Y, b.Z, 1f, vb, cb);
            Vertex(-(b.X - wb), b.Y, b.Z, 0f, vb, cb);
        }
        Rlgl.End();
    }

    private static void Vertex(float x, float y, float z, float u, float v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, z);
    }

    private static Color ToBytes(EColor c) => ColorConvert.ToRaylib(c);

    private void Grow(int size)
    {
        Array.Resize(ref _positions, size);
        Array.Resize(ref _halfWidths, size);
        Array.Resize(ref _distances, size);
        Array.Resize(ref _colors, size);
    }
}
