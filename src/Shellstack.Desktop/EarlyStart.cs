using System.Runtime.ExceptionServices;
using Shellstack.Engine;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;

namespace Shellstack.Desktop;

/// <summary>
/// <see cref="GameBootstrap.Start"/> on a thread of its own, so it overlaps the opening of the
/// window; <see cref="Finish"/> hands the runtime to the calling thread, or throws what the start threw.
/// </summary>
internal sealed class EarlyStart
{
    private readonly Thread _thread;
    private Runtime? _runtime;
    private ExceptionDispatchInfo? _failure;

    private EarlyStart(LaunchOptions launch)
    {
        _thread = new Thread(() => Run(launch)) { IsBackground = true, Name = "game start" };
    }

    public static EarlyStart Begin(LaunchOptions launch)
    {
        var start = new EarlyStart(launch);
        start._thread.Start();
        return start;
    }

    private void Run(LaunchOptions launch)
    {
        try { _runtime = GameBootstrap.Start(launch); }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
    }

    public Runtime Finish()
    {
        _thread.Join();
        _failure?.Throw();
        var rt = _runtime!;
        rt.MakeCurrent();
        return rt;
    }

    /// <summary>No window after all: the runtime is not wanted.</summary>
    public void Abandon()
    {
        _thread.Join();
        _runtime?.Dispose();
    }
}
