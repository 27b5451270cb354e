/*
 * Checks the countdown timers that TimerManager makes and steps once per frame. The constructor
 * sets up a runtime with one manager, and the tests then create timers through the static
 * GenerateTimer and advance frames by hand. A timer has to be started, counts down while active,
 * and goes back to inactive with a full delay when it completes or is stopped. As the manager's
 * timer list is reached statically, the last tests cover what happens to it when a manager is
 * replaced or a timer is added in mid-frame.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Obstacles;
using Timer = Shellstack.Game.Obstacles.Timer;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a runtime.
    /// </summary>
    private readonly Runtime _rt = new();

    public TimerTests()
    {
        // GameObject is given no runtime, so the one to use must be current before the manager is
        // created.
        _rt.MakeCurrent();
        new GameObject("Timers").AddComponent<TimerManager>();
    }

    public void Dispose() => _rt.Dispose();

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _rt.Step();
    }

    /// <summary>
    /// Returns the 1-based number of the frame after which the condition holds, or -1 if max frames
    /// pass first. It steps before it checks, so a condition that already holds still gives 1.
    /// </summary>
    private int FramesUntil(Func<bool> done, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            _rt.Step();
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void A_timer_completes_in_the_first_frame_that_starts_with_no_time_left_and_re_arms()
    {
        int completed = 0;
        var timer = TimerManager.GenerateTimer(0.5f, () => completed++, null);
        Assert.False(timer.IsActive);
        _rt.Step(); // the manager's first frame
        timer.StartTimer();
        // 0.5 s is 30 frames of counting down, then one more frame to notice.
        Assert.Equal(31, FramesUntil(() => completed == 1));
        Assert.False(timer.IsActive);
        Assert.Equal(0.5f, timer.CurrentDelay);
        // Re-armed does not mean restarted: a second without StartTimer brings no further
        // completion.
        Step(60);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Stop_re_arms_and_calls_back_pause_keeps_the_time_left()
    {
        int stopped = 0, completed = 0;
        var timer = TimerManager.GenerateTimer(1f, () => completed++, () => stopped++);
        timer.StartTimer();
        Step(30);
        timer.PauseTimer();
        // About half of the 60 frames are used up here; the exact comparison after 30 more shows
        // that a paused timer loses nothing.
        float left = timer.CurrentDelay;
        Step(30);
        Assert.Equal(left, timer.CurrentDelay);
        // Stopping from the paused state still calls back and restores the full second, without
        // counting as a completion.
        timer.StopTimer();
        Assert.Equal(1, stopped);
        Assert.Equal(1f, timer.CurrentDelay);
        Assert.False(timer.IsActive);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_timer_with_bounds_draws_a_new_delay_in_them_after_each_completion_and_stop()
    {
        // The larger bound comes first in this overload; every delay drawn must lie from 1 to 3
        // seconds.
        var timer = TimerManager.GenerateTimer(3f, 1f, null, null);
        var seen = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            Assert.InRange(timer.DesiredDelay, 1f, 3f);
            seen.Add(timer.DesiredDelay);
            // Even rounds stop a timer that is not running, odd rounds let it complete; 400 frames
            // are ample, as 3 seconds take about 181.
            if (i % 2 == 0) timer.StopTimer();
            else
            {
                timer.StartTimer();
                FramesUntil(() => !timer.IsActive, 400);
            }
        }
        // A delay that stayed fixed would leave one value in the set; asking for more than 10 out
        // of 20 leaves room for repeats.
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void A_new_manager_drops_the_timers_of_the_scene_before()
    {
        int completed = 0;
        var old = TimerManager.GenerateTimer(0.1f, () => completed++, null);
        old.StartTimer();
        // Creating the second manager empties the list at once, with no frame in between. The old
        // timer needs about 7 frames, so 30 would be enough to show it still running.
        new GameObject("NextScene").AddComponent<TimerManager>();
        Assert.Equal(0, TimerManager.TimerCount);
        Step(30);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_timer_made_during_the_frames_walk_is_first_stepped_next_frame()
    {
        Timer? late = null;
        // With a delay of 0 a started timer completes the first time it is stepped, so the
        // callback adds the second timer while the manager is going through its timers.
        var first = TimerManager.GenerateTimer(0f, () => late = TimerManager.GenerateTimer(0f, null, null), null);
        first.StartTimer();
        _rt.Step(); // first completes and makes the late one
        Assert.NotNull(late);
        late!.StartTimer();
        Assert.True(late.IsActive);
        // One step is enough to finish a zero delay, so turning inactive here proves that the late
        // timer has joined the walk.
        _rt.Step();
        Assert.False(late.IsActive);
    }
}
