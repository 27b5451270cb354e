namespace Shellstack.Game.Tests.Support;

/// <summary>
/// Bytes the test's thread allocates over a window of frames, the least of a few windows in a
/// row. A per-frame allocation shows in every window; a one-off does not: the runtime's own work
/// that lands on the thread at a moment set by other tests (a collection retiring the thread's
/// allocation buffer, a method recompiled hot and its types loaded) is seen here as a few
/// kilobytes in one window only.
/// </summary>
public static class SteadyAllocation
{
    public static long Over(Action step, int frames, int windows = 4)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    public static long Over(GameHarness h, int frames) => Over(() => h.Step(), frames);
}
