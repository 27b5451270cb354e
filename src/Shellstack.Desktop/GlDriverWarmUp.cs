using System.Runtime.InteropServices;

namespace Shellstack.Desktop;

/// <summary>
/// Loads the GL driver on a thread of its own, through a display connection of its own, while the
/// command line is read: the window's opening then finds the driver loaded. Under a software
/// renderer that loading was about a third of the wait for the first frame. Linux with an X
/// display only, and only when the arguments do not already say there will be no window (a
/// guess that costs nothing when wrong). <see cref="Dispose"/> waits for it and lets go of the
/// connection; the driver stays loaded for the window.
/// </summary>
internal sealed class GlDriverWarmUp : IDisposable
{
    [DllImport("libX11.so.6")]
    private static extern int XInitThreads();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    /// <summary>Options after which no window opens.</summary>
    private static readonly string[] Windowless = { "--headless", "--help", "-h", "-?", "/h", "/?", "--version", "--check-levels", "--layout-level" };

    private readonly Thread? _thread;
    private IntPtr _display;

    private GlDriverWarmUp(Thread? thread) => _thread = thread;

    public static GlDriverWarmUp Begin(IReadOnlyList<string> args)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !WantsWindow(args))
            return new GlDriverWarmUp(null);
        try
        {
            // Two threads talk to the display from now on (each on its own connection).
            if (XInitThreads() == 0) return new GlDriverWarmUp(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new GlDriverWarmUp(null);
        }
        GlDriverWarmUp? warmUp = null;
        var thread = new Thread(() => warmUp!.Load()) { IsBackground = true, Name = "gl driver" };
        warmUp = new GlDriverWarmUp(thread);
        thread.Start();
        return warmUp;
    }

    internal static bool WantsWindow(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
            foreach (var option in Windowless)
                if (arg == option || (arg.StartsWith(option, StringComparison.Ordinal) && arg.Length > option.Length && arg[option.Length] is '=' or ':'))
                    return false;
        return true;
    }

    private void Load()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            _display = display;
            // The screen's extensions are known only once its driver is loaded.
            glXQueryExtensionsString(display, XDefaultScreen(display));
        }
        catch
        {
            // Only a head start: the window opens the driver itself anyway.
        }
    }

    public void Dispose()
    {
        _thread?.Join();
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
