using Shellstack.Game.Flow;

namespace Shellstack.Desktop;

/// <summary>How a failure is told to the player: a message, never a stack trace.</summary>
internal static class RunErrors
{
    public const int ContentExitCode = 2;
    public const int UnexpectedExitCode = 1;
    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int InUseExitCode = 3;

    /// <summary>The content fault behind an exception, however deep the container wrapped it.</summary>
    public static ContentException? FindContent(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is ContentException ce) return ce;
            if (x is AggregateException agg)
                foreach (var inner in agg.InnerExceptions)
                    if (FindContent(inner) is { } found) return found;
        }
        return null;
    }

    public static void ReportContent(ContentException e) => Console.Error.WriteLine("error: " + e.Message);

    public static void ReportUnexpected(Exception e)
    {
        Console.Error.WriteLine($"error: {e.Message} ({e.GetType().Name})");
        if (Environment.GetEnvironmentVariable("SHELLSTACK_TRACE") == "1") Console.Error.WriteLine(e);
    }
}
