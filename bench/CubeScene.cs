/*
 * Run times the same 300 cubes twice inside one window, handing MedianFrame one draw callback for
 * the library path and one for the game's. Both callbacks take their transforms and tints from
 * Model and Tint and share one mesh, so the drawing path is what differs. The plain path keeps its
 * shader, material and tint location in static fields that its frame 0 fills, so that frame has to
 * come first. GPU objects are made after the window opens and released before it closes.
 */
using System.Numerics;
using Raylib_cs;
using Shellstack.Desktop;

namespace Shellstack.Bench;

/// <summary>
/// A bare scene for comparison: 300 lit cubes in the game's window (same size, same choice of
/// anti-aliasing, the game's lighting), drawn as fast as the machine allows, twice: the plain way
/// (one library mesh draw per cube, its uniforms set each time) and through the game's own path
/// (one instanced draw call per cube). Prints the median time a frame takes to make, which is
/// what the game's busyMsMedian measures.
/// </summary>
internal static unsafe class CubeScene
{
    // The library's usual uniforms in, the game's fragment stage out.
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 tint;
        out vec3 fragWorldPos;
        out vec3 fragLocalPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLocalPos = vertexPosition;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor * tint;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f));
    private static readonly Vector3 LightColor = new(1f, 0.97f, 0.92f);
    private static readonly Vector3 Ambient = new(0.45f, 0.48f, 0.55f);
    private static readonly Vector3 FogColor = new(0.8f, 0.9f, 1f);
    private static readonly Vector2 FogRange = new(40f, 80f);

    /// <summary>
    /// Returns 1 when no window opens, otherwise 0. The count applies to each of the two passes and
    /// should exceed 60, because MedianFrame leaves out the first 60 frames.
    /// </summary>
    public static int Run(int frames)
    {
        RaylibLog.Install(TraceLogLevel.Warning);
        if (!WindowedHost.OpenWindow(null)) return 1;
        // A target of 0 turns the library's frame limiter off; otherwise its wait inside
        // EndDrawing would be counted as frame time.
        Raylib.SetTargetFPS(0);
        var camera = new Camera3D(new Vector3(0f, 9f, -14f), new Vector3(0f, 0f, 14f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        double plain = MedianFrame(frames, f => DrawPlain(mesh, camera, f, first: f == 0));
        var shader = new LightingShader();
        var instancer = new MeshInstancer();
        // This wraps the mesh already uploaded for the plain pass, so the single UnloadMesh below
        // releases it for both.
        var cube = new GpuMesh { Mesh = mesh, Valid = true };
        double own = MedianFrame(frames, f => DrawOwn(shader, instancer, cube, camera, f));
        // Read while the window is still open, since the text is printed only after it closes.
        string size = $"{Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {RaylibLog.Renderer}";
        instancer.Dispose();
        shader.Dispose();
        // The id stays 0 if the window was asked to close before the plain pass drew a frame.
        if (_plain.Id != 0) Raylib.UnloadShader(_plain);
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        Console.WriteLine($"300 lit cubes, {size}: median frame {plain:F2} ms drawn the plain way, {own:F2} ms through the game's path");
        return 0;
    }

    /// <summary>
    /// Times each frame from before BeginDrawing until EndDrawing returns, in milliseconds, and
    /// takes the middle of the sorted samples. With 600 frames, 60 to 599 give 540 samples and
    /// index 270 is returned. Closing the window early leaves fewer samples, and none gives 0.
    /// </summary>
    private static double MedianFrame(int frames, Action<int> draw)
    {
        var times = new List<double>(frames);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            double start = Raylib.GetTime();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 240, 255));
            draw(f);
            Raylib.EndDrawing();
            if (f >= 60) times.Add((Raylib.GetTime() - start) * 1000);
        }
        times.Sort();
        return times.Count > 0 ? times[times.Count / 2] : 0;
    }

    /// <summary>
    /// Spins the cube about its own centre first, then moves it into a grid of 15 columns; the
    /// other order would swing it round the origin. Cube 47 is in column 2, row 3, so x = (2 - 7) *
    /// 1.6 = -8 and z = 4.8.
    /// </summary>
    private static Matrix4x4 Model(int i, int f) =>
        Matrix4x4.CreateRotationY(f * 0.02f + i) * Matrix4x4.CreateTranslation((i % 15 - 7) * 1.6f, 0.5f, (i / 15) * 1.6f);

    /// <summary>
    /// Red cycles every 7 cubes and blue every 5: cube 8 gets red 1/7 and blue 1 - 3/5 = 0.4.
    /// </summary>
    private static Vector4 Tint(int i) => new((i % 7) / 7f, 0.6f, 1f - (i % 5) / 5f, 1f);

    private static Shader _plain;
    private static Material _plainMaterial;
    private static int _tint;

    private static void DrawPlain(Mesh mesh, Camera3D camera, int frame, bool first)
    {
        // Uniforms keep their values in the shader program, so those that stay the same for the
        // whole pass are set once here; only the tint is set per cube.
        if (first)
        {
            _plain = Raylib.LoadShaderFromMemory(PlainVertex, LightingShader.FragmentSource);
            _plainMaterial = Raylib.LoadMaterialDefault();
            _plainMaterial.Shader = _plain;
            _tint = Raylib.GetShaderLocation(_plain, "tint");
            SetVec3("toLight", ToLight);
            SetVec3("lightColor", LightColor);
            SetVec3("ambientColor", Ambient);
            SetVec3("fogColor", FogColor);
            var range = FogRange;
            Raylib.SetShaderValue(_plain, Raylib.GetShaderLocation(_plain, "fogRange"), &range, ShaderUniformDataType.Vec2);
            SetVec3("viewPos", camera.Position);
        }
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < 300; i++)
        {
            var tint = Tint(i);
            Raylib.SetShaderValue(_plain, _tint, &tint, ShaderUniformDataType.Vec4);
            // System.Numerics keeps the translation in the bottom row, while the library expects
            // it in the last column, hence the transpose.
            Raylib.DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(Model(i, frame)));
        }
        Raylib.EndMode3D();
    }

    private static void SetVec3(string name, Vector3 v) =>
        Raylib.SetShaderValue(_plain, Raylib.GetShaderLocation(_plain, name), &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Copies are added and uploaded once per frame, then drawn singly by index, so index i must
    /// match the order of the Add calls.
    /// </summary>
    private static void DrawOwn(LightingShader shader, MeshInstancer instancer, GpuMesh cube, Camera3D camera, int frame)
    {
        // The floor of 1 avoids dividing by a zero height.
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var viewProjection = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, aspect, 0.01f, 1000f) * SceneRenderer.GlDepth;
        Raylib.BeginMode3D(camera);
        instancer.Begin();
        for (int i = 0; i < 300; i++) instancer.Add(Model(i, frame), Tint(i), 0f);
        instancer.Upload();
        // Flushes what the library has batched before the game's shader takes over.
        Rlgl.DrawRenderBatchActive();
        shader.Begin(viewProjection, ToLight, LightColor, Ambient, FogColor, FogRange, camera.Position);
        shader.SetSurface(LightingShader.PatternNone, false, 0f);
        // Each cube a call of its own, as a plain renderer would.
        for (int i = 0; i < 300; i++) instancer.Draw(cube, i, 1);
        shader.End();
        Raylib.EndMode3D();
    }
}
