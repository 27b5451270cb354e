using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop;

/// <summary>
/// Bytes allocated on the main thread per whole frame (input, steps and drawing), kept for the
/// last <see cref="Window"/> frames, and the real frame durations, the work within them and the
/// draw calls for the closing report (the last <see cref="Samples"/> frames of each).
/// </summary>
public sealed class FrameMeter
{
    public const int Window = 60;
    public const int Samples = 8192;

    private readonly long[] _bytes = new long[Window];
    private int _count;
    private int _next;
    private long _frameStart;
    private double _timeSum;
    private double _timeMax;
    private int _timeCount;
    private readonly float[] _frameMs = new float[Samples];
    private readonly float[] _workMs = new float[Samples];
    private readonly float[] _drawCalls = new float[Samples];
    private readonly float[] _busyMs = new float[Samples];
    private int _busyCount;
    private int _workCount;
    private int _drawCount;

    public void BeginFrame() => _frameStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Leaves out work that is not part of a steady frame (the closing screenshot).</summary>
    public void Discount(long bytes) => _frameStart += bytes;

    public void EndFrame()
    {
        long delta = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
        _bytes[_next] = delta;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
    }

    /// <summary>Adds one real frame duration in seconds (windowed runs).</summary>
    public void AddFrameTime(double seconds)
    {
        _timeSum += seconds;
        if (seconds > _timeMax) _timeMax = seconds;
        _frameMs[_timeCount % Samples] = (float)(seconds * 1000);
        _timeCount++;
    }

    /// <summary>Adds the game's own CPU work of one frame: input, steps and issuing the drawing.</summary>
    public void AddWorkTime(double seconds) => _workMs[_workCount++ % Samples] = (float)(seconds * 1000);

    /// <summary>Adds the time one frame took to make, presenting included and the wait for the frame cap left out.</summary>
    public void AddBusyTime(double seconds) => _busyMs[_busyCount++ % Samples] = (float)(seconds * 1000);

    public void AddDrawCalls(int calls) => _drawCalls[_drawCount++ % Samples] = calls;

    /// <summary>Milliseconds from the process's start to the end of the first drawn frame (0 before it).</summary>
    public double FirstFrameMs { get; private set; }

    public void MarkFirstFrame()
    {
        // The frame ended now; asking the system when the process started takes a while itself.
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var start = process.StartTime.ToUniversalTime();
        var now = DateTime.UtcNow;
        var since = System.Diagnostics.Stopwatch.GetElapsedTime(end);
        FirstFrameMs = (now - start - since).TotalMilliseconds;
    }

    public double FrameMsMedian => Percentile(_frameMs, _timeCount, 0.5);
    public double FrameMsP95 => Percentile(_frameMs, _timeCount, 0.95);
    public double WorkMsMedian => Percentile(_workMs, _workCount, 0.5);
    public double BusyMsMedian => Percentile(_busyMs, _busyCount, 0.5);
    public double DrawCallsMedian => Percentile(_drawCalls, _drawCount, 0.5);

    /// <summary>The value below which <paramref name="fraction"/> of the kept samples lie (nearest rank).</summary>
    internal static double Percentile(float[] samples, int added, double fraction)
    {
        int n = Math.Min(added, samples.Length);
        if (n == 0) return 0;
        var sorted = new float[n];
        Array.Copy(samples, sorted, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * n) - 1;
        return sorted[Math.Clamp(rank, 0, n - 1)];
    }

    public long SteadyAllocBytesPerFrame
    {
        get
        {
            if (_count == 0) return 0;
            long sum = 0;
            for (int i = 0; i < _count; i++) sum += _bytes[i];
            return (long)Math.Round(sum / (double)_count, MidpointRounding.AwayFromZero);
        }
    }

    public int TimedFrames => _timeCount;
    public double MeanFrameSeconds => _timeCount == 0 ? 0 : _timeSum / _timeCount;
    public double MaxFrameSeconds => _timeMax;

    /// <summary>Prints the one-line summary of a run stopped by its frame count.</summary>
    public void WriteSummary(Runtime runtime, int frames, Stream output)
    {
        using (var w = new Utf8JsonWriter(output))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            GameSummary.Write(runtime, w);
            if (_timeCount > 0)
            {
                w.WriteNumber("frameMsMedian", Math.Round(FrameMsMedian, 2));
                w.WriteNumber("frameMsP95", Math.Round(FrameMsP95, 2));
                w.WriteNumber("workMsMedian", Math.Round(WorkMsMedian, 2));
                w.WriteNumber("busyMsMedian", Math.Round(BusyMsMedian, 2));
                w.WriteNumber("drawCalls", Math.Round(DrawCallsMedian));
                w.WriteNumber("firstFrameMs", Math.Round(FirstFrameMs));
            }
            w.WriteNumber("steadyAllocBytesPerFrame", SteadyAllocBytesPerFrame);
            w.WriteEndObject();
        }
        output.WriteByte((byte)'\n');
        output.Flush();
    }
}
