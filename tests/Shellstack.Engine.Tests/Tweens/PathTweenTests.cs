/*
 * Moves transforms along waypoints for a known number of frames and compares them with positions
 * worked out by hand. A frame lasts a sixtieth of a second, so a one-second path ends on frame 60
 * and a linear one is half way by length on frame 30. No test hands the runtime to an object or a
 * tween: creating it makes it current, and what is made later finds it that way. xUnit builds a
 * new instance, and so a new runtime, for each test case.
 */
using System.Numerics;
using Shellstack.Engine.Tweens;

namespace Shellstack.Engine.Tests.Tweens;

public class PathTweenTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The start is not listed, since a path begins where its target stands. From the origin the
    /// apex lies midway in z, so both halves are equally long. The array is shared between tests,
    /// so nothing may write to it.
    /// </summary>
    private static readonly Vector3[] Arc = { new(0, 8, 10), new(0, 0, 20) };

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_path_starts_where_the_target_stands_and_ends_exactly_on_its_last_waypoint()
    {
        var t = new GameObject("mover").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.Path(Arc, 1f).SetEase(Ease.Linear);
        _rt.StepFrames(1);
        Assert.True(t.Position.Z is > 0f and < 1f);
        _rt.StepFrames(29);
        Assert.True(Vector3.Distance(t.Position, Arc[0]) < 0.5f, $"half way by length passes the apex: {t.Position}");
        _rt.StepFrames(30);
        // Compared exactly rather than through Near, because the last frame has to land on the
        // waypoint itself, without rounding.
        Assert.Equal(Arc[1], t.Position);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void A_linear_path_covers_equal_distances_in_equal_times()
    {
        var t = new GameObject("mover").Transform;
        t.Path(new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(30, 10, 5) }, 1f).SetEase(Ease.Linear);
        var previous = t.Position;
        var steps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            _rt.Step();
            steps.Add(Vector3.Distance(previous, t.Position));
            previous = t.Position;
        }
        // The straight legs measure 10, 10 and about 20.6 units. Giving each leg the same 20
        // frames would step 0.5 and then 1.03 against a mean near 0.68, which is outside the range
        // below.
        float mean = steps.Average();
        // Chords cut the bends a little; the arc length per frame is what stays constant.
        Assert.All(steps, s => Assert.InRange(s, mean * 0.85f, mean * 1.1f));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Relative_paths_add_their_waypoints_to_the_start_in_the_chosen_space(bool relative, bool local)
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var t = new GameObject("mover", parent).Transform;
        t.LocalPosition = new Vector3(5, 1, 10);
        if (!local) t.SetParent(null);
        var tween = local ? t.LocalPath(Arc, 0.5f) : t.Path(Arc, 0.5f);
        tween.SetRelative(relative);
        _rt.StepFrames(30);
        var startOffset = local ? Vector3.Zero : new Vector3(100, 0, 0);
        // Detaching kept the world position, so the world case starts at (105, 1, 10) and its
        // relative path ends at (105, 1, 30). The local one ends at (5, 1, 30), and absolute paths
        // end at (0, 0, 20) in either space.
        var expected = relative ? new Vector3(5, 1, 10) + startOffset + Arc[1] : Arc[1];
        Assert.Equal(expected, local ? t.LocalPosition : t.Position);
    }

    [Fact]
    public void Top_down_paths_stay_in_the_starting_plane()
    {
        var t = new GameObject("mover").Transform;
        t.Position = new Vector3(0, 0, 3);
        t.Path(new[] { new Vector3(10, 0, 50), new Vector3(10, 10, -50) }, 1f, PathMode.TopDown2D);
        for (int i = 0; i < 60; i++)
        {
            _rt.Step();
            Assert.Equal(3f, t.Position.Z);
        }
        Assert.Equal(new Vector3(10, 10, 3), t.Position);
    }

    [Fact]
    public void Looking_ahead_in_full_3d_pitches_up_the_rise_and_down_the_fall()
    {
        var t = new GameObject("mover").Transform;
        t.Path(new[] { new Vector3(0, 10, 10), new Vector3(0, 0, 20) }, 1f).SetEase(Ease.Linear).SetLookAt(0.01f);
        // Frame 6 is a tenth of the way, on the climb, and 48 more frames reach nine tenths, on
        // the fall. The last 10 run past the end at frame 60, where no path is left to look ahead
        // to.
        _rt.StepFrames(6);
        var forward = t.Forward;
        Assert.True(forward.Y > 0.3f && forward.Z > 0.1f, $"climbing: {forward}");
        Assert.True(Math.Abs(forward.X) < 1e-3f);
        _rt.StepFrames(48);
        forward = t.Forward;
        Assert.True(forward.Y < -0.3f && forward.Z > 0.1f, $"falling: {forward}");
        _rt.StepFrames(10);
        Assert.True(t.Forward.Y < -0.3f, "the last step keeps facing along the path's end");
    }

    [Fact]
    public void Looking_ahead_top_down_turns_about_the_view_axis_only()
    {
        var t = new GameObject("mover").Transform;
        t.Path(new[] { new Vector3(0, 10, 0) }, 1f, PathMode.TopDown2D).SetLookAt(0.01f);
        _rt.StepFrames(30);
        // In this mode the local x axis points along the path, while forward stays on z.
        Near(new Vector3(0, 1, 0), t.Right);
        Near(new Vector3(0, 0, 1), t.Forward);
    }

    [Fact]
    public void Without_a_look_ahead_the_rotation_is_left_alone()
    {
        var t = new GameObject("mover").Transform;
        t.EulerAngles = new Vector3(0, 45, 0);
        var before = t.Rotation;
        t.Path(Arc, 0.5f);
        _rt.StepFrames(30);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Each_waypoint_is_reported_once_in_order_starting_with_the_start()
    {
        var t = new GameObject("mover").Transform;
        var seen = new List<(int index, float z)>();
        t.Path(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30) }, 1f)
            .SetEase(Ease.Linear)
            .OnWaypointChange(i => seen.Add((i, t.Position.Z)));
        // Thirty units in 60 frames make 0.5 a frame, so the 0.6 tolerance below accepts a report
        // one frame late but not two. The callback reads the position, which must therefore be
        // written before the report.
        _rt.StepFrames(90);
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Select(s => s.index));
        // Each report comes on the first frame at or past its point.
        Assert.Equal(10f, seen[1].z, 0.6f);
        Assert.Equal(20f, seen[2].z, 0.6f);
        Assert.Equal(30f, seen[3].z);
    }

    [Fact]
    public void A_path_tween_is_killed_with_its_target_and_its_pooled_buffers_are_reused()
    {
        var go = new GameObject("mover");
        go.Transform.Path(Arc, 1f);
        _rt.StepFrames(2);
        GameObject.Destroy(go);
        _rt.StepFrames(2);
        Assert.Equal(0, _rt.Tweens().ActiveCount);

        // A killed path's start point is not kept: a new one starts from its own target.
        var t = new GameObject("second").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Path(new[] { new Vector3(1, 2, 13) }, 1f).SetEase(Ease.Linear);
        _rt.StepFrames(30);
        // Half way from z 3 to z 13 is 8; a start left over from the killed path, at the origin,
        // would give 6.5.
        Near(new Vector3(1, 2, 8), t.Position);
    }

    [Fact]
    public void A_path_inside_a_sequence_plays_in_its_slot()
    {
        var t = new GameObject("mover").Transform;
        var s = Tween.Sequence();
        s.AppendInterval(0.5f);
        s.Append(t.Path(new[] { new Vector3(0, 0, 10) }, 0.5f).SetEase(Ease.Linear));
        _rt.StepFrames(29);
        Assert.Equal(Vector3.Zero, t.Position);
        // Frame 45 is 0.75 seconds in: the half-second interval and then half of the path.
        _rt.StepFrames(16);
        Near(new Vector3(0, 0, 5), t.Position);
        _rt.StepFrames(15);
        Assert.Equal(new Vector3(0, 0, 10), t.Position);
    }
}
