using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shellstack.Desktop;

/// <summary>
/// GL calls the library does not wrap, read from its own loader, which fills them in when the
/// driver has them (the window must be open).
/// </summary>
internal static unsafe class GlLoader
{
    private static IntPtr _library;
    private static bool _opened;

    /// <summary>The address of GL function <paramref name="name"/>, or zero where the driver or the library lacks it.</summary>
    public static IntPtr Find(string name)
    {
        if (!_opened)
        {
            _opened = true;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _library)) _library = IntPtr.Zero;
        }
        // The loader keeps each function's address in a variable named after it.
        return _library != IntPtr.Zero && NativeLibrary.TryGetExport(_library, "glad_" + name, out var slot) && slot != IntPtr.Zero
            ? *(IntPtr*)slot : IntPtr.Zero;
    }
}
