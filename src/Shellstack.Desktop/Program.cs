/*
 * Turns one command line into one run and its exit code. Requests the command line answers itself
 * and level authoring return early; a game run then locks the data folder, sets up an optional
 * input replay or recording as the options' tap, and hands the options to the headless or windowed
 * host. Failures along the way become a message on stderr and an exit code.
 */
namespace Shellstack.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A window is likely: its GL driver loads while the command line is read.
        using var driver = GlDriverWarmUp.Begin(args);
        // A non-null code ends the program even when it is 0; only null goes on to a run.
        if (CommandLine.Handle(args, Console.Out, Console.Error, out var options) is { } exitCode) return exitCode;
        // Authoring commands touch no saved data: no data folder, no lock.
        if (options.LayoutLevelFile != null) return LevelTools.Layout(options);
        if (options.CheckLevels) return LevelTools.Check(options);
        var folder = options.Launch.DataDirectory;
        if (File.Exists(folder))
        {
            Console.Error.WriteLine($"shellstack: data folder {folder} is a file, not a folder; --data-dir names a folder");
            return RunErrors.ContentExitCode;
        }
        Shellstack.Engine.Storage.DataFolderLock? folderLock;
        try
        {
            folderLock = Shellstack.Engine.Storage.DataFolderLock.TryAcquire(folder, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shellstack: data folder {folder} cannot be used: {e.Message}");
            return RunErrors.ContentExitCode;
        }
        // Null means the lock is held elsewhere, while an unusable folder throws above; the two
        // give different exit codes.
        if (folderLock == null)
        {
            Console.Error.WriteLine($"shellstack: data folder {folder} is in use by another copy of the game");
            return RunErrors.InUseExitCode;
        }
        // Released as Main returns, after the finally below, so a recording is finished while the
        // folder is still locked.
        using var held = folderLock;
        try
        {
            // With both paths set the replay wins and nothing is recorded.
            if (options.ReplayPath != null)
            {
                var replay = ReplayFile.Load(options.ReplayPath);
                replay.Prepare(options);
                options.Tap = new InputPlayer(replay);
            }
            else if (options.RecordPath != null)
            {
                options.Tap = InputRecorder.Create(options.RecordPath, options);
            }
        }
        catch (Exception e) when (e is ReplayException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("shellstack: " + e.Message);
            return RunErrors.ContentExitCode;
        }
        try
        {
            return options.Headless ? HeadlessHost.Run(options) : new WindowedHost(options, driver).Run();
        }
        catch (Exception e) when (RunErrors.FindContent(e) is { } content)
        {
            RunErrors.ReportContent(content);
            return RunErrors.ContentExitCode;
        }
        catch (Exception e)
        {
            // Reached only when FindContent gave null for the exception.
            RunErrors.ReportUnexpected(e);
            return RunErrors.UnexpectedExitCode;
        }
        finally
        {
            // However the run stopped, a recording ends whole so the run can be played again.
            options.Tap?.Finish();
        }
    }
}
