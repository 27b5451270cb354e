/*
 * Steps the game's runtime in a plain loop with no window and no waiting between frames, then
 * writes the meter's summary and returns an exit code. A content error, while starting or in a
 * step, is reported and ends the run early, without a summary; other errors there go on to the
 * caller.
 */
using Shellstack.Engine;
using Shellstack.Engine.Audio;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop;

/// <summary>Runs the game without a window or audio device, stepping as fast as it can.</summary>
internal static class HeadlessHost
{
    public static int Run(DesktopOptions options)
    {
        if (options.ScreenshotPath != null) Console.Error.WriteLine("warning: --screenshot needs a window; ignored with --headless");
        AudioSource.Output = null;
        Runtime runtime;
        try
        {
            runtime = GameBootstrap.Start(options.Launch);
            options.Tap?.Attach(runtime);
        }
        catch (Exception e) when (RunErrors.FindContent(e) is { } content)
        {
            RunErrors.ReportContent(content);
            return RunErrors.ContentExitCode;
        }

        var meter = new FrameMeter();
        // With no frame count the loop runs up to int.MaxValue steps; a count of 0 runs none and
        // still writes the summary.
        int limit = options.Frames ?? int.MaxValue;
        int frames = 0;
        try
        {
            while (frames < limit)
            {
                meter.BeginFrame();
                // The clock is given one fixed step, not the time really taken, so the machine's
                // speed does not reach the game this way.
                runtime.Clock.MeasuredFrameDuration = GameClock.FixedStep;
                runtime.Step();
                frames++;
                meter.EndFrame();
            }
        }
        catch (Exception e) when (RunErrors.FindContent(e) is { } content)
        {
            RunErrors.ReportContent(content);
            return RunErrors.ContentExitCode;
        }

        meter.WriteSummary(runtime, frames, Console.OpenStandardOutput());
        try
        {
            runtime.Dispose();
        }
        catch (Exception e)
        {
            // The summary is already written, so a failed shutdown only warns and the run still
            // returns 0.
            Console.Error.WriteLine($"warning: shutting down: {e.Message}");
        }
        return 0;
    }
}
