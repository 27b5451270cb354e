namespace Shellstack.Desktop;

/// <summary>
/// Tells a renderer that draws on the processor (Mesa's llvmpipe and softpipe, SwiftShader, the
/// Windows fallback) from one that has a graphics card. On those, multisampling multiplies the
/// per-pixel work and costs more than the rest of the frame, so the window opens without it.
/// </summary>
internal static class SoftwareGl
{
    private static readonly string[] Names = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render" };

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in Names)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
