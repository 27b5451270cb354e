using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Shellstack.Desktop;

/// <summary>Sends the graphics library's log to stderr: stdout carries only the run summary.</summary>
internal static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnprintfUnix(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf")]
    private static extern int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static bool _formatBroken;
    private static TraceLogLevel _shown = TraceLogLevel.Warning;

    /// <summary>The graphics renderer's name as the library reported it when the window opened (null before).</summary>
    public static string? Renderer { get; private set; }

    public static void Install(TraceLogLevel level)
    {
        _shown = level;
        // Everything reaches the callback, which shows only what was asked for: the renderer's name
        // comes in an info line.
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            bool watching = level == (int)TraceLogLevel.Info && Renderer == null;
            if (level < (int)_shown && !watching) return;
            string text = Format(format, args);
            if (watching)
            {
                const string marker = "> Renderer:";
                int at = text.IndexOf(marker, StringComparison.Ordinal);
                if (at >= 0) Renderer = text[(at + marker.Length)..].Trim();
                if (level < (int)_shown) return;
            }
            string kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "warning",
                TraceLogLevel.Error => "error",
                TraceLogLevel.Fatal => "fatal",
                TraceLogLevel.Debug => "debug",
                _ => "info",
            };
            Console.Error.WriteLine($"raylib {kind}: {text}");
        }
        catch
        {
            // A log line must never take the program down.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (!_formatBroken)
        {
            try
            {
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                int n = OperatingSystem.IsWindows()
                    ? VsnprintfWindows(buffer, size, format, args)
                    : VsnprintfUnix(buffer, size, format, args);
                if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _formatBroken = true;
            }
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }
}
