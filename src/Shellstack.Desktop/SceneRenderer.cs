using System.Numerics;
using Raylib_cs;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Camera = Shellstack.Engine.Rendering.Camera;
using EColor = Shellstack.Engine.Color;
using MeshRenderer = Shellstack.Engine.Rendering.MeshRenderer;

namespace Shellstack.Desktop;

/// <summary>
/// Draws the 3D world: sky gradient, then opaque renderers, then see-through ones far to near (on
/// the processor the sky and backdrop go in after the opaque renderers, behind them).
/// The engine's frame is left-handed; everything is mirrored in x on its way to the card, so the
/// picture is the same and the graphics library's right-handed maths holds.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    internal struct DrawItem
    {
        public GpuMesh Mesh;
        public Matrix4x4 Model;
        public Vector4 Color;
        public int Pattern;
        public bool Unlit;
        public float Emission;
        public float Weight;
        public float Distance;
        /// <summary>The mesh's flat part is seen from behind (every triangle of it culled).</summary>
        public bool FlatPartAway;
    }

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private static readonly Comparison<DrawItem> NearToFar = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    // Copies of one mesh with one surface side by side (one instanced draw), near to far within them.
    internal static readonly Comparison<DrawItem> ByBatchNearToFar = (a, b) =>
    {
        int c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c == 0) c = a.Pattern.CompareTo(b.Pattern);
        if (c == 0) c = a.Unlit.CompareTo(b.Unlit);
        if (c == 0) c = a.Emission.CompareTo(b.Emission);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    /// <summary>What <see cref="ByBatchNearToFar"/> compares of a copy, and where the copy is: a fifth of its size to move.</summary>
    internal struct SortKey
    {
        public int Mesh, Pattern;
        public bool Unlit;
        public float Emission, Distance;
        public int Item;
    }

    // The same comparisons in the same order, so the sort makes the same moves and ties land alike.
    private static readonly Comparison<SortKey> KeyByBatchNearToFar = (a, b) =>
    {
        int c = a.Mesh.CompareTo(b.Mesh);
        if (c == 0) c = a.Pattern.CompareTo(b.Pattern);
        if (c == 0) c = a.Unlit.CompareTo(b.Unlit);
        if (c == 0) c = a.Emission.CompareTo(b.Emission);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    /// <summary>
    /// Puts the first <paramref name="count"/> items in <see cref="ByBatchNearToFar"/>'s order by sorting
    /// their keys and then moving each item once; <paramref name="spare"/> is swapped in as the sorted list.
    /// </summary>
    internal static void SortByBatch(ref DrawItem[] items, int count, ref DrawItem[] spare, ref SortKey[] keys)
    {
        if (keys.Length < count) keys = new SortKey[items.Length];
        if (spare.Length < count) spare = new DrawItem[items.Length];
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            keys[i] = new SortKey { Mesh = item.Mesh.Id, Pattern = item.Pattern, Unlit = item.Unlit, Emission = item.Emission, Distance = item.Distance, Item = i };
        }
        new Span<SortKey>(keys, 0, count).Sort(KeyByBatchNearToFar);
        for (int i = 0; i < count; i++)
        {
            spare[i] = items[keys[i].Item];
            items[keys[i].Item].Mesh = null!;
        }
        (items, spare) = (spare, items);
    }

    private readonly LightingShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly MeshInstancer _instancer = new();
    private readonly bool _lighterMeshes;
    private float _fogEnd = float.PositiveInfinity;
    private readonly TrailRenderer _trails;
    private readonly BackdropRenderer _backdrop;
    private DrawItem[] _transparent = new DrawItem[256];
    private int _transparentCount;
    private DrawItem[] _opaque = new DrawItem[512];
    private DrawItem[] _spareOpaque = new DrawItem[512];
    private SortKey[] _opaqueKeys = new SortKey[512];
    private int _opaqueCount;
    private readonly Vector4[] _planes = new Vector4[6];
    private Vector4[] _shadows = new Vector4[256];
    private int _shadowCount;
    internal const int ShadowSegments = 24;
    private readonly Shellstack.Engine.Rendering.Mesh _shadowDisc = MakeShadowDisc(ShadowSegments);
    private readonly Shellstack.Engine.Rendering.Mesh _shadowQuad = MakeShadowQuad();
    private readonly bool _farLayersLast;
    // The sky's place for drawing it after the world: the canvas, the window's 2D projection and view, its colours and horizon.
    private Letterbox _skyBox;
    private Matrix4x4 _skyProjection, _skyView;
    private EColor _skyTop, _skyBottom;
    private float _skyHorizon;
    private readonly Vector2[] _coveredRows = new Vector2[8];
    private readonly int[] _coveredLayers = new int[8];
    private int _stretchCount;
    private readonly (int First, int End)[] _skyBands = new (int, int)[8];

    /// <summary>Height of the road surface that blob shadows lie on.</summary>
    public const float GroundHeight = 0f;
    private const float ShadowReach = 5f;
    private const float FogCullRadius = 5f;
    // rlgl's face names for glCullFace.
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <param name="lighterMeshes">Draw meshes' lighter stand-ins: on the processor every vertex counts.</param>
    public SceneRenderer(bool lighterMeshes = false)
    {
        _meshes.PreferCoarse = lighterMeshes;
        _meshes.LeaveOutFlatParts = lighterMeshes;
        _lighterMeshes = lighterMeshes;
        // On the processor a shadow is one quad that fades as the disc's fan does, not 24 triangles.
        _shader = new LightingShader(perSurface: lighterMeshes, shadowSegments: lighterMeshes ? ShadowSegments : 0);
        if (!_shader.IsValid) Console.Error.WriteLine("warning: the lighting shader did not build; meshes draw flat");
        TrailShader = new TrailShader();
        if (!TrailShader.IsValid) Console.Error.WriteLine("warning: the trail shader did not build; trails draw without patterns");
        _trails = new TrailRenderer(TrailShader);
        _backdrop = new BackdropRenderer(_meshes);
        // On the processor the sky and the backdrop under the road cost as much as the road.
        _farLayersLast = lighterMeshes && _shader.IsValid && FarLayers.Available;
    }

    /// <summary>The sky and the backdrop go after the solid world, into the pixels it left (see <see cref="FarLayers"/>).</summary>
    public bool FarLayersLast => _farLayersLast;

    /// <summary>The trail looks, shared with the canvas for trail icons.</summary>
    public TrailShader TrailShader { get; }

    /// <summary>The active camera's view in mirrored (host) space, for world labels.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public bool HasCamera { get; private set; }
    public float TanHalfFov { get; private set; }
    public int DrawnCount { get; private set; }
    public int CulledCount { get; private set; }

    public int UploadCount => _meshes.UploadCount;

    /// <summary>The components the frame draws, shared with the canvas.</summary>
    public DrawnComponents Components { get; } = new();

    public static Vector3 ToHost(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Draw(Runtime runtime, Letterbox box, float dpiScaleX, float dpiScaleY)
    {
        _meshes.BeginFrame();
        Components.Refresh(runtime);
        Camera? camera = null;
        DirectionalLight? light = null;
        // The lists hold only what is active and enabled.
        if (Components.Cameras.Count > 0) camera = Components.Cameras[0];
        if (Components.Lights.Count > 0) light = Components.Lights[0];

        var skyTop = camera?.SkyTop ?? new EColor(0.36f, 0.62f, 0.95f);
        var skyBottom = camera?.SkyBottom ?? new EColor(0.80f, 0.90f, 1f);
        HasCamera = camera != null;
        DrawnCount = 0;
        CulledCount = 0;
        if (camera == null)
        {
            DrawSky(box, skyTop, skyBottom, Shellstack.Engine.UI.Canvas.ReferenceHeight);
            return;
        }

        var ct = camera.Transform;
        var eye = ToHost(ct.Position);
        var forward = ToHost(ct.Forward);
        var up = ToHost(ct.Up);
        float aspect = Shellstack.Engine.UI.Canvas.ReferenceWidth / Shellstack.Engine.UI.Canvas.ReferenceHeight;
        float fov = Math.Clamp(camera.FieldOfView, 1f, 170f) * MathF.PI / 180f;
        float near = MathF.Max(camera.Near, 0.01f);
        float far = MathF.Max(camera.Far, near + 1f);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        ViewProjection = view * proj;
        TanHalfFov = MathF.Tan(fov / 2f);
        ExtractPlanes(ViewProjection);
        if (_farLayersLast)
        {
            Rlgl.DrawRenderBatchActive();
            _skyBox = box;
            _skyProjection = Rlgl.GetMatrixProjection();
            _skyView = Rlgl.GetMatrixModelview();
            _skyTop = skyTop;
            _skyBottom = skyBottom;
            _skyHorizon = HorizonY(eye, forward, far);
        }
        else
        {
            DrawSky(box, skyTop, skyBottom, HorizonY(eye, forward, far));
        }

        // Scene-wide light and fog.
        var lightDir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var toLight = -ToHost(lightDir);
        toLight = toLight.LengthSquared() > 1e-8f ? Vector3.Normalize(toLight) : Vector3.UnitY;
        var lightColor = light?.Color ?? new EColor(1f, 0.97f, 0.92f);
        var ambient = light?.Ambient ?? new EColor(0.45f, 0.48f, 0.55f);
        var fogColor = light?.FogColor ?? skyBottom;
        var fogRange = light != null ? new Vector2(light.FogStart, light.FogEnd) : new Vector2(far * 0.6f, far);
        _fogEnd = _lighterMeshes && fogRange.Y > fogRange.X && fogRange.Y > 0f ? fogRange.Y : float.PositiveInfinity;

        // Our own viewport and projection: the canvas rectangle, not the whole window.
        Rlgl.DrawRenderBatchActive();
        int vx = (int)MathF.Round(box.OffsetX * dpiScaleX);
        int vw = (int)MathF.Round(box.Width * dpiScaleX);
        int vh = (int)MathF.Round(box.Height * dpiScaleY);
        int renderHeight = Raylib.GetRenderHeight();
        int vy = renderHeight - (int)MathF.Round(box.OffsetY * dpiScaleY) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A row-vector matrix's memory is the column-major array the matrix stack takes.
        var glProj = proj * GlDepth;
        Rlgl.MultMatrixf((float*)&glProj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        // Backdrop layers first, behind everything the world draws.
        var sprites = Components.Sprites;
        for (int i = 0; i < sprites.Count; i++) _backdrop.Add(sprites[i]);
        if (_farLayersLast) PlanFarLayers(box, vx == 0 && vy == 0 && vw == Raylib.GetRenderWidth() && vh == renderHeight);
        if (!_farLayersLast)
        {
            _backdrop.Draw(Mirror);
            DrawnCount += _backdrop.DrawnCount;
        }

        _transparentCount = 0;
        _opaqueCount = 0;
        _shadowCount = 0;
        _trails.BeginFrame();
        var world = Components.World;
        for (int i = 0; i < world.Count; i++)
        {
            if (world[i] is MeshRenderer r) Collect(r, eye);
            else if (world[i] is ParticleBurst burst && burst.AliveCount > 0) CollectBurst(burst, eye);
            else if (world[i] is TrailRibbon trail && trail.PointCount >= 1) _trails.Add(trail);
        }
        if (_shader.IsValid) DrawInstanced(ViewProjection * GlDepth, toLight, Rgb(lightColor), Rgb(ambient), Rgb(fogColor), fogRange, eye, new Rectangle(vx, vy, vw, vh), renderHeight);
        else DrawPlain();

        // Trails lie closest to the camera, behind the runner: last, over whatever they cross.
        _trails.Draw();

        Rlgl.EnableBackfaceCulling();
        // Pops our projection, resets the model-view and turns the depth test off.
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
    }

    /// <summary>
    /// Opaque meshes, blob shadows, then see-through meshes far to near, each run of copies of one
    /// mesh and surface in one instanced draw.
    /// </summary>
    private void DrawInstanced(Matrix4x4 viewProjection, Vector3 toLight, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye,
        Rectangle viewport, int renderHeight)
    {
        SortByBatch(ref _opaque, _opaqueCount, ref _spareOpaque, ref _opaqueKeys);
        new Span<DrawItem>(_transparent, 0, _transparentCount).Sort(FarToNear);
        bool shadowQuads = _shader.ShadowQuads;
        var shadowGpu = _shadowCount > 0 ? _meshes.GetShared(shadowQuads ? _shadowQuad : _shadowDisc) : null;
        _instancer.Begin();
        for (int i = 0; i < _opaqueCount; i++) _instancer.Add(_opaque[i].Model, _opaque[i].Color, _opaque[i].Weight, _opaque[i].Emission);
        int shadowsFirst = _instancer.Count;
        if (shadowGpu != null)
            for (int i = 0; i < _shadowCount; i++)
            {
                var sh = _shadows[i];
                var model = Matrix4x4.CreateScale(sh.Z, 1f, sh.Z) * Matrix4x4.CreateTranslation(sh.X, GroundHeight + 0.015f, sh.Y);
                _instancer.Add(model, new Vector4(0.08f, 0.1f, 0.22f, 0.38f * sh.W), 0f);
            }
        int transparentFirst = _instancer.Count;
        for (int i = 0; i < _transparentCount; i++) _instancer.Add(_transparent[i].Model, _transparent[i].Color, _transparent[i].Weight, _transparent[i].Emission);
        _instancer.Upload();

        Rlgl.DrawRenderBatchActive();
        _shader.Begin(viewProjection, toLight, lightColor, ambient, fogColor, fogRange, eye);
        // Solid meshes are closed: their far sides are never seen. The engine's meshes wind
        // clockwise and the mirror into the library's frame keeps that, so the culled side is "front".
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        DrawRuns(_opaque, _opaqueCount, 0, culled: true);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (_farLayersLast) DrawFarLayers(viewport, renderHeight);

        if (shadowGpu != null || _transparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            // Changing the blend mode flushes the library's own batch, which leaves its shader bound.
            _shader.Rebind();
            if (shadowGpu != null)
            {
                if (shadowQuads) _shader.SetShadowSurface();
                else _shader.SetSurface(LightingShader.PatternNone, true, 0f);
                _instancer.Draw(shadowGpu, shadowsFirst, _shadowCount);
                DrawnCount += _shadowCount;
            }
            DrawRuns(_transparent, _transparentCount, transparentFirst, culled: false);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        _shader.End();
        for (int i = 0; i < _opaqueCount; i++) _opaque[i].Mesh = null!;
        for (int i = 0; i < _transparentCount; i++) _transparent[i].Mesh = null!;
    }

    /// <summary>
    /// The sky, through the window's own 2D projection and viewport as when it is drawn first, then
    /// the backdrop layers, both only where the solid world left the pixels empty.
    /// </summary>
    private void DrawFarLayers(Rectangle viewport, int renderHeight)
    {
        FarLayers.Begin();
        var projection = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_skyProjection);
        Rlgl.SetMatrixModelView(_skyView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
        // As the frame's first draw it met the library's usual culling.
        Rlgl.EnableBackfaceCulling();
        DrawSkyBands();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.Viewport((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        _backdrop.Draw(Mirror, depthTested: true);
        DrawnCount += _backdrop.DrawnCount;
        FarLayers.End();
    }

    /// <summary>
    /// Where the sky and the backdrop layers will have to go: the rows each opaque plain layer covers
    /// (see <see cref="SkyBands"/>), and, when the canvas fills the window, the first such layer that
    /// no earlier one reaches into is put down as the frame's clear instead, before the world. It is
    /// then drawn only on the canvas's other rows: every row is still painted by a layer or the sky
    /// wherever the world leaves it empty, so the clear shows only on that layer's own rows.
    /// </summary>
    private void PlanFarLayers(Letterbox box, bool wholeWindow)
    {
        int bx = (int)MathF.Round(box.OffsetX), by = (int)MathF.Round(box.OffsetY);
        int bw = (int)MathF.Round(box.Width), bh = (int)MathF.Round(box.Height);
        _stretchCount = _backdrop.CoveredRows(Mirror, ViewProjection, box, bx, bx + bw, _coveredRows, _coveredLayers);
        _backdrop.SetCanvas(bx, by, bw, bh);
        if (!wholeWindow) return;
        for (int i = 0; i < _stretchCount; i++)
        {
            int layer = _coveredLayers[i];
            int from = Math.Max(by, (int)MathF.Ceiling(_coveredRows[i].X));
            int end = Math.Min(by + bh, (int)MathF.Floor(_coveredRows[i].Y));
            if (end <= from) continue;
            // A pixel is drawn when its middle is inside: an earlier layer must stay half a row clear.
            bool reached = false;
            for (int j = 0; j < layer && !reached; j++)
            {
                var reach = _backdrop.Reach(j, Mirror, ViewProjection, box);
                reached = reach.Y + 0.5f > from && reach.X - 0.5f < end;
            }
            if (reached) continue;
            Raylib.ClearBackground(_backdrop.LayerColor(layer));
            _backdrop.SetCleared(layer, from, end);
            return;
        }
    }

    /// <summary>The sky, only on the rows the opaque backdrop layers drawn next leave open.</summary>
    private void DrawSkyBands()
    {
        var box = _skyBox;
        int bx = (int)MathF.Round(box.OffsetX), by = (int)MathF.Round(box.OffsetY);
        int bw = (int)MathF.Round(box.Width), bh = (int)MathF.Round(box.Height);
        int bands = _stretchCount == 0 ? 0 : SkyBands.Bands(by, by + bh, new ReadOnlySpan<Vector2>(_coveredRows, 0, _stretchCount), _skyBands);
        if (_stretchCount == 0 || (bands == 1 && _skyBands[0] == (by, by + bh)))
        {
            DrawSky(box, _skyTop, _skyBottom, _skyHorizon);
            return;
        }
        for (int i = 0; i < bands; i++)
        {
            var (first, end) = _skyBands[i];
            Raylib.BeginScissorMode(bx, first, bw, end - first);
            DrawSky(box, _skyTop, _skyBottom, _skyHorizon);
            Raylib.EndScissorMode();
        }
    }

    private void DrawRuns(DrawItem[] items, int count, int firstInstance, bool culled)
    {
        bool emissionPerCopy = _shader.EmissionPerCopy;
        int i = 0;
        while (i < count)
        {
            ref var head = ref items[i];
            int j = RunEnd(new ReadOnlySpan<DrawItem>(items, 0, count), i, emissionPerCopy);
            _shader.SetSurface(head.Pattern, head.Unlit, head.Emission);
            // A run whose every copy sees the mesh's flat part from behind goes without it: culled, it drew nothing.
            var mesh = culled && head.Mesh.WithoutFlatPart != null && AllAway(items, i, j) ? head.Mesh.WithoutFlatPart : head.Mesh;
            _instancer.Draw(mesh, firstInstance + i, j - i);
            DrawnCount += j - i;
            i = j;
        }
    }

    /// <summary>
    /// Where the run of copies that one draw takes from <paramref name="start"/> ends. Where each copy
    /// carries its glow, copies that glow differently stay one draw; the sort still puts them in the
    /// order they were drawn in when they were not.
    /// </summary>
    internal static int RunEnd(ReadOnlySpan<DrawItem> items, int start, bool emissionPerCopy)
    {
        int end = start + 1;
        while (end < items.Length && SameBatch(items[start], items[end], emissionPerCopy)) end++;
        return end;
    }

    private static bool AllAway(DrawItem[] items, int from, int end)
    {
        for (int k = from; k < end; k++)
            if (!items[k].FlatPartAway) return false;
        return true;
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b, bool emissionPerCopy) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.Pattern == b.Pattern && a.Unlit == b.Unlit && (emissionPerCopy || a.Emission == b.Emission);

    /// <summary>Without the lighting shader: every mesh on its own through the library's flat material.</summary>
    private void DrawPlain()
    {
        new Span<DrawItem>(_opaque, 0, _opaqueCount).Sort(NearToFar);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var item = ref _opaque[i];
            DrawNow(item.Mesh, item.Model, item.Color);
            item.Mesh = null!;
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (_shadowCount > 0) DrawShadows();
        if (_transparentCount > 0)
        {
            new Span<DrawItem>(_transparent, 0, _transparentCount).Sort(FarToNear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < _transparentCount; i++)
            {
                ref var item = ref _transparent[i];
                DrawNow(item.Mesh, item.Model, item.Color);
                item.Mesh = null!;
            }
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Sky: top colour at the top of the canvas down to the bottom colour at the horizon, flat below it.</summary>
    private static void DrawSky(Letterbox box, EColor top, EColor bottom, float horizonCanvasY)
    {
        int bx = (int)MathF.Round(box.OffsetX), by = (int)MathF.Round(box.OffsetY);
        int bw = (int)MathF.Round(box.Width), bh = (int)MathF.Round(box.Height);
        var bottomColor = ColorConvert.ToRaylib(bottom);
        int gradient = (int)MathF.Round(Math.Clamp(horizonCanvasY, 0f, Shellstack.Engine.UI.Canvas.ReferenceHeight) * box.Scale);
        if (gradient > 0) Raylib.DrawRectangleGradientV(bx, by, bw, gradient, ColorConvert.ToRaylib(top), bottomColor);
        if (gradient < bh) Raylib.DrawRectangle(bx, by + gradient, bw, bh - gradient, bottomColor);
    }

    /// <summary>Canvas height of the horizon straight ahead (the whole canvas when looking down too steeply to see it).</summary>
    private float HorizonY(Vector3 eye, Vector3 forward, float far)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return Shellstack.Engine.UI.Canvas.ReferenceHeight;
        var point = eye + Vector3.Normalize(flat) * far * 0.95f;
        var clip = Vector4.Transform(new Vector4(point, 1f), ViewProjection);
        if (clip.W <= 1e-4f) return Shellstack.Engine.UI.Canvas.ReferenceHeight;
        return (0.5f - clip.Y / clip.W * 0.5f) * Shellstack.Engine.UI.Canvas.ReferenceHeight;
    }

    // System.Numerics maps depth to 0..1; the card expects -1..1.
    internal static readonly Matrix4x4 GlDepth = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private void Collect(MeshRenderer r, Vector3 eye)
    {
        var mesh = r.Mesh;
        if (mesh == null) return;
        float weight = 0f;
        var gpu = _shader.IsValid ? _meshes.GetInstanced(r, mesh, out weight) : _meshes.Get(r, mesh);
        if (gpu == null) return;
        var t = r.Transform;
        var model = t.LocalToWorld * Mirror;
        var center = Vector3.Transform(gpu.Center, model);
        var s = t.LossyScale;
        float radius = gpu.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (!InFrustum(center, radius) || PastFog(center, radius, eye))
        {
            CulledCount++;
            return;
        }
        var material = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
        var c = material.Color;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        int pattern = LightingShader.PatternId(material.Pattern);
        bool unlit = material.Kind == SurfaceKind.Unlit;
        if (material.Kind == SurfaceKind.Transparent || c.A < 0.999f)
        {
            if (c.A <= 0.002f) return;
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            _transparent[_transparentCount++] = new DrawItem
            {
                Mesh = gpu, Model = model, Color = color, Pattern = pattern, Unlit = unlit,
                Emission = material.Emission, Weight = weight, Distance = Vector3.DistanceSquared(center, eye),
            };
            return;
        }
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        _opaque[_opaqueCount++] = new DrawItem
        {
            Mesh = gpu, Model = model, Color = color, Pattern = pattern, Unlit = unlit,
            Emission = material.Emission, Weight = weight, Distance = Vector3.DistanceSquared(center, eye) - radius * MathF.Abs(radius),
            FlatPartAway = gpu.FlatPart != null && gpu.FlatPart.FacesAway(model, eye, weight),
        };
        if (r.CastShadows) AddShadow(center, radius);
    }

    // A soft dark disc on the road under small objects that float or stand above it.
    private void AddShadow(Vector3 center, float radius)
    {
        float bottom = center.Y - radius * 0.7f;
        if (center.Y <= GroundHeight + 0.05f || radius > 3f || bottom > GroundHeight + ShadowReach || bottom < GroundHeight - 0.5f) return;
        float fade = 1f - Math.Clamp((bottom - GroundHeight) / ShadowReach, 0f, 1f);
        float r = radius * 0.95f;
        // Parts of one thing (a stack, a nested shape) share one shadow instead of darkening it again and again.
        for (int i = 0; i < _shadowCount; i++)
        {
            ref var other = ref _shadows[i];
            float dx = other.X - center.X, dz = other.Y - center.Z;
            float near = 0.35f * MathF.Max(other.Z, r);
            if (dx * dx + dz * dz > near * near) continue;
            other.Z = MathF.Max(other.Z, r);
            other.W = MathF.Max(other.W, fade);
            return;
        }
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = new Vector4(center.X, center.Z, r, fade);
    }

    private void DrawShadows()
    {
        var gpu = _meshes.GetShared(_shadowDisc);
        if (gpu == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < _shadowCount; i++)
        {
            var s = _shadows[i];
            var model = Matrix4x4.CreateScale(s.Z, 1f, s.Z) * Matrix4x4.CreateTranslation(s.X, GroundHeight + 0.015f, s.Y);
            DrawNow(gpu, model, new Vector4(0.08f, 0.1f, 0.22f, 0.38f * s.W));
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The square around the unit disc on the xz plane, for the shadow program that fades it itself.</summary>
    internal static Shellstack.Engine.Rendering.Mesh MakeShadowQuad()
    {
        var verts = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f) };
        var colors = new[] { EColor.White, EColor.White, EColor.White, EColor.White };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        return new Shellstack.Engine.Rendering.Mesh { Name = "blob shadow quad", Vertices = verts, Normals = normals, Colors = colors, Indices = new[] { 0, 2, 1, 0, 3, 2 } };
    }

    /// <summary>A unit disc on the xz plane, opaque in the middle and fading to clear at the rim.</summary>
    internal static Shellstack.Engine.Rendering.Mesh MakeShadowDisc(int segments)
    {
        var verts = new Vector3[segments + 1];
        var colors = new EColor[segments + 1];
        var normals = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        colors[0] = EColor.White;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2f * i / segments;
            verts[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            colors[i + 1] = EColor.White.WithAlpha(0f);
            indices[i * 3] = 0;
            indices[i * 3 + 1] = 1 + (i + 1) % segments;
            indices[i * 3 + 2] = 1 + i;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        return new Shellstack.Engine.Rendering.Mesh { Name = "blob shadow", Vertices = verts, Normals = normals, Colors = colors, Indices = indices };
    }

    private void DrawNow(GpuMesh gpu, Matrix4x4 model, Vector4 color)
    {
        var map = _shader.Material.Maps;
        map[0].Color = new Raylib_cs.Color(ColorConvert.Channel(color.X), ColorConvert.Channel(color.Y), ColorConvert.Channel(color.Z), ColorConvert.Channel(color.W));
        Raylib.DrawMesh(gpu.Mesh, _shader.Material, Matrix4x4.Transpose(model));
        DrawnCount++;
        DrawStats.Count();
    }

    /// <summary>A burst's live pieces join the opaque meshes as small spinning cubes.</summary>
    private void CollectBurst(Shellstack.Engine.Rendering.ParticleBurst burst, Vector3 eye)
    {
        var cube = Primitives.Shared("cube");
        var gpu = _meshes.GetShared(cube);
        if (gpu == null) return;
        var c = burst.Color;
        var particles = burst.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float life = p.Lifetime > 0 ? Math.Clamp(1f - p.Age / p.Lifetime, 0f, 1f) : 0f;
            float size = p.Size * (0.35f + 0.65f * life);
            if (size <= 0f) continue;
            var model = Matrix4x4.CreateScale(size)
                * Matrix4x4.CreateFromYawPitchRoll(p.Spin * p.Age, p.Spin * p.Age * 0.7f, 0f)
                * Matrix4x4.CreateTranslation(p.Position) * Mirror;
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = new DrawItem
            {
                Mesh = gpu, Model = model, Color = new Vector4(c.R, c.G, c.B, 1f), Pattern = LightingShader.PatternNone,
                Unlit = false, Emission = 0.15f, Distance = Vector3.DistanceSquared(ToHost(p.Position), eye),
            };
        }
    }

    private void ExtractPlanes(Matrix4x4 m)
    {
        // Row-vector convention: clip = v * M, so the planes come from M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    // Wholly in the fog, a small thing is drawn in the fog's colour over road of the same colour.
    // (The road and other large pieces stay: their outline against the sky shows.)
    private bool PastFog(Vector3 center, float radius, Vector3 eye)
    {
        if (radius > FogCullRadius) return false;
        float reach = _fogEnd + radius;
        return Vector3.DistanceSquared(center, eye) > reach * reach;
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>Projects a world point to canvas units; false when it is behind the camera.</summary>
    public bool WorldToCanvas(Vector3 world, out Vector2 canvas, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(ToHost(world), 1f), ViewProjection);
        depth = clip.W;
        if (clip.W <= 1e-4f)
        {
            canvas = default;
            return false;
        }
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        canvas = new Vector2((nx * 0.5f + 0.5f) * Shellstack.Engine.UI.Canvas.ReferenceWidth,
            (0.5f - ny * 0.5f) * Shellstack.Engine.UI.Canvas.ReferenceHeight);
        return true;
    }

    public void Dispose()
    {
        _instancer.Dispose();
        _backdrop.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        TrailShader.Dispose();
    }
}
