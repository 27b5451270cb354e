namespace Shellstack.Engine;

/// <summary>The engine's console. Hosts choose where lines go; tests can capture them.</summary>
public static class Log
{
    private static readonly object Gate = new();
    public static Action<string>? InfoSink { get; set; } = null;
    public static Action<string> WarningSink { get; set; } = m => Console.Error.WriteLine("warning: " + m);
    public static Action<string> ErrorSink { get; set; } = m => Console.Error.WriteLine("error: " + m);

    public static void Info(string message)
    {
        lock (Gate) InfoSink?.Invoke(message);
        Runtime.CurrentOrNull?.RecordLog(LogLevel.Info, message);
    }

    /// <summary>Tells a warning once: the same text again in the same run is not repeated.</summary>
    public static void Warning(string message)
    {
        var rt = Runtime.CurrentOrNull;
        lock (Gate)
        {
            if (rt != null && !rt.FirstTimeWarning(message)) return;
            WarningSink(message);
        }
        rt?.RecordLog(LogLevel.Warning, message);
    }

    public static void Error(string message)
    {
        lock (Gate) ErrorSink(message);
        Runtime.CurrentOrNull?.RecordLog(LogLevel.Error, message);
    }
}

public enum LogLevel { Info, Warning, Error }
