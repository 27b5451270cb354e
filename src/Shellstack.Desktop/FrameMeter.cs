using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop;

/// <summary>
/// Bytes allocated on the main thread per whole frame (input, steps and drawing), kept for the
/// last <see cref="Window"/> frames, and the real frame durations for the closing report.
/// </summary>
public sealed class FrameMeter
{
    public const int Window = 60;

    private readonly long[] _bytes = new long[Window];
    private int _count;
    private int _next;
    private long _frameStart;
    private double _timeSum;
    private double _timeMax;
    private int _timeCount;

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
        _timeCount++;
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
            w.WriteNumber("steadyAllocBytesPerFrame", SteadyAllocBytesPerFrame);
            w.WriteEndObject();
        }
        output.WriteByte((byte)'\n');
        output.Flush();
    }
}
