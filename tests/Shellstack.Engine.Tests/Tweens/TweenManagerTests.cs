/*
 * Exercises the system behind the tweens: finding and killing them by target, id or owner, pooling
 * finished ones, and dropping those whose scene objects are gone. Tween's static calls go to the
 * manager of the current runtime, so the runtime field must exist before a test makes anything.
 * Destroying an object takes effect at the end of a frame, and its tweens are dropped when the
 * manager next runs, which is why those tests step twice. The active count changes at once on a
 * kill, while pooled tweens are counted apart.
 */
using System.Numerics;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tests.Tweens;

public class TweenManagerTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void The_manager_is_one_system_per_runtime_stepped_after_components()
    {
        var manager = Tween.Manager;
        Assert.Same(manager, _rt.GetSystem<TweenManager>());
        Assert.Equal(100, manager.Order);
        // A new runtime becomes current as it is created, so the static property now leads to its
        // manager instead.
        using var other = new Runtime();
        Assert.NotSame(manager, Tween.Manager);
        // Makes the test's own runtime current again before the other one is disposed at the end
        // of the method.
        _rt.MakeCurrent();
    }

    /// <summary>
    /// Starts a tween in its first update and samples it in its second. The second update comes
    /// before that frame's tween step, so the sample holds what the first frame alone has moved.
    /// </summary>
    private sealed class StartsTweenInUpdate : Component
    {
        public Box Box { get; } = new();
        /// <summary>
        /// Starts at -1, which the tween from 0 to 1 cannot produce, so a second update that never
        /// ran would show.
        /// </summary>
        public float SeenAtNextUpdate = -1f;
        private int _frames;

        protected override void OnUpdate()
        {
            _frames++;
            if (_frames == 1) TweenTestKit.Linear(Box);
            else if (_frames == 2) SeenAtNextUpdate = Box.Value;
        }
    }

    [Fact]
    public void A_tween_started_in_a_component_update_moves_in_the_same_frame()
    {
        var c = new GameObject("starter").AddComponent<StartsTweenInUpdate>();
        _rt.StepFrames(2);
        // One frame's worth. Had the tween waited for the next frame, the sample would be 0.
        Assert.Equal(1f / 60f, c.SeenAtNextUpdate, 5);
    }

    public static TheoryData<string> Selectors() => new() { "target", "id", "owner" };

    [Theory]
    [MemberData(nameof(Selectors))]
    public void Kill_by_target_id_or_owner_stops_only_the_matching_tweens(string selector)
    {
        var target = new GameObject("target").Transform;
        var owner = new GameObject("owner");
        var byTarget = target.MoveX(5f, 1f);
        var byId = TweenTestKit.Linear(new Box()).SetId("the id");
        var byOwner = TweenTestKit.Linear(new Box()).SetOwner(owner);
        var bystander = TweenTestKit.Linear(new Box()).SetId("other");

        int killed = selector switch
        {
            "target" => Tween.Kill(target),
            "id" => Tween.Kill("the id"),
            _ => Tween.KillOwner(owner),
        };

        Assert.Equal(1, killed);
        // The tween picked by the selector is dead and the others live on. The bystander has an id
        // too, so a match on merely having one would show.
        Assert.Equal(selector != "target", byTarget.IsActive);
        Assert.Equal(selector != "id", byId.IsActive);
        Assert.Equal(selector != "owner", byOwner.IsActive);
        Assert.True(bystander.IsActive);
        Assert.Equal(3, Tween.Manager.ActiveCount);
    }

    [Fact]
    public void Ids_match_by_value_so_boxed_numbers_work()
    {
        // Each call boxes its own 7, so comparing references would find nothing.
        var t = TweenTestKit.Linear(new Box()).SetId(7);
        Assert.True(Tween.IsTweening(7));
        Assert.Equal(0, Tween.Kill(8));
        Assert.Equal(1, Tween.Kill(7));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_with_complete_lands_every_tween_on_its_end()
    {
        var t = new GameObject("t").Transform;
        int completes = 0;
        t.MoveX(5f, 1f).OnComplete(() => completes++);
        t.Scale(3f, 2f).OnComplete(() => completes++);
        // Both tweens are still under way, with lengths of one and two seconds, so each has to
        // jump to its own end.
        _rt.StepFrames(10);
        Assert.Equal(2, Tween.Kill(t, complete: true));
        Assert.Equal(5f, t.Position.X);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(2, completes);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void Is_tweening_holds_while_a_tween_lives_even_paused()
    {
        var t = new GameObject("t").Transform;
        var tw = t.MoveY(1f, 0.5f);
        Assert.True(Tween.IsTweening(t));
        tw.Pause();
        Assert.True(Tween.IsTweening(t));
        tw.Play();
        _rt.StepFrames(30);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void Kill_all_stops_everything_and_counts_what_it_stopped()
    {
        for (int i = 0; i < 5; i++) TweenTestKit.Linear(new Box());
        Tween.Sequence().Append(TweenTestKit.Linear(new Box())).Join(TweenTestKit.Linear(new Box()));
        Assert.Equal(8, Tween.Manager.ActiveCount);
        // Five loose tweens, one sequence and its two children make eight active. The kill counts
        // the sequence as one and leaves out its children, hence six, yet none of the eight stays
        // active.
        Assert.Equal(6, Tween.KillAll());
        Assert.Equal(0, Tween.Manager.ActiveCount);
        _rt.StepFrames(2);
        Assert.Equal(0, Tween.Manager.ActiveCount);
    }

    [Fact]
    public void Finished_tweens_are_reused_rather_than_made_again()
    {
        var manager = Tween.Manager;
        manager.SetCapacity(7812, 780);
        Assert.Equal(7812, manager.TweenCapacity);
        Assert.Equal(780, manager.SequenceCapacity);
        for (int i = 0; i < 50; i++) TweenTestKit.Linear(new Box(), duration: 0.1f);
        Tween.Sequence().AppendInterval(0.1f);
        // A length of 0.1 seconds is six frames, so after ten the 50 tweens and the sequence are
        // finished and back in the pool.
        _rt.StepFrames(10);
        Assert.Equal(51, manager.PooledCount);
        for (int i = 0; i < 50; i++) TweenTestKit.Linear(new Box(), duration: 0.1f);
        Tween.Sequence().AppendInterval(0.1f);
        // The second batch matches the first in kind and number and so empties the pool exactly.
        // Anything made anew would leave some behind.
        Assert.Equal(0, manager.PooledCount);
        Assert.Equal(51, manager.ActiveCount);
    }

    [Fact]
    public void Prewarmed_pools_hand_out_tweens_without_allocating()
    {
        var manager = Tween.Manager;
        manager.Prewarm(8, 2);
        // The count comes to four for each tween asked for and two for each sequence, 36 here.
        Assert.Equal(4 * 8 + 2 * 2, manager.PooledCount);
        var movers = new Transform[8];
        for (int i = 0; i < movers.Length; i++) movers[i] = new GameObject("mover " + i).Transform;
        // Runs before the measurement so that the cost of a first call is not counted. The
        // transforms and their names are made earlier for the same reason.
        movers[0].LocalMoveX(1f, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < movers.Length; i++) movers[i].LocalMoveX(1f, 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The eight moves took one pooled tween each, the unmeasured first one included, leaving
        // 28.
        Assert.Equal(4 * 8 + 2 * 2 - 8, manager.PooledCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.Prewarm(-1, 0));
    }

    [Fact]
    public void Capacity_cannot_be_negative()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Manager.SetCapacity(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Manager.SetCapacity(0, -1));
    }

    public static TheoryData<string> DeadLinks() => new() { "transform target", "component target", "game object target", "owner" };

    [Theory]
    [MemberData(nameof(DeadLinks))]
    public void A_tween_whose_scene_object_died_is_dropped_silently(string link)
    {
        var go = new GameObject("doomed");
        var image = go.AddComponent<Image>();
        int callbacks = 0;
        var values = new List<float>();
        // Ties a tween to the same doomed object in four ways: by transform, by component, by game
        // object, and by an owner that is one of its components.
        Tweener t = link switch
        {
            "transform target" => go.Transform.MoveX(5f, 1f),
            "component target" => image.FillAmountTo(0f, 1f),
            "game object target" => Tween.Value(0f, 1f, 1f, values.Add).SetTarget(go),
            _ => Tween.Value(0f, 1f, 1f, values.Add).SetOwner(image),
        };
        // The three callbacks share one counter, so an unwanted completion or kill report would
        // raise it as surely as an update.
        t.OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        _rt.StepFrames(10);
        GameObject.Destroy(go);
        int before = callbacks;
        int valuesBefore = values.Count;
        _rt.Step(); // still alive while this frame's tweens run; destroyed at its end
        Assert.True(t.IsActive);
        _rt.Step();
        Assert.False(t.IsActive);
        _rt.StepFrames(100);
        // Only the update of the frame in which it was still alive; no completion, no kill callback.
        Assert.Equal(1, callbacks - before);
        // The first two links write to the transform or the image and never touch the list, so
        // they expect 0. The two value tweens add one more entry in the frame in which the object
        // still lives.
        Assert.Equal(link.EndsWith("target", StringComparison.Ordinal) && link != "game object target" ? 0 : 1, values.Count - valuesBefore);
        Assert.Equal(0, Tween.Manager.ActiveCount);
    }

    public static TheoryData<string> LinksGivenLate() => new() { "target", "owner", "owner component alone", "target of a sequence's only tween" };

    /// <summary>Links seen alive are not looked at again until something dies: a link given later, to
    /// something already gone, is looked at all the same.</summary>
    [Theory]
    [MemberData(nameof(LinksGivenLate))]
    public void A_tween_given_a_dead_link_after_it_has_run_is_dropped_at_the_next_frame(string link)
    {
        var gone = new GameObject("gone");
        var keeper = new GameObject("keeper");
        var goneImage = keeper.AddComponent<Image>();
        GameObject.Destroy(gone);
        // This component dies while its game object lives on, so a check of the game object alone
        // would not notice.
        GameObject.Destroy(goneImage);
        _rt.Step();
        var live = new GameObject("live").Transform;
        var child = live.MoveX(5f, 1f);
        // Wraps the tween for the last case; in the others it stays null and the tween runs by
        // itself.
        Sequence? sequence = link == "target of a sequence's only tween" ? Tween.Sequence().Append(child) : null;
        _rt.StepFrames(10);
        Assert.True(child.IsActive);
        switch (link)
        {
            case "target": child.SetTarget(gone); break;
            case "owner": child.SetOwner(gone); break;
            case "owner component alone": child.SetOwner(goneImage); break;
            default: child.SetTarget(gone.Transform); break;
        }
        // Kept to show that the tween is dropped before it writes again, although the transform it
        // moves is still alive.
        float x = live.Position.X;
        _rt.Step();
        // An owned tween is judged by its sequence, a loose one by its own handle.
        Assert.False(sequence?.IsActive ?? child.IsActive);
        Assert.Equal(x, live.Position.X);
        Assert.Equal(0, Tween.Manager.ActiveCount);
    }

    [Fact]
    public void A_sequence_lives_while_any_of_its_tweened_objects_does()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var s = Tween.Sequence()
            .Append(a.MoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(b.MoveX(1f, 1f).SetEase(Ease.Linear));
        _rt.StepFrames(10);
        GameObject.Destroy(a.GameObject);
        // The sequence plays on to frame 30 with one target gone, and the other target's move is
        // unaffected.
        _rt.StepFrames(20);
        Assert.True(s.IsActive);
        Assert.Equal(0.5f, b.Position.X, 3);
        GameObject.Destroy(b.GameObject);
        // One frame destroys the second object and the next drops the sequence, which has no live
        // target left.
        _rt.StepFrames(2);
        Assert.False(s.IsActive);
        Assert.Equal(0, Tween.Manager.ActiveCount);
    }

    [Fact]
    public void Unloading_a_scene_kills_the_tweens_of_its_objects_and_keeps_the_rest()
    {
        Transform? inScene = null;
        _rt.Scenes.Register("Level", _ => inScene = new GameObject("piece").Transform);
        _rt.Scenes.Register("Other", _ => { });
        _rt.LoadSceneNow("Level");
        var ownerInScene = inScene!.GameObject;
        // Four tweens with different ties: a target in the scene, an owner in the scene, and two
        // with no link to any object.
        var onPiece = inScene.MoveZ(10f, 5f);
        var owned = TweenTestKit.Linear(new Box(), duration: 5f).SetOwner(ownerInScene);
        int delayedCalls = 0;
        var delayed = Tween.DelayedCall(0.5f, () => delayedCalls++);
        var free = TweenTestKit.Linear(new Box(), duration: 5f);
        _rt.Step();

        _rt.LoadSceneNow("Other");
        // Checked without a step in between: loading the other scene has already ended the linked
        // tweens.
        Assert.False(onPiece.IsActive);
        Assert.False(owned.IsActive);
        Assert.True(delayed.IsActive);
        Assert.True(free.IsActive);
        // The delayed call is due 30 frames after it was made, so these 40 carry it past its time
        // in the new scene.
        _rt.StepFrames(40);
        Assert.Equal(1, delayedCalls);
    }
}
