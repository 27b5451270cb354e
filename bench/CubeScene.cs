using System.Numerics;
using Raylib_cs;
using Shellstack.Desktop;

namespace Shellstack.Bench;

/// <summary>
/// A bare scene for comparison: 300 lit cubes in the game's window (same size, same choice of
/// anti-aliasing, same lighting shader), drawn as fast as the machine allows. Prints the median
/// time a frame takes to make, which is what the game's busyMsMedian measures.
/// </summary>
internal static class CubeScene
{
    public static int Run(int frames)
    {
        RaylibLog.Install(TraceLogLevel.Warning);
        if (!WindowedHost.OpenWindow(null)) return 1;
        Raylib.SetTargetFPS(0);
        var shader = new LightingShader();
        var instancer = new MeshInstancer();
        var cube = new GpuMesh { Mesh = Raylib.GenMeshCube(1f, 1f, 1f), Valid = true };
        var camera = new Camera3D(new Vector3(0f, 9f, -14f), new Vector3(0f, 0f, 14f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var viewProjection = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, aspect, 0.01f, 1000f) * SceneRenderer.GlDepth;
        var times = new List<double>(frames);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            double start = Raylib.GetTime();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 240, 255));
            Raylib.BeginMode3D(camera);
            // Each cube is a draw call of its own: the scene stands for a plain renderer.
            instancer.Begin();
            for (int i = 0; i < 300; i++)
            {
                float x = (i % 15 - 7) * 1.6f, z = (i / 15) * 1.6f;
                var model = Matrix4x4.CreateRotationY(f * 0.02f + i) * Matrix4x4.CreateTranslation(x, 0.5f, z);
                instancer.Add(model, new Vector4((i % 7) / 7f, 0.6f, 1f - (i % 5) / 5f, 1f), 0f);
            }
            instancer.Upload();
            Rlgl.DrawRenderBatchActive();
            shader.Begin(viewProjection, Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f)), new Vector3(1f, 0.97f, 0.92f), new Vector3(0.45f, 0.48f, 0.55f),
                new Vector3(0.8f, 0.9f, 1f), new Vector2(40f, 80f), camera.Position);
            shader.SetSurface(LightingShader.PatternNone, false, 0f);
            for (int i = 0; i < 300; i++) instancer.Draw(cube, i, 1);
            shader.End();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 60) times.Add((Raylib.GetTime() - start) * 1000);
        }
        Raylib.UnloadMesh(cube.Mesh);
        instancer.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        times.Sort();
        double median = times.Count > 0 ? times[times.Count / 2] : 0;
        Console.WriteLine($"300 lit cubes, {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {RaylibLog.Renderer}: median frame {median:F2} ms over {times.Count} frames");
        return 0;
    }
}
