using Raylib_cs;

namespace Shellstack.Desktop;

/// <summary>
/// Instanced draws that start at a given copy (GL 4.2's base instance). The library does not wrap
/// them; they are read from its own loader, which fills them in when the driver has them.
/// </summary>
internal static unsafe class BaseInstance
{
    private const int GlTriangles = 0x0004;
    // The library's meshes index with 16 bits.
    private const int GlUnsignedShort = 0x1403;

    private static delegate* unmanaged<int, int, int, void*, int, uint, void> _drawElements;
    private static delegate* unmanaged<int, int, int, int, uint, void> _drawArrays;
    private static bool _loaded;

    /// <summary>True when the driver has both calls (the window must be open).</summary>
    public static bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _drawElements != null && _drawArrays != null;
        }
    }

    private static void Load()
    {
        _loaded = true;
        _drawElements = (delegate* unmanaged<int, int, int, void*, int, uint, void>)GlLoader.Find("glDrawElementsInstancedBaseInstance");
        _drawArrays = (delegate* unmanaged<int, int, int, int, uint, void>)GlLoader.Find("glDrawArraysInstancedBaseInstance");
    }

    /// <summary>Triangles from the bound vertex array's indices, copies first .. first + count - 1.</summary>
    public static void DrawElements(int indexCount, int count, uint first) => _drawElements(GlTriangles, indexCount, GlUnsignedShort, null, count, first);

    public static void DrawArrays(int vertexCount, int count, uint first) => _drawArrays(GlTriangles, 0, vertexCount, count, first);
}
