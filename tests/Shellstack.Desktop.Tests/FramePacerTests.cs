using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop.Tests;

public sealed class FramePacerTests
{
    private const double Step = GameClock.FixedStep;

    [Theory]
    // display at 60 Hz, with jitter: one step a frame
    [InlineData(new[] { Step, Step * 1.03, Step * 0.97, Step }, new[] { 1, 1, 1, 1 })]
    // display at 120 Hz: a step every other frame
    [InlineData(new[] { Step / 2, Step / 2, Step / 2, Step / 2 }, new[] { 0, 1, 0, 1 })]
    // display at 30 Hz: two steps a frame
    [InlineData(new[] { Step * 2, Step * 2 }, new[] { 2, 2 })]
    // a long hitch runs one step, not a burst of catch-up
    [InlineData(new[] { Step, 0.5, Step }, new[] { 1, 1, 1 })]
    // a slow machine is capped and drops the debt
    [InlineData(new[] { 0.09, Step }, new[] { FramePacer.MaxStepsPerFrame, 1 })]
    public void Real_frame_times_become_whole_fixed_steps(double[] frames, int[] expected)
    {
        var pacer = new FramePacer(fixedPacing: false);
        var got = new int[frames.Length];
        for (int i = 0; i < frames.Length; i++) got[i] = pacer.StepsFor(frames[i]);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_counted_run_takes_one_step_a_frame_and_never_asks_for_a_pause()
    {
        var pacer = new FramePacer(fixedPacing: true);
        Assert.Equal(1, pacer.StepsFor(0.5));
        Assert.Equal(1, pacer.StepsFor(Step / 4));
        Assert.False(pacer.FocusLost(false));
        Assert.False(pacer.PadLost(true));
        Assert.False(pacer.PadLost(false));
    }

    [Fact]
    public void Losing_the_focus_or_the_pad_asks_for_a_pause_once()
    {
        var pacer = new FramePacer(fixedPacing: false, focused: true);
        Assert.False(pacer.FocusLost(true));
        Assert.True(pacer.FocusLost(false));
        Assert.False(pacer.FocusLost(false));
        Assert.False(pacer.FocusLost(true));
        Assert.True(pacer.FocusLost(false));

        // No pad yet: nothing to lose. Plugged in, then pulled out: one request.
        Assert.False(pacer.PadLost(false));
        Assert.False(pacer.PadLost(true));
        Assert.True(pacer.PadLost(false));
        Assert.False(pacer.PadLost(false));
    }

    [Fact]
    public void The_frame_cap_is_the_one_the_project_services_set()
    {
        var data = Path.Combine(Path.GetTempPath(), "shellstack-pacer-" + Guid.NewGuid().ToString("N"));
        var runtime = GameBootstrap.Start(new LaunchOptions
        {
            DataDirectory = data,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
        });
        try
        {
            var pacer = new FramePacer(fixedPacing: false);
            Assert.True(pacer.TakeFrameRateChange(runtime.Clock, out int fps));
            Assert.Equal(60, fps);
            Assert.False(pacer.TakeFrameRateChange(runtime.Clock, out _));
            runtime.Clock.TargetFrameRate = -1;
            Assert.True(pacer.TakeFrameRateChange(runtime.Clock, out fps));
            Assert.Equal(0, fps);
        }
        finally
        {
            runtime.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }
}
