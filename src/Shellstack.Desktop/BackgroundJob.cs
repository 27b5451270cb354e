using System.Runtime.ExceptionServices;

namespace Shellstack.Desktop;

/// <summary>
/// One piece of start-up work on a thread of its own, so it overlaps what the main thread waits
/// on; <see cref="Finish"/> gives its result, or throws what it threw.
/// </summary>
internal sealed class BackgroundJob<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    private BackgroundJob(string name, Func<T> work)
    {
        _thread = new Thread(() =>
        {
            try { _result = work(); }
            catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = name };
    }

    public static BackgroundJob<T> Start(string name, Func<T> work)
    {
        var job = new BackgroundJob<T>(name, work);
        job._thread.Start();
        return job;
    }

    public T Finish()
    {
        _thread.Join();
        _failure?.Throw();
        return _result!;
    }
}
