/*
 * Builds timelines out of tweens, intervals and callbacks, steps the runtime, and checks values
 * and the order of reports at chosen frames. Sixty frames make one second, so a frame count
 * divided by 60 gives the place on the timeline, before loops, delay or ease are applied.
 * Appending places a step at the end, joining places it beside the last appended one, and
 * inserting names a time. A sequence is put together before its first frame; from then on it owns
 * its children, runs them and ends them. Order is observed by letting callbacks add words to a
 * list that is compared as a whole.
 */
using System.Numerics;
using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Tests.Tweens;

public class SequenceTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The new object stands at the origin, which the expected values below take as the start of a
    /// move.
    /// </summary>
    private static Transform NewTransform(string name = "t") => new GameObject(name).Transform;

    /// <summary>
    /// The second move must read its start when its turn comes. At frame 90 it is half way from 5
    /// to 0, hence 2.5; a start read when the tween was made would be 0 and x would already be
    /// there.
    /// </summary>
    [Theory]
    [InlineData(30, 2.5f)]
    [InlineData(60, 5f)]
    [InlineData(90, 2.5f)]
    [InlineData(120, 0f)]
    public void Appended_tweens_play_one_after_another_each_starting_where_the_last_ended(int frames, float expectedX)
    {
        var t = NewTransform();
        Tween.Sequence()
            .Append(t.MoveX(5f, 1f).SetEase(Ease.Linear))
            .Append(t.MoveX(0f, 1f).SetEase(Ease.Linear));
        _rt.StepFrames(frames);
        Assert.Equal(expectedX, t.Position.X, 3);
    }

    [Fact]
    public void Joined_tweens_start_with_the_last_appended_one_and_inserts_at_their_time()
    {
        var t = NewTransform();
        var s = Tween.Sequence()
            .AppendInterval(1f)
            .Append(t.MoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(t.MoveY(2f, 2f).SetEase(Ease.Linear))
            .Insert(0.5f, t.MoveZ(3f, 1f).SetEase(Ease.Linear));
        // The x move fills seconds 1 to 2, the joined y move 1 to 3 and the inserted z move 0.5 to
        // 1.5, so the joined tween sets the length.
        Assert.Equal(3f, s.Duration);
        _rt.StepFrames(60);
        Assert.Equal(0f, t.Position.X, 5);
        Assert.Equal(0f, t.Position.Y, 5);
        Assert.Equal(1.5f, t.Position.Z, 5);
        // At 1.5 seconds x is half way to 1, y has done a quarter of its way to 2, and z has just
        // arrived.
        _rt.StepFrames(30);
        Assert.Equal(0.5f, t.Position.X, 3);
        Assert.Equal(0.5f, t.Position.Y, 3);
        Assert.Equal(3f, t.Position.Z, 3);
        _rt.StepFrames(90);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.Position);
    }

    [Fact]
    public void Prepending_an_interval_shifts_everything_already_placed()
    {
        var box = new Box();
        int calls = 0;
        var s = Tween.Sequence()
            .Append(TweenTestKit.Linear(box))
            .InsertCallback(0f, () => calls++)
            .PrependInterval(0.5f);
        // Half a second is added in front of a one-second tween. The callback inserted at 0 moves
        // along with the tween, so both now begin at 0.5 seconds.
        Assert.Equal(1.5f, s.Duration);
        _rt.StepFrames(29);
        Assert.Equal(0, calls);
        Assert.Equal(0f, box.Value);
        // Frame 60 is one second in, which leaves half a second of the tween played.
        _rt.StepFrames(31);
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void Callbacks_and_tween_completions_come_in_timeline_order()
    {
        var box = new Box();
        var order = new List<string>();
        // The times are 0 for the first callback, 0 to 1 for the first tween, 1 for the next
        // callback and 1 to 2 for the second tween. The inserted callbacks are added last but take
        // their place by time. At a shared time, a tween that ends there completes before the
        // callback placed after it.
        Tween.Sequence()
            .AppendCallback(() => order.Add("start"))
            .Append(TweenTestKit.Linear(box).OnComplete(() => order.Add("first tween done")))
            .AppendCallback(() => order.Add("after first"))
            .Append(TweenTestKit.Linear(box, to: 0f).OnComplete(() => order.Add("second tween done")))
            .InsertCallback(0.5f, () => order.Add("half way"))
            .InsertCallback(1.5f, () => order.Add("one and a half"))
            .OnComplete(() => order.Add("sequence done"));
        _rt.StepFrames(1);
        // A callback at time 0 waits for the first frame and does not run while the sequence is
        // being built.
        Assert.Equal(new[] { "start" }, order);
        _rt.StepFrames(200);
        Assert.Equal(new[]
        {
            "start", "half way", "first tween done", "after first", "one and a half", "second tween done", "sequence done",
        }, order);
    }

    [Fact]
    public void Completing_a_sequence_plays_everything_left_in_order_at_once()
    {
        var t = NewTransform();
        var order = new List<string>();
        var s = Tween.Sequence()
            .Append(t.MoveX(5f, 1f))
            .AppendCallback(() => order.Add($"x={t.Position.X}"))
            .Append(t.MoveX(-1f, 1f))
            .Join(t.Scale(2f, 0.5f))
            .AppendCallback(() => order.Add("end"))
            .OnComplete(() => order.Add("complete"));
        _rt.StepFrames(10);
        s.Kill(complete: true);
        // Reading x=5 inside the callback shows that the steps are played through one by one: the
        // first move has landed and the second has not yet pulled x on to -1.
        Assert.Equal(new[] { "x=5", "end", "complete" }, order);
        Assert.Equal(-1f, t.Position.X);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.False(s.IsActive);
        Assert.Equal(0, _rt.Tweens().ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Incremental)] // on a sequence, incremental replays the same way
    public void A_restarting_sequence_replays_its_callbacks_every_loop(LoopType loopType)
    {
        var t = NewTransform();
        var order = new List<string>();
        Tween.Sequence()
            .AppendCallback(() => order.Add("begin"))
            .Append(t.MoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => order.Add("end"))
            .SetLoops(3, loopType)
            .OnStepComplete(() => order.Add("loop"))
            .OnComplete(() => order.Add("complete"));
        // One loop lasts 30 frames, so frame 45 is the middle of the second and x is back at 0.5.
        _rt.StepFrames(45);
        Assert.Equal(0.5f, t.Position.X, 3); // second loop, from the start again
        _rt.StepFrames(100);
        Assert.Equal(new[]
        {
            "begin", "end", "loop", "begin", "end", "loop", "begin", "end", "loop", "complete",
        }, order);
        // With either loop type x ends at 1; adding the loops up would have given 3.
        Assert.Equal(1f, t.Position.X);
    }

    /// <summary>
    /// One way takes 120 frames. Frame 150 is half a second into the way back, which is 1.5 seconds
    /// on the timeline, so y is at 0.5 again while x still holds 1. At frame 210 the timeline is
    /// back at 0.5 seconds, and after 240 everything rests at its start.
    /// </summary>
    [Theory]
    [InlineData(30, 0.5f, 0f)]
    [InlineData(90, 1f, 0.5f)]
    [InlineData(150, 1f, 0.5f)]
    [InlineData(210, 0.5f, 0f)]
    [InlineData(300, 0f, 0f)]
    public void A_yoyo_sequence_plays_its_timeline_backwards_on_the_way_back(int frames, float x, float y)
    {
        var t = NewTransform();
        Tween.Sequence()
            .Append(t.MoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.MoveY(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        _rt.StepFrames(frames);
        Assert.Equal(x, t.Position.X, 3);
        Assert.Equal(y, t.Position.Y, 3);
    }

    [Fact]
    public void A_yoyo_sequence_fires_callbacks_as_play_passes_them_both_ways()
    {
        // A callback fires when play arrives on it, never when play leaves it, so none doubles up at a turn.
        var order = new List<string>();
        Tween.Sequence()
            .AppendCallback(() => order.Add("start"))
            .AppendInterval(0.5f)
            .AppendCallback(() => order.Add("middle"))
            .AppendInterval(0.5f)
            .AppendCallback(() => order.Add("end"))
            .SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => order.Add("turn"));
        // Three one-second loops end at frame 180. The frames beyond that would show any callback
        // that fired again after the end.
        _rt.StepFrames(300);
        Assert.Equal(new[]
        {
            "start", "middle", "end", "turn",
            "middle", "start", "turn",
            "middle", "end", "turn",
        }, order);
    }

    [Fact]
    public void A_sequence_ease_shapes_the_whole_timeline()
    {
        var t = NewTransform();
        Tween.Sequence()
            .Append(t.MoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.MoveX(2f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        _rt.StepFrames(60);
        // Half the time has passed; in-quad has covered a quarter of the two seconds.
        Assert.Equal(0.5f, t.Position.X, 3);
    }

    [Fact]
    public void Tweens_inside_a_sequence_belong_to_it()
    {
        var box = new Box();
        var inner = TweenTestKit.Linear(box).SetId("inner");
        var s = Tween.Sequence().AppendInterval(1f).Append(inner);
        var manager = _rt.Tweens();
        // The count includes the child as well as the sequence that owns it.
        Assert.Equal(2, manager.ActiveCount);

        _rt.StepFrames(30);
        Assert.Equal(0f, box.Value); // not run on its own
        // Once owned, a child ignores its own handle's kill and pause, and lookups by id pass it
        // over. Control goes through the sequence, as the pause and the kill further down show.
        inner.Kill();
        inner.Pause();
        Assert.Equal(0, Tween.Kill("inner"));
        Assert.False(Tween.IsTweening("inner"));
        Assert.True(inner.IsActive);

        s.Pause();
        Assert.False(inner.IsPlaying);
        _rt.StepFrames(100);
        Assert.Equal(0f, box.Value);
        s.Play();
        // The 100 paused frames do not count: 30 and 60 make 1.5 seconds, half a second past the
        // interval.
        _rt.StepFrames(60);
        Assert.Equal(0.5f, box.Value, 3);

        s.Kill();
        Assert.False(inner.IsActive);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_has_started()
    {
        var s = Tween.Sequence().AppendInterval(1f);
        // One frame is enough to start the sequence and close it to changes, even though its
        // interval still has most of a second to run.
        _rt.Step();
        var ex = Assert.Throws<InvalidOperationException>(() => s.Append(TweenTestKit.Linear(new Box())));
        Assert.Contains("started", ex.Message);
        Assert.Throws<InvalidOperationException>(() => s.AppendCallback(() => { }));
    }

    /// <summary>
    /// These words select the branch in the test below; "itself" has no case of its own and reaches
    /// the default one.
    /// </summary>
    public static TheoryData<string> BadChildren() => new() { "loops for ever", "already in a sequence", "already playing", "killed", "itself" };

    [Theory]
    [MemberData(nameof(BadChildren))]
    public void A_sequence_refuses_tweens_it_cannot_own(string kind)
    {
        TweenHandle child;
        // A default handle is inactive, which is how the check after the switch tells that no case
        // has made a sequence yet.
        Sequence s = default;
        switch (kind)
        {
            case "loops for ever":
                child = TweenTestKit.Linear(new Box()).SetLoops(-1);
                break;
            case "already in a sequence":
                var t = TweenTestKit.Linear(new Box());
                Tween.Sequence().Append(t);
                child = t;
                break;
            case "already playing":
                var running = TweenTestKit.Linear(new Box());
                // This frame sets the tween running. The receiving sequence must not exist yet,
                // because an empty sequence would complete in the same frame.
                _rt.Step();
                child = running;
                break;
            case "killed":
                var dead = TweenTestKit.Linear(new Box());
                dead.Kill();
                child = dead;
                break;
            default:
                s = Tween.Sequence();
                child = s;
                break;
        }
        if (!s.IsActive) s = Tween.Sequence();
        var ex = Assert.Throws<ArgumentException>(() => s.Append(child));
        // The parameter name ties the exception to the appended tween, so an argument error from
        // elsewhere would not pass.
        Assert.Equal("tween", ex.ParamName);
    }

    [Fact]
    public void A_nested_sequence_replays_with_every_loop_of_its_parent()
    {
        var t = NewTransform();
        var order = new List<string>();
        var inner = Tween.Sequence()
            .AppendCallback(() => order.Add("inner start"))
            .Append(t.MoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => order.Add("inner end"));
        Tween.Sequence()
            .Append(inner)
            .AppendCallback(() => order.Add("outer end"))
            .SetLoops(2);
        Assert.True(inner.IsActive);
        // The outer loop lasts 30 frames, as long as the inner sequence, so frame 45 is the middle
        // of the inner move on its second run.
        _rt.StepFrames(45);
        Assert.Equal(0.5f, t.Position.X, 3);
        _rt.StepFrames(100);
        Assert.Equal(new[] { "inner start", "inner end", "outer end", "inner start", "inner end", "outer end" }, order);
        // The inner handle outlives its first run because the parent may replay it; it dies with
        // the parent.
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void An_empty_sequence_completes_in_its_first_frame()
    {
        int completes = 0;
        var s = Tween.Sequence().OnComplete(() => completes++);
        _rt.Step();
        Assert.Equal(1, completes);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_sequence_delay_runs_before_the_timeline_and_unscaled_sequences_ignore_time_scale()
    {
        var box = new Box();
        // The delay has to run on unscaled time too. With the clock's scale at 0, a scaled delay
        // would never pass and the value at frame 60 would stay 0.
        Tween.Sequence().Append(TweenTestKit.Linear(box)).SetDelay(0.5f).SetUpdate(true);
        _rt.Clock.TimeScale = 0f;
        _rt.StepFrames(29);
        Assert.Equal(0f, box.Value);
        _rt.StepFrames(31);
        Assert.Equal(0.5f, box.Value, 3);
    }

    /// <summary>
    /// The jump sits at 0.5 seconds on a one-second timeline. Frame 75 is on the way back at 0.75
    /// seconds, still after the jump, so x is 3; frame 105 is at 0.25 seconds, before it, so x is 0
    /// again.
    /// </summary>
    [Theory]
    [InlineData(15, 0f)]
    [InlineData(45, 3f)]
    [InlineData(75, 3f)]
    [InlineData(105, 0f)]
    public void An_instant_tween_in_a_yoyo_sequence_is_undone_on_the_way_back(int frames, float expectedX)
    {
        var t = NewTransform();
        Tween.Sequence()
            .AppendInterval(1f)
            .Insert(0.5f, t.MoveX(3f, 0f))
            .SetLoops(2, LoopType.Yoyo);
        _rt.StepFrames(frames);
        Assert.Equal(expectedX, t.Position.X);
    }

    [Fact]
    public void Steps_of_one_sequence_chain_start_values_through_a_restart()
    {
        // Each loop restarts from the first tween's start, not from where the last one ended.
        var t = NewTransform();
        t.Position = new Vector3(1f, 0f, 0f);
        var xs = new List<float>();
        Tween.Sequence()
            .Append(t.MoveX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.MoveX(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnStepComplete(() => xs.Add(t.Position.X));
        // Frame 60 ends the first loop and reports x at 2. Frame 61 is the first of the second
        // loop: a thirtieth of the way from 1 to 4, which is 1.1. Going on from 2 would give about
        // 2.07.
        _rt.StepFrames(61);
        xs.Add(t.Position.X);
        Assert.Equal(2f, xs[0], 3);
        Assert.Equal(1f + 3f / 30f, xs[1], 3);
    }
}
