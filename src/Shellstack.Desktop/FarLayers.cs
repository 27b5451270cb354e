using Raylib_cs;

namespace Shellstack.Desktop;

/// <summary>
/// Draws what lies behind the whole world (the sky, the backdrop layers) after the solid world
/// instead of before it, only into the pixels the world left empty: every fragment is put at the
/// far end of the depth range and must not lie behind what the depth buffer holds, so where the
/// world was drawn nothing is shaded and elsewhere the same colours land in the same order. A
/// renderer that draws on the processor then skips most of the sky and backdrop. With them the
/// picture's far part is complete, and it is handed to the renderer at once: its threads fill those
/// pixels while this one goes on with the shadows, see-through things and the canvas, instead of
/// starting only when the frame is presented. The library does not wrap the GL calls this needs;
/// they are read from its own loader, and where it does not export them the layers are drawn first
/// as before.
/// </summary>
internal static unsafe class FarLayers
{
    private const int GlLequal = 0x0203;
    private const int GlDepthFuncName = 0x0B74;

    private static delegate* unmanaged<double, double, void> _depthRange;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<void> _flush;
    private static bool _loaded;
    private static int _savedFunc;

    /// <summary>True when the GL calls are at hand (the window must be open).</summary>
    public static bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _depthRange != null && _depthFunc != null && _getIntegerv != null && _flush != null;
        }
    }

    private static void Load()
    {
        _loaded = true;
        _depthRange = (delegate* unmanaged<double, double, void>)GlLoader.Find("glDepthRange");
        _depthFunc = (delegate* unmanaged<int, void>)GlLoader.Find("glDepthFunc");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)GlLoader.Find("glGetIntegerv");
        _flush = (delegate* unmanaged<void>)GlLoader.Find("glFlush");
    }

    /// <summary>From here fragments land at the far end and only where nothing nearer was drawn (no depth writes).</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        int func;
        _getIntegerv(GlDepthFuncName, &func);
        _savedFunc = func;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        _depthFunc(GlLequal);
        _depthRange(1.0, 1.0);
    }

    /// <summary>Back to the usual depth range and test, depth writes on again; what is drawn so far goes to the renderer without waiting for it.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        _depthRange(0.0, 1.0);
        _depthFunc(_savedFunc);
        Rlgl.EnableDepthMask();
        _flush();
    }
}
