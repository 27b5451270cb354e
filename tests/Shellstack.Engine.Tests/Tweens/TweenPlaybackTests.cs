/*
 * Checks how a single tween plays over time: delay, ease, loops, pausing, killing, completing, and
 * the order of its callbacks. The test kit's linear tween runs from 0 to 1 in one second unless
 * told otherwise, so at 60 frames a second its value is the frame count over 60. Tweens are held
 * through handles that go stale when the tween dies, and later calls on a stale handle are
 * ignored. The settings are chained before the first frame, and most take effect only once the
 * runtime steps.
 */
using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Tests.Tweens;

public class TweenPlaybackTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.25f)]
    [InlineData(30, 0.5f)]
    [InlineData(45, 0.75f)]
    [InlineData(60, 1f)]
    [InlineData(90, 1f)]
    public void A_linear_tween_follows_the_fixed_clock(int frames, float expected)
    {
        var box = new Box();
        TweenTestKit.Linear(box);
        _rt.StepFrames(frames);
        Assert.Equal(expected, box.Value, 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var box = new Box();
        Tween.Value(0f, 1f, 1f, v => box.Value = v);
        _rt.StepFrames(30);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), box.Value, 4);
        // Out-quad at one half is 1 - 0.5 * 0.5. The fixed number keeps the test from merely
        // comparing the ease function with itself.
        Assert.Equal(0.75f, box.Value, 4);
    }

    [Fact]
    public void A_getter_tween_reads_its_start_when_its_delay_has_run_out()
    {
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _rt.StepFrames(15);
        Assert.Equal(0f, value);
        value = 4f; // changed by something else during the delay
        // Fifteen frames use up the delay and 30 reach the middle. From 4 to 10 that is 7; a start
        // read when the tween was made would give 5.
        _rt.StepFrames(15 + 30);
        Assert.Equal(7f, value, 3);
    }

    [Fact]
    public void Completion_fires_once_then_the_tween_dies_and_its_handle_goes_stale()
    {
        var box = new Box();
        var order = new List<string>();
        var t = TweenTestKit.Linear(box)
            .OnUpdate(() => order.Add("update"))
            .OnStepComplete(() => order.Add("step"))
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        Assert.True(t.IsActive);
        _rt.StepFrames(59);
        Assert.True(t.IsPlaying);
        // Nothing but updates so far, one a frame. The 60th frame adds its own update and then the
        // three closing reports.
        Assert.Equal(59, order.Count);
        _rt.StepFrames(100);
        Assert.Equal(new[] { "update", "step", "complete", "kill" }, order.Skip(59));
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, _rt.Tweens().ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        var box = new Box();
        int completes = 0;
        var t = TweenTestKit.Linear(box, to: 8f).OnComplete(() => completes++);
        _rt.StepFrames(10);
        t.Kill(complete: true);
        Assert.Equal(8f, box.Value);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
        // The handle is stale by now, so this second kill neither moves the value nor completes
        // again.
        t.Kill(complete: true);
        _rt.StepFrames(100);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_where_it_was()
    {
        var box = new Box();
        int completes = 0, kills = 0;
        var t = TweenTestKit.Linear(box).OnComplete(() => completes++).OnKill(() => kills++);
        _rt.StepFrames(30);
        t.Kill();
        _rt.StepFrames(60);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.Equal(0, completes);
        // A plain kill still reports the kill, though not a completion.
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_lands_on_the_end()
    {
        float value = 3f;
        int completes = 0;
        var t = Tween.To(() => value, v => value = v, 5f, 1f).SetDelay(2f).OnComplete(() => completes++);
        _rt.StepFrames(5);
        // Five frames are far short of the two-second delay, so the tween has not begun.
        // Completing skips the rest of the delay and the whole run.
        t.Complete();
        Assert.Equal(5f, value);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// At frame 30 a half-second delay has just run out with no time left over, so the value is
    /// still 0. Movement is counted from there: frame 60 is half way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, 0f)]
    [InlineData(0.5f, 30, 0f)]
    [InlineData(0.5f, 60, 0.5f)]
    [InlineData(1f, 90, 0.5f)]
    [InlineData(1f, 120, 1f)]
    public void Nothing_moves_until_the_delay_has_passed(float delay, int frames, float expected)
    {
        var box = new Box();
        TweenTestKit.Linear(box).SetDelay(delay);
        _rt.StepFrames(frames);
        Assert.Equal(expected, box.Value, 4);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Only_unscaled_tweens_run_while_time_is_stopped(bool ignoreTimeScale, float expected)
    {
        var box = new Box();
        TweenTestKit.Linear(box).SetUpdate(ignoreTimeScale);
        _rt.Clock.TimeScale = 0f;
        _rt.StepFrames(30);
        Assert.Equal(expected, box.Value, 4);
    }

    [Fact]
    public void A_scaled_tween_at_half_speed_takes_twice_as_long()
    {
        var box = new Box();
        bool done = false;
        TweenTestKit.Linear(box).OnComplete(() => done = true);
        _rt.Clock.TimeScale = 0.5f;
        _rt.StepFrames(60);
        Assert.Equal(0.5f, box.Value, 4);
        // At half speed the end falls on frame 120, so after 119 frames the tween must still be
        // running.
        _rt.StepFrames(59);
        Assert.False(done);
        _rt.StepFrames(1);
        Assert.True(done);
    }

    /// <summary>
    /// One second is 60 frames on the unscaled clock whatever the scale, but 30 at double speed on
    /// the scaled one. On the scaled clock at scale 0 even 600 frames bring the call no nearer.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 60, true)]
    [InlineData(true, 0f, 59, false)]
    [InlineData(false, 0f, 600, false)]
    [InlineData(false, 1f, 60, true)]
    [InlineData(false, 2f, 30, true)]
    public void Delayed_calls_run_on_unscaled_time_unless_asked(bool unscaled, float timeScale, int frames, bool fired)
    {
        int calls = 0;
        if (unscaled) Tween.DelayedCall(1f, () => calls++);
        else Tween.DelayedCall(1f, () => calls++, ignoreTimeScale: false);
        _rt.Clock.TimeScale = timeScale;
        _rt.StepFrames(frames);
        Assert.Equal(fired ? 1 : 0, calls);
        _rt.Clock.TimeScale = 1f;
        // A call that was still waiting fires within these frames, and one that has fired must not
        // fire again, so both cases end at one.
        _rt.StepFrames(120);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_the_first_frame()
    {
        var box = new Box();
        int completes = 0;
        Tween.Value(0f, 3f, 0f, v => box.Value = v).OnComplete(() => completes++);
        _rt.Step();
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Frame 75 is a quarter into the second loop: restart gives 0.25, yoyo comes back from 1 to
    /// 0.75, and incremental adds a whole loop for 1.25. Once finished, yoyo rests at 1 after an
    /// odd number of loops and at 0 after an even one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 75, 0.25f)]
    [InlineData(LoopType.Yoyo, 3, 75, 0.75f)]
    [InlineData(LoopType.Incremental, 3, 75, 1.25f)]
    [InlineData(LoopType.Restart, 3, 150, 0.5f)]
    [InlineData(LoopType.Yoyo, 3, 150, 0.5f)]
    [InlineData(LoopType.Yoyo, 3, 135, 0.25f)]
    [InlineData(LoopType.Incremental, 3, 150, 2.5f)]
    [InlineData(LoopType.Restart, 3, 400, 1f)]
    [InlineData(LoopType.Yoyo, 3, 400, 1f)]
    [InlineData(LoopType.Yoyo, 2, 400, 0f)]
    [InlineData(LoopType.Incremental, 3, 400, 3f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType loopType, int loops, int frames, float expected)
    {
        var box = new Box();
        TweenTestKit.Linear(box).SetLoops(loops, loopType);
        _rt.StepFrames(frames);
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_on_the_way_back()
    {
        var box = new Box();
        Tween.Value(0f, 1f, 1f, v => box.Value = v).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        _rt.StepFrames(60 + 15);
        // Fifteen frames back from the end, the ease is read at 0.75, which gives 0.5625. Easing
        // the return afresh from its own start would give 0.9375.
        Assert.Equal(Easing.Evaluate(Ease.InQuad, 0.75f), box.Value, 3);
    }

    [Fact]
    public void Every_loop_end_is_reported_and_completion_comes_once_after_the_last()
    {
        var box = new Box();
        var order = new List<string>();
        TweenTestKit.Linear(box, duration: 0.5f).SetLoops(3)
            .OnStepComplete(() => order.Add("step"))
            .OnComplete(() => order.Add("complete"));
        _rt.StepFrames(300);
        Assert.Equal(new[] { "step", "step", "step", "complete" }, order);
    }

    [Fact]
    public void A_tween_looping_for_ever_never_completes()
    {
        var box = new Box();
        int steps = 0, completes = 0;
        var t = TweenTestKit.Linear(box).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Twenty whole loops and half of another. The 21st plays forwards, so the value is on its
        // way up at 0.5.
        _rt.StepFrames(60 * 20 + 30);
        Assert.True(t.IsActive);
        Assert.Equal(20, steps);
        Assert.Equal(0, completes);
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void Completing_a_tween_that_loops_for_ever_ends_its_current_loop()
    {
        var box = new Box();
        int completes = 0;
        var t = TweenTestKit.Linear(box).SetLoops(-1, LoopType.Incremental).OnComplete(() => completes++);
        _rt.StepFrames(90);
        t.Complete();
        // An endless tween has no last loop to jump to. It was half way through its second, at
        // 1.5, and ends where that loop would, at 2.
        Assert.Equal(2f, box.Value, 4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The value starts at 2 and the argument is 5. Relative turns the far end into 7, and from
    /// swaps the ends, so the tween runs back to 2. The rows at frame 0 show that from writes the
    /// far end at once, before any frame.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 2f)]
    [InlineData(false, false, 60, 5f)]
    [InlineData(true, false, 0, 5f)]
    [InlineData(true, false, 30, 3.5f)]
    [InlineData(true, false, 60, 2f)]
    [InlineData(false, true, 60, 7f)]
    [InlineData(true, true, 0, 7f)]
    [InlineData(true, true, 60, 2f)]
    public void From_and_relative_pick_start_and_end(bool from, bool relative, int frames, float expected)
    {
        float value = 2f;
        var t = Tween.To(() => value, v => value = v, 5f, 1f).SetEase(Ease.Linear);
        if (relative) t.SetRelative();
        if (from) t.From();
        _rt.StepFrames(frames);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Relative_set_after_from_still_counts()
    {
        float value = 2f;
        Tween.To(() => value, v => value = v, 5f, 1f).SetEase(Ease.Linear).From().SetRelative();
        // Asking for relative after from moves the value already written. It is counted from the
        // first reading, 2 + 5; adding to the 5 that from had just written would give 10.
        Assert.Equal(7f, value);
        _rt.StepFrames(60);
        Assert.Equal(2f, value);
    }

    [Fact]
    public void From_on_a_value_tween_plays_to_from_its_end()
    {
        var box = new Box();
        Tween.Value(1f, 4f, 1f, v => box.Value = v).SetEase(Ease.Linear).From();
        // Shows the direction, since the middle checked below is 2.5 whichever way the tween runs.
        Assert.Equal(4f, box.Value);
        _rt.StepFrames(30);
        Assert.Equal(2.5f, box.Value, 4);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_resumes_where_it_was()
    {
        var box = new Box();
        bool done = false;
        var t = TweenTestKit.Linear(box).OnComplete(() => done = true);
        _rt.StepFrames(30);
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        _rt.StepFrames(100);
        Assert.Equal(0.5f, box.Value, 4);
        t.Play();
        // With the 30 frames before the pause this makes 59, so the 100 paused frames have not
        // been counted.
        _rt.StepFrames(29);
        Assert.False(done);
        _rt.StepFrames(1);
        Assert.True(done);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_object()
    {
        var manager = _rt.Tweens();
        var first = TweenTestKit.Linear(new Box());
        first.Kill();
        _rt.Step(); // the killed tween goes back to its pool
        int pooled = manager.PooledCount;
        var box = new Box();
        bool done = false;
        var second = TweenTestKit.Linear(box).OnComplete(() => done = true);
        // The new tween came out of the pool, so the old handle may now refer to an object that is
        // in use again.
        Assert.Equal(pooled - 1, manager.PooledCount);

        first.Pause();
        // Each of these settings would show in the second tween: a delay or another ease in its
        // value at half time, endless loops or the throwing callback in its completion.
        first.SetDelay(5f).SetEase(Ease.InExpo).SetLoops(-1).OnComplete(() => throw new InvalidOperationException());
        first.Kill();
        first.Complete();
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        // Handles are told apart by more than the object behind them.
        Assert.NotEqual(first, second);

        _rt.StepFrames(30);
        Assert.Equal(0.5f, box.Value, 4);
        _rt.StepFrames(30);
        Assert.True(done);
    }

    [Fact]
    public void A_default_handle_is_inactive_and_harmless()
    {
        Tweener none = default;
        Assert.False(none.IsActive);
        // Setters on an inactive handle still return a handle, so chains written without a check
        // keep working.
        none.SetEase(Ease.InBack).Pause().Kill(complete: true);
        Assert.Equal(0f, none.Duration);
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_during_the_tick()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // Declared before the callback that captures them; they are filled in by the time the 30th
        // update comes.
        Tweener tb = default;
        Tweener tc = default;
        int aUpdates = 0;
        // a kills b (later in the run order) and itself on its 30th update, and starts c.
        var ta = TweenTestKit.Linear(a).OnUpdate(() =>
        {
            if (++aUpdates != 30) return;
            tb.Kill();
            tc = TweenTestKit.Linear(c);
            // Killed by id because the handle is still being assigned by the expression that holds
            // this callback.
            Tween.Kill("a");
        }).SetId("a");
        tb = TweenTestKit.Linear(b);
        _rt.StepFrames(30);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        Assert.Equal(0.5f, a.Value, 4);
        // The second tween moved in 29 frames. On the 30th the first one killed it before its turn
        // came.
        Assert.Equal(29f / 60f, b.Value, 4);
        Assert.Equal(0f, c.Value); // started during the tick: first moves next frame
        _rt.StepFrames(60);
        Assert.Equal(1f, c.Value);
        Assert.False(tc.IsActive);
        // No update follows the one in which the tween killed itself, even though 60 more frames
        // have run.
        Assert.Equal(30, aUpdates);
    }

    [Fact]
    public void A_tween_completing_itself_from_its_own_update_completes_once()
    {
        var box = new Box();
        int completes = 0, updates = 0;
        Tweener t = default;
        // The third update completes the tween from inside its own callback. The remaining frames
        // would reveal a second completion or any further movement.
        t = TweenTestKit.Linear(box, to: 2f).OnUpdate(() => { if (++updates == 3) t.Complete(); }).OnComplete(() => completes++);
        _rt.StepFrames(10);
        Assert.Equal(2f, box.Value);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_throwing_callback_stops_only_its_own_tween_and_is_logged()
    {
        var bad = new Box();
        var good = new Box();
        var t = TweenTestKit.Linear(bad).OnUpdate(() => throw new InvalidOperationException("boom")).SetId("bad one");
        TweenTestKit.Linear(good);
        _rt.StepFrames(30);
        // The exception ends the tween on its first update and does not reach the caller of the
        // step, so the other tween keeps its pace.
        Assert.False(t.IsActive);
        Assert.Equal(0.5f, good.Value, 4);
        // The log entry has to carry both the tween's id and the exception's message, so that the
        // failing callback can be traced.
        Assert.Contains(_rt.LogRecords, r => r.Level == LogLevel.Error && r.Message.Contains("bad one") && r.Message.Contains("boom"));
    }

    [Fact]
    public void Elapsed_and_duration_describe_progress()
    {
        var t = TweenTestKit.Linear(new Box(), duration: 2f).SetLoops(2).SetDelay(0.5f);
        // Three seconds less the half-second delay leave 2.5 elapsed: one whole loop of two
        // seconds and a quarter of the next. Elapsed runs on across loops, while the duration
        // describes a single one.
        _rt.StepFrames(30 + 150);
        Assert.Equal(2f, t.Duration);
        Assert.Equal(0.5f, t.Delay);
        Assert.Equal(2.5f, t.Elapsed, 3);
        Assert.Equal(1, t.CompletedLoops);
    }
}
