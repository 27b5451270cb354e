/*
 * Sets out the rules of the object pool: when it makes copies, the order in which it reuses them,
 * and the state in which they wait. The template's factory counts each copy it makes, which lets a
 * test tell a new copy from a reused one. Copies are taken with GetEntity and go back through
 * ReturnToPool, which the nested ball class calls for the tests. Destroyed copies and a missing
 * template are covered as well.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Collectibles;

namespace Shellstack.Game.Tests.Collectibles;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly Runtime _rt = new();
    /// <summary>
    /// Raised by the factory alone. xUnit creates a new instance of the class for each test, so it
    /// starts at zero every time.
    /// </summary>
    private int _made;

    public void Dispose() => _rt.Dispose();

    private ObjectTemplate Template() => new("Ball", parent =>
    {
        _made++;
        var go = new GameObject("Ball", parent);
        go.AddComponent<PooledBall>();
        return go;
    });

    [Fact]
    public void A_pool_hands_out_its_copies_then_makes_ten_more_at_once()
    {
        var pool = new ObjectPool(Template(), 10);
        Assert.Equal(10, _made);
        Assert.Equal(10, pool.PoolCount);
        Assert.Equal("Ball Pool", pool.PoolParent.Name);

        var taken = new List<PoolableObject>();
        for (int i = 0; i < 10; i++) taken.Add(pool.GetEntity());
        Assert.Equal(10, _made);
        Assert.Equal(0, pool.PoolCount);
        Assert.Equal(10, taken.Distinct().Count());
        Assert.All(taken, e => Assert.True(e.GameObject.ActiveSelf));

        // The pool is empty at this point, so the request makes ten copies and hands out one: 20
        // made in total, 9 left waiting.
        var eleventh = pool.GetEntity();
        Assert.Equal(20, _made);
        Assert.Equal(9, pool.PoolCount);
        Assert.DoesNotContain(eleventh, taken);
        // Every copy is initialised once in its life, however often it is reused.
        Assert.All(taken, e => Assert.Equal(1, ((PooledBall)e).Initialized));
    }

    [Fact]
    public void The_copy_returned_last_is_reused_first()
    {
        // The third copy is never taken and stays waiting beneath the two returned ones, so it
        // must not come out ahead of them.
        var pool = new ObjectPool(Template(), 3);
        var a = pool.GetEntity();
        var b = pool.GetEntity();
        ((PooledBall)a).GoHome();
        ((PooledBall)b).GoHome();

        Assert.Same(b, pool.GetEntity());
        Assert.Same(a, pool.GetEntity());
    }

    [Fact]
    public void A_returned_copy_waits_inactive_under_the_pool_at_the_origin_with_its_tweens_stopped()
    {
        var pool = new ObjectPool(Template(), 1);
        var ball = (PooledBall)pool.GetEntity();
        var t = ball.Transform;
        // Parent, position, rotation and a running tween are all disturbed first, so each part of
        // the reset has something to undo.
        t.SetParent(null, true);
        t.Position = new Vector3(3f, 4f, 5f);
        t.EulerAngles = new Vector3(10f, 20f, 30f);
        var move = t.Move(new Vector3(0f, 0f, 50f), 2f);
        _rt.Step(5);
        Assert.True(move.IsActive);

        ball.GoHome();

        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Same(pool.PoolParent, t.Parent);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(Vector3.Zero, t.EulerAngles);
        Assert.False(move.IsActive);
        // A tween that had survived the return would carry the waiting copy off the origin during
        // these frames.
        _rt.Step(5);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(1, pool.PoolCount);
    }

    [Fact]
    public void New_copies_wait_the_same_way()
    {
        var pool = new ObjectPool(Template(), 4);
        Assert.Equal(4, pool.PoolParent.ChildCount);
        foreach (var child in pool.PoolParent.Children)
        {
            Assert.False(child.GameObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, child.Position);
        }
    }

    [Fact]
    public void A_copy_destroyed_while_waiting_is_skipped()
    {
        var pool = new ObjectPool(Template(), 2);
        var a = pool.GetEntity();
        var b = pool.GetEntity();
        ((PooledBall)a).GoHome();
        ((PooledBall)b).GoHome();
        // This copy was returned last and is therefore next in line, so the pool meets the
        // destroyed one first and has to go on to the other.
        GameObject.Destroy(b.GameObject);
        _rt.Step();

        Assert.Same(a, pool.GetEntity());
        // One copy has been dropped and the other handed out, so nothing is left to count.
        Assert.Equal(0, pool.PoolCount);
    }

    [Fact]
    public void A_destroyed_copy_handed_back_is_ignored()
    {
        var pool = new ObjectPool(Template(), 1);
        var ball = (PooledBall)pool.GetEntity();
        GameObject.Destroy(ball.GameObject);
        _rt.Step();
        // The C# object outlives the destroyed game object, so this call can still be made.
        // Storing the copy would later hand out a dead object.
        ball.GoHome();
        Assert.Equal(0, pool.PoolCount);
    }

    [Fact]
    public void A_pool_without_a_template_logs_and_makes_nothing()
    {
        var pool = new ObjectPool(null, 5);
        // Construction survives a null template with an error in the log and an empty pool; the
        // exception comes only when a copy is asked for.
        Assert.Equal(0, pool.PoolCount);
        Assert.Contains(_rt.LogRecords, r => r.Level == LogLevel.Error && r.Message.Contains("template is missing"));
        Assert.Throws<InvalidOperationException>(() => pool.GetEntity());
    }

    private sealed class PooledBall : PoolableObject
    {
        /// <summary>
        /// Counts the calls, so a second initialisation of the same copy would show.
        /// </summary>
        public int Initialized;

        public override void Initialize() => Initialized++;

        /// <summary>
        /// Calls ReturnToPool from inside the class, giving the tests a public way to send a copy
        /// back.
        /// </summary>
        public void GoHome() => ReturnToPool();
    }
}
