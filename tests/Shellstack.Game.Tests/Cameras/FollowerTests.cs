/*
 * Tests that a Follower keeps its starting distance to a target, holds a frozen axis, and can be
 * stopped and restarted. Make builds a target and a follower with the fields set before start-up,
 * and the tests then move the target and step the runtime. The last test leaves the target out on
 * purpose.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;

namespace Shellstack.Game.Tests.Cameras;

public sealed class FollowerTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The target starts at the origin, so this is also the offset the follower has to keep.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 2f, 3f);
    private static readonly Vector3 TargetStart = new(0f, 0f, 0f);
    private static readonly Vector3 TargetMoved = new(5f, 6f, 7f);

    private (Follower follower, Transform target) Make(bool x, bool y, bool z)
    {
        var runtime = _rt;
        // Creation is deferred so that the target and freeze flags are set before the follower
        // starts; without a target it would report an error and stay inactive.
        runtime.BeginDeferCreate();
        var target = new GameObject("target").Transform;
        target.Position = TargetStart;
        var go = new GameObject("follower");
        go.Transform.Position = Start;
        var follower = go.AddComponent<Follower>();
        follower.target = target;
        follower.freezeX = x;
        follower.freezeY = y;
        follower.freezeZ = z;
        runtime.EndDeferCreate();
        return (follower, target);
    }

    /// <summary>
    /// Free axes end at moved target plus offset: 5+1, 6+2, 7+3 gives (6, 8, 10). A held axis keeps
    /// 1, 2 or 3. With x and y both frozen only x is held, giving (1, 8, 10).
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 6f, 8f, 10f)]
    [InlineData(true, false, false, 1f, 8f, 10f)]
    [InlineData(false, true, false, 6f, 2f, 10f)]
    [InlineData(false, false, true, 6f, 8f, 3f)]
    [InlineData(true, true, false, 1f, 8f, 10f)]
    [InlineData(false, true, true, 6f, 2f, 10f)]
    [InlineData(true, true, true, 1f, 8f, 10f)]
    public void Only_the_first_frozen_axis_in_x_y_z_order_is_held(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        var (follower, target) = Make(x, y, z);
        _rt.Step();
        target.Position = TargetMoved;
        _rt.Step();
        Assert.Equal(new Vector3(ex, ey, ez), follower.Transform.Position);
        // Held means held: it does not creep from frame to frame.
        _rt.Step();
        Assert.Equal(new Vector3(ex, ey, ez), follower.Transform.Position);
    }

    [Fact]
    public void A_follower_stopped_by_change_follow_stays_put_until_started_again()
    {
        var (follower, target) = Make(false, false, false);
        _rt.Step();
        follower.ChangeFollow(false);
        target.Position = TargetMoved;
        _rt.Step();
        Assert.Equal(Start, follower.Transform.Position);
        follower.ChangeFollow(true);
        _rt.Step();
        // On restart the follower catches up to the original offset. Had the distance been
        // measured afresh, it would have stayed at Start.
        Assert.Equal(TargetMoved + Start, follower.Transform.Position);
    }

    [Fact]
    public void A_follower_without_a_target_says_so_and_stays_inactive()
    {
        var go = new GameObject("lonely");
        go.Transform.Position = Start;
        var follower = go.AddComponent<Follower>();
        _rt.Step();
        Assert.False(follower.CanFollow);
        Assert.Contains(_rt.LogRecords, r => r.Level == LogLevel.Error && r.Message == "You should set target");
        // A target given after the failed start does not set the follower going; it stays where it
        // was.
        follower.SetTarget(new GameObject("late").Transform);
        _rt.Step();
        Assert.Equal(Start, follower.Transform.Position);
    }
}
