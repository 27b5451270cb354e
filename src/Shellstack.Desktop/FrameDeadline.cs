namespace Shellstack.Desktop;

/// <summary>
/// The frame cap, kept by the host instead of the graphics library so that the time a frame took
/// to make is known apart from the wait after it. Deadlines follow each other by one period, so
/// the frames average exactly the cap's rate; after a hitch longer than a period nothing is caught up.
/// </summary>
internal sealed class FrameDeadline
{
    private double _deadline = double.NaN;
    private int _framesPerSecond;

    public int FramesPerSecond
    {
        get => _framesPerSecond;
        set
        {
            _framesPerSecond = Math.Max(0, value);
            _deadline = double.NaN;
        }
    }

    /// <summary>Seconds to wait at <paramref name="now"/>, when a frame is done, before the next one begins.</summary>
    public double WaitAfterFrame(double now)
    {
        if (_framesPerSecond <= 0) return 0;
        double period = 1.0 / _framesPerSecond;
        if (double.IsNaN(_deadline) || now > _deadline + period) _deadline = now;
        double wait = Math.Max(0, _deadline - now);
        _deadline += period;
        return wait;
    }
}
