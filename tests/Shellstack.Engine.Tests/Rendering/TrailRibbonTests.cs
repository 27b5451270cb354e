/*
 * Checks TrailRibbon by moving its object, stepping the Runtime and reading back the points, where
 * index 0 is the newest. MakeRibbon sets capacity, lifetime and spacing before the first step, and
 * StepAt does one move and one step. Ages grow by GameClock.FixedStep per step, so lifetimes in
 * seconds are reasoned about as frame counts. Width and colour depend on an age alone and can be
 * asked for without any points.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tests.Rendering;

public sealed class TrailRibbonTests : IDisposable
{
    private const float Frame = GameClock.FixedStep;
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The default lifetime of 10 seconds is 600 frames, longer than the tests that use it run, so
    /// no point expires in them by accident.
    /// </summary>
    private TrailRibbon MakeRibbon(float time = 10f, float minVertexDistance = 0.5f, int capacity = TrailRibbon.DefaultCapacity)
    {
        var ribbon = new GameObject("trail").AddComponent<TrailRibbon>();
        ribbon.Capacity = capacity;
        ribbon.Time = time;
        ribbon.MinVertexDistance = minVertexDistance;
        return ribbon;
    }

    /// <summary>
    /// The position is set before the step, so a point laid in that step is at z and not at the
    /// previous place.
    /// </summary>
    private void StepAt(TrailRibbon ribbon, float z)
    {
        ribbon.Transform.Position = new Vector3(0f, 0f, z);
        _rt.Step();
    }

    private static float[] Zs(TrailRibbon ribbon)
    {
        var zs = new float[ribbon.PointCount];
        for (int i = 0; i < zs.Length; i++) zs[i] = ribbon.GetPoint(i).Position.Z;
        return zs;
    }

    [Fact]
    public void A_point_is_laid_only_once_the_object_has_moved_the_minimum_distance()
    {
        var ribbon = MakeRibbon(minVertexDistance: 0.5f);
        StepAt(ribbon, 0f);
        StepAt(ribbon, 0.3f);
        Assert.Equal(new[] { 0f }, Zs(ribbon));

        // Distance is measured from the last laid point, not the last frame: 0.6 is only 0.3 past
        // the previous position but 0.6 past the point at 0. The jump to 2 then lays one point,
        // with none filled in between.
        StepAt(ribbon, 0.6f);
        StepAt(ribbon, 2f);
        // Newest first; each point keeps how far the ribbon had travelled when it was laid.
        Assert.Equal(new[] { 2f, 0.6f, 0f }, Zs(ribbon));
        Assert.Equal(2f, ribbon.GetPoint(0).Distance, 4);
        Assert.Equal(0.6f, ribbon.GetPoint(1).Distance, 4);
        Assert.Equal(0f, ribbon.GetPoint(2).Distance, 4);

        ribbon.Transform.Position = new Vector3(0f, 0f, 2.25f);
        // No step runs after this move, so the head is read from the object's current place. Its
        // distance is 2 + 0.25, though 0.25 is too short to lay a point.
        Assert.Equal(new Vector3(0f, 0f, 2.25f), ribbon.HeadPosition);
        Assert.Equal(2.25f, ribbon.HeadDistance, 4);
    }

    [Fact]
    public void Points_age_with_the_clock_and_go_once_they_have_lived_their_time()
    {
        // 0.49 s is 29.4 frames: a point goes on the 30th frame after it was laid.
        var ribbon = MakeRibbon(time: 0.49f, minVertexDistance: 0.1f);
        // Each frame moves one unit, far over the spacing, so each lays a point and the point at
        // index i is i frames old.
        for (int f = 1; f <= 10; f++) StepAt(ribbon, f);
        Assert.Equal(10, ribbon.PointCount);
        for (int i = 0; i < 10; i++) Assert.Equal(i * Frame, ribbon.GetPoint(i).Age, 4);

        // Standing still lays nothing new; the old points keep ageing.
        for (int f = 11; f <= 35; f++) _rt.Step();
        // At frame 35 the point from frame 6 is 29 frames old, about 0.483 s, and still lives. The
        // one from frame 5 is 30 frames old, 0.5 s, and has gone.
        Assert.Equal(new[] { 10f, 9f, 8f, 7f, 6f }, Zs(ribbon));
        Assert.Equal(29 * Frame, ribbon.GetPoint(4).Age, 4);

        // Once the last laid point has gone, a resting ribbon keeps only a fresh point at its head: nothing to draw.
        for (int f = 36; f <= 40; f++) _rt.Step();
        // The point from frame 10 reaches 30 frames at frame 40. The same step lays a new one at
        // the same place, which is why its age is exactly 0.
        Assert.Equal(new[] { 10f }, Zs(ribbon));
        Assert.Equal(0f, ribbon.GetPoint(0).Age);
    }

    [Fact]
    public void A_full_ring_lets_the_oldest_point_make_way()
    {
        var ribbon = MakeRibbon(capacity: 8, minVertexDistance: 0.1f);
        for (int f = 1; f <= 20; f++) StepAt(ribbon, f);
        Assert.Equal(new[] { 20f, 19f, 18f, 17f, 16f, 15f, 14f, 13f }, Zs(ribbon));
        // Twenty points were laid but eight are held, so valid indices run from 0 to 7 whatever
        // was laid before.
        Assert.Throws<ArgumentOutOfRangeException>(() => ribbon.GetPoint(8));
    }

    [Fact]
    public void Not_emitting_lays_nothing_while_laid_points_still_expire_and_clear_forgets_them()
    {
        var ribbon = MakeRibbon(time: 0.49f, minVertexDistance: 0.1f);
        for (int f = 1; f <= 5; f++) StepAt(ribbon, f);
        ribbon.Emitting = false;
        for (int f = 6; f <= 15; f++) StepAt(ribbon, f);
        // The object kept moving for ten frames without laying anything. The oldest point is 14
        // frames old here, well within its life.
        Assert.Equal(new[] { 5f, 4f, 3f, 2f, 1f }, Zs(ribbon));
        for (int f = 16; f <= 40; f++) StepAt(ribbon, f);
        // The last point was laid on frame 5 and is 35 frames old by now, past the 30 at which it
        // goes.
        Assert.Equal(0, ribbon.PointCount);

        ribbon.Emitting = true;
        for (int f = 41; f <= 44; f++) StepAt(ribbon, f);
        Assert.Equal(4, ribbon.PointCount);
        ribbon.Clear();
        Assert.Equal(0, ribbon.PointCount);
        // After a jump the ribbon starts afresh where the object is now, not with a streak from the old place.
        StepAt(ribbon, 100f);
        Assert.Equal(new[] { 100f }, Zs(ribbon));
        // Clear drops the travelled length as well as the points, so the 56 units of the jump are
        // not counted.
        Assert.Equal(0f, ribbon.GetPoint(0).Distance);
    }

    /// <summary>
    /// Values run evenly with age divided by the 0.8 s lifetime: at 0.4 s the width is halfway from
    /// 1.5 to 0.5, so 1.0. An age of 2 s is held at the end values. Red fades along with alpha
    /// while blue rises, so one expected number serves all three channels.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 1f)]
    [InlineData(0.4f, 1.0f, 0.5f)]
    [InlineData(0.8f, 0.5f, 0f)]
    [InlineData(2f, 0.5f, 0f)]
    public void Width_and_colour_run_from_start_to_end_over_a_points_life(float age, float width, float alpha)
    {
        var ribbon = MakeRibbon(time: 0.8f);
        ribbon.StartWidth = 1.5f;
        ribbon.EndWidth = 0.5f;
        ribbon.StartColor = new Color(1f, 0f, 0f, 1f);
        ribbon.EndColor = new Color(0f, 0f, 1f, 0f);
        Assert.Equal(width, ribbon.WidthAt(age), 4);
        var c = ribbon.ColorAt(age);
        Assert.Equal(alpha, c.A, 4);
        Assert.Equal(alpha, c.R, 4);
        Assert.Equal(1f - alpha, c.B, 4);
    }

    [Fact]
    public void Running_and_reading_the_points_allocates_nothing_after_warm_up()
    {
        // A point is laid every frame, as 0.4 exceeds the spacing. Points would live 48 frames,
        // more than the 32 places, so the ring stays full and overwrites its oldest point on each
        // step.
        var ribbon = MakeRibbon(time: 0.8f, minVertexDistance: 0.25f, capacity: 32);
        float z = 0f;
        float sum = 0f;
        // z and sum live outside the function, so the second run carries on from where the first
        // stopped instead of jumping back.
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                z += 0.4f;
                StepAt(ribbon, z);
                for (int i = 0; i < ribbon.PointCount; i++)
                {
                    var p = ribbon.GetPoint(i);
                    sum += p.Position.Z + p.Age + ribbon.WidthAt(p.Age) + ribbon.ColorAt(p.Age).A;
                }
            }
        }
        // Long enough for the ring to fill and wrap.
        Run(120);
        Assert.Equal(32, ribbon.PointCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        // The difference is taken before any assert runs, so only the 300 frames of stepping and
        // reading are counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }
}
