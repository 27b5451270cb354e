using System.Runtime.InteropServices;

namespace Shellstack.Engine.Storage;

public enum FileKindResult { Missing, RegularFile, Directory, SymbolicLink, Other }

/// <summary>
/// What a path names, without opening it: opening a FIFO blocks and a device never ends, so a
/// file the game only reads is checked to be a regular file first.
/// </summary>
public static class FileKind
{
    public static FileKindResult Of(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKindResult.SymbolicLink;
        if (Directory.Exists(path)) return FileKindResult.Directory;
        if (!info.Exists) return FileKindResult.Missing;
        if (OperatingSystem.IsLinux() && LinuxMode(path) is { } mode)
            return (mode & ModeTypeMask) == ModeRegularFile ? FileKindResult.RegularFile : FileKindResult.Other;
        // Elsewhere .NET's own view: a file that exists and is no folder.
        return FileKindResult.RegularFile;
    }

    // The C names: S_IFMT, S_IFREG, AT_FDCWD, AT_SYMLINK_NOFOLLOW, STATX_TYPE.
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegularFile = 0x8000;
    private const int AtCurrentDirectory = -100;
    private const int AtNoFollowLinks = 0x100;
    private const uint StatxType = 0x1;

    // statx's layout is the same on every Linux architecture; the mode is the 16 bits at byte 28.
    private static unsafe int? LinuxMode(string path)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Native.statx(AtCurrentDirectory, path, AtNoFollowLinks, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return *(ushort*)(buffer + 28);
    }

    private static unsafe class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
    }
}
