/*
 * Pins down the numbers behind frame pacing and the frame meter, with the clock passed in as plain
 * seconds so no test sleeps. FrameDeadline holds state between calls: the first call starts the
 * beat and each later one is measured against it. The remaining tests feed renderer names, sample
 * arrays and per-frame figures to static helpers and a FrameMeter.
 */
namespace Shellstack.Desktop.Tests;

public sealed class FrameTimingTests
{
    [Fact]
    public void Frames_quicker_than_the_cap_wait_to_the_next_deadline_and_average_the_cap()
    {
        var d = new FrameDeadline { FramesPerSecond = 60 };
        const double period = 1.0 / 60;
        double now = 10.0;
        // There is no earlier frame to pace against, so the first call returns 0 and only sets the
        // beat.
        Assert.Equal(0, d.WaitAfterFrame(now));
        // Each frame takes 5 ms to make; the waits fill the rest of each period.
        for (int i = 0; i < 120; i++)
        {
            now += 0.005;
            double wait = d.WaitAfterFrame(now);
            // At 60 frames a second the period is about 16.67 ms, so a 5 ms frame leaves about
            // 11.67 ms to wait.
            Assert.InRange(wait, period - 0.005 - 1e-9, period - 0.005 + 1e-9);
            now += wait;
        }
        // Small errors in single waits must not add up: 120 periods have to end 2 seconds after
        // the start.
        Assert.Equal(10.0 + 120 * period, now, 6);
    }

    [Theory]
    [InlineData(0.020, 2.0 / 60 - 0.021)]   // a little late: the next frame keeps the beat
    [InlineData(0.100, 1.0 / 60 - 0.001)]   // a hitch: nothing is caught up, the beat starts again
    public void A_late_frame_does_not_wait(double took, double nextWait)
    {
        // The beat starts at 0. A frame ending at 0.020 has missed 1/60 but not 2/60, so at 0.021
        // the wait runs to 2/60. One ending at 0.100 has missed several, so the next deadline is
        // 0.100 + 1/60.
        var d = new FrameDeadline { FramesPerSecond = 60 };
        d.WaitAfterFrame(0);
        Assert.Equal(0, d.WaitAfterFrame(took), 9);
        Assert.Equal(nextWait, d.WaitAfterFrame(took + 0.001), 9);
    }

    [Fact]
    public void No_cap_never_waits()
    {
        var d = new FrameDeadline { FramesPerSecond = 0 };
        Assert.Equal(0, d.WaitAfterFrame(1));
        Assert.Equal(0, d.WaitAfterFrame(1.001));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_graphics_cards(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareGl.IsSoftware(renderer));

    [Fact]
    public void Percentiles_take_the_nearest_rank_of_the_kept_samples()
    {
        var samples = new float[] { 5, 1, 4, 2, 3, 0, 0, 0 };
        // Only the first five values count, and they need not be sorted: rank 0.5 * 5 = 2.5 rounds
        // up to the third, 0.95 * 5 = 4.75 to the fifth. A count of zero gives 0.
        Assert.Equal(3, FrameMeter.Percentile(samples, 5, 0.5));
        Assert.Equal(5, FrameMeter.Percentile(samples, 5, 0.95));
        Assert.Equal(0, FrameMeter.Percentile(samples, 0, 0.5));
    }

    [Fact]
    public void A_windowed_summary_carries_the_frame_figures()
    {
        var meter = new FrameMeter();
        for (int i = 1; i <= 100; i++)
        {
            // Times go in as seconds and come out as milliseconds. With 95 short and 5 long
            // frames, the 95th rank is the last short one, so a single further long frame tips it
            // to 40.
            meter.AddFrameTime(i <= 95 ? 0.016 : 0.040);
            meter.AddWorkTime(0.003);
            meter.AddBusyTime(0.010);
            meter.AddDrawCalls(200);
        }
        Assert.Equal(16, meter.FrameMsMedian, 3);
        Assert.Equal(16, meter.FrameMsP95, 3);
        Assert.Equal(3, meter.WorkMsMedian, 3);
        Assert.Equal(200, meter.DrawCallsMedian);
        meter.AddFrameTime(0.040);
        Assert.Equal(40, meter.FrameMsP95, 3);
    }
}
