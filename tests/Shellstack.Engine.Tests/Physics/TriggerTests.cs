/*
 * Drives trigger volumes and bodies through a real Runtime, one Step at a time, and judges the
 * outcome from text logs. Box builds a volume of size one, with or without a body, and gives it a
 * Recorder that writes down enters and exits in the order they arrive. A test places its objects,
 * calls Step, changes something, steps again and compares the whole log, so a missing, repeated or
 * misordered event fails it. The field creates the Runtime before a test body makes any object,
 * and Dispose ends it.
 */
using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The box reaches half a unit from pos on each axis, so two of these overlap when their
    /// centres are less than 1 apart on all three axes. The worked distances in the tests rest on
    /// that.
    /// </summary>
    private static (GameObject go, Recorder rec) Box(string name, Vector3 pos, bool body)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.AddComponent<Collider>().Size = Vector3.One;
        if (body) go.AddComponent<Rigidbody>();
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void Enter_and_exit_fire_once_each_on_both_sides()
    {
        var (mover, moverRec) = Box("mover", new Vector3(0, 0, -3), body: true);
        var (_, wallRec) = Box("wall", Vector3.Zero, body: false);
        // The mover travels 120 × 0.1 = 12 units, from z -3 to about 9. It overlaps the wall only
        // between about z -1 and 1, so many steps inside and after the overlap remain in which a
        // repeated event would show.
        for (int i = 0; i < 120; i++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.1f);
            _rt.Step();
        }
        Assert.Equal(new[] { "enter wall", "exit wall" }, moverRec.Events);
        Assert.Equal(new[] { "enter mover", "exit mover" }, wallRec.Events);
    }

    [Fact]
    public void Two_volumes_without_a_body_never_meet()
    {
        // The boxes are 0.2 apart and clearly overlap, so the empty logs come from neither side
        // having a body.
        var (_, a) = Box("a", Vector3.Zero, body: false);
        var (_, b) = Box("b", new Vector3(0.2f, 0, 0), body: false);
        _rt.Step();
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void A_child_volume_reports_to_its_body_object_too()
    {
        var player = new GameObject("player");
        player.AddComponent<Rigidbody>();
        var playerRec = player.AddComponent<Recorder>();
        // The player has a body but no volume of its own; the volume sits on the child. An event
        // therefore has to reach both the object that holds the volume and the object that holds
        // the body it is attached to.
        var detector = new GameObject("detector", player.Transform);
        detector.AddComponent<Collider>().Size = new Vector3(2, 2, 2);
        var detectorRec = detector.AddComponent<Recorder>();
        Box("coin", new Vector3(0, 0, 0.5f), body: false);
        _rt.Step();
        Assert.Equal(new[] { "enter coin" }, detectorRec.Events);
        Assert.Equal(new[] { "enter coin" }, playerRec.Events);
    }

    [Fact]
    public void A_switched_off_volume_leaves_without_exit_and_can_enter_again()
    {
        var (_, playerRec) = Box("player", Vector3.Zero, body: true);
        var (piece, _) = Box("piece", Vector3.Zero, body: false);
        _rt.Step();
        piece.GetComponent<Collider>()!.Enabled = false;
        // This step runs with the volume off. An exit would be logged here if switching off
        // counted as leaving; the pair is forgotten instead, which is why the third step gives a
        // second enter.
        _rt.Step();
        piece.GetComponent<Collider>()!.Enabled = true;
        _rt.Step();
        Assert.Equal(new[] { "enter piece", "enter piece" }, playerRec.Events);
    }

    [Fact]
    public void Volumes_that_trade_places_are_swept_in_their_new_order()
    {
        var (_, bodyRec) = Box("body", Vector3.Zero, body: true);
        var (a, _) = Box("a", new Vector3(0, 0, 0.2f), body: false);
        var (b, _) = Box("b", new Vector3(0, 0, 10f), body: false);
        // The body spans z -0.5 to 0.5 and a spans -0.3 to 0.7, so they meet at once, while b
        // waits at 9.5 to 10.5. The second step must add nothing, as the pair is already known.
        _rt.Step();
        _rt.Step();
        // The same volumes, nothing switched on or off: only their order along the road changes.
        a.Transform.Position = new Vector3(0, 0, 10f);
        b.Transform.Position = new Vector3(0, 0, 0.2f);
        _rt.Step();
        // Both changes fall in the same step, and the exit is expected ahead of the enter.
        Assert.Equal(new[] { "enter a", "exit a", "enter b" }, bodyRec.Events);
    }

    [Fact]
    public void Free_bodies_fall_under_gravity()
    {
        var go = new GameObject("ball");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.UseGravity = true;
        // Adding speed before position gives 9.81 × (1/60)² × (60 × 61 / 2), about 4.99 units,
        // against 4.905 for the exact formula. The range admits both.
        for (int i = 0; i < 60; i++) _rt.Step();
        // One second of free fall from rest: about 4.9 units (semi-implicit Euler is a bit more).
        Assert.InRange(go.Transform.Position.Y, -5.1f, -4.8f);
    }

    /// <summary>Bounds and bodies are kept between frames; each way of changing them must still be seen.</summary>
    public static TheoryData<string> Changes => new()
    {
        "move parent", "scale parent", "rotate", "resize", "recentre", "reparent", "body added", "body destroyed",
        "scale own", "scale then move own", "rotate then move parent",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_volume_sees_every_change_to_its_placement_or_body(string change)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(0, 0, 10);
        var piece = new GameObject("piece", holder.Transform);
        var col = piece.AddComponent<Collider>();
        col.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var pieceRec = piece.AddComponent<Recorder>();
        // The probe covers z 10.7 to 11.7 and the piece 9.75 to 10.25, so they start 0.45 apart.
        // Each case that expects an enter has to close that gap.
        var (_, probeRec) = Box("probe", new Vector3(0, 0, 11.2f), body: true);
        var other = new GameObject("other");
        Rigidbody? ownBody = null;
        // The body must be there for the first step, so that destroying it later is a change to a
        // state already seen.
        if (change == "body destroyed") ownBody = piece.AddComponent<Rigidbody>();
        // Long across the road and thin along it, until turned a quarter.
        if (change == "rotate") col.Size = new Vector3(3f, 0.5f, 0.2f);
        _rt.Step();
        // Reading the bounds before the change means a kept result exists, which would show up as
        // stale afterwards.
        col.GetWorldBounds(out _, out _);
        Assert.Empty(probeRec.Events);

        switch (change)
        {
            case "move parent": holder.Transform.Position = new Vector3(0, 0, 11); break;
            // The piece grows to 2 units and covers z 9 to 11, reaching 0.3 into the probe.
            case "scale parent": holder.Transform.LocalScale = new Vector3(4, 4, 4); break;
            // Before the turn the box covers only z 9.9 to 10.1. A quarter turn about Y lays its
            // 3-unit side along z, giving 8.5 to 11.5.
            case "rotate": holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case "resize": col.Size = new Vector3(3, 3, 3); break;
            case "recentre": col.Center = new Vector3(0, 0, 1); break;
            // Passing false keeps the local position, which is zero, so the piece lands at z 11
            // with its new parent. Keeping the world position would leave it at 10, out of reach.
            case "reparent": other.Transform.Position = new Vector3(0, 0, 11); piece.Transform.SetParent(other.Transform, false); break;
            // Adding a body does not move the volume, so the centre is shifted as well to bring it
            // to the probe.
            case "body added": piece.AddComponent<Rigidbody>(); col.Center = new Vector3(0, 0, 1); break;
            // The placement stays as it was, so no event is expected; what has to change is the
            // attached body.
            case "body destroyed": GameObject.Destroy(ownBody); break;
            case "scale own": piece.Transform.LocalScale = new Vector3(5, 5, 5); break;
            case "scale then move own":
                // The grown box is read at the old place, then only the place changes.
                piece.Transform.LocalScale = new Vector3(2, 2, 2);
                // At double size the box ends at z 10.5, still short of the probe. This read
                // stores the grown size, and the later move must carry it along rather than fall
                // back to the older one.
                col.GetWorldBounds(out _, out _);
                piece.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
                break;
            case "rotate then move parent":
                holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                col.GetWorldBounds(out _, out _);
                holder.Transform.Position = new Vector3(0, 0, 11.2f);
                break;
        }
        // The logs are expected to hold a single enter after two steps, so the second step also
        // checks that the change is not reported again.
        _rt.Step();
        _rt.Step();
        col.GetWorldBounds(out var min, out var max);
        // The bounds are worked out afresh and compared without tolerance, so the kept bounds must
        // match to the last bit.
        col.ComputeWorldBoundsForTest(out var freshMin, out var freshMax);
        Assert.Equal(freshMin, min);
        Assert.Equal(freshMax, max);
        switch (change)
        {
            case "body added":
                // Two bodies of their own now meet.
                Assert.Equal(new[] { "enter piece" }, probeRec.Events);
                Assert.Same(piece.GetComponent<Rigidbody>(), col.AttachedRigidbody);
                break;
            case "body destroyed":
                Assert.Null(col.AttachedRigidbody);
                Assert.Empty(probeRec.Events);
                break;
            default:
                Assert.Equal(new[] { "enter piece" }, probeRec.Events);
                Assert.Equal(new[] { "enter probe" }, pieceRec.Events);
                break;
        }
    }

    [Fact]
    public void Crossing_a_row_of_volumes_enters_and_leaves_each_once_in_order()
    {
        // Rows of pieces at the same z, parked far and near, and a body running through them.
        var (mover, moverRec) = Box("mover", new Vector3(0, 0, -2), body: true);
        var expected = new List<string>();
        // Lanes 0.6 apart all overlap the mover's width, so three volumes are entered at the same
        // z. The mover touches a row for 2 units and rows are 3 apart, which leaves a gap of 1
        // unit between rows.
        for (int row = 0; row < 6; row++)
            for (int lane = -1; lane <= 1; lane++)
            {
                var name = $"p{row}{lane + 1}";
                Box(name, new Vector3(lane * 0.6f, 0, row * 3f), body: false);
            }
        // The run covers 24 units, from z -2 to about 22, past the last row at 15 and its exit
        // near 16.
        for (int i = 0; i < 240; i++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.1f);
            _rt.Step();
        }
        foreach (var e in moverRec.Events) Assert.Equal(1, moverRec.Events.Count(x => x == e));
        // Six rows of three lanes, with an enter and an exit each, make 36. As no text occurs
        // twice, this count means that each piece was both entered and left.
        Assert.Equal(6 * 3 * 2, moverRec.Events.Count);
        for (int row = 0; row < 6; row++)
        {
            int firstExit = moverRec.Events.FindIndex(x => x.StartsWith($"exit p{row}", StringComparison.Ordinal));
            int lastEnter = moverRec.Events.FindLastIndex(x => x.StartsWith($"enter p{row}", StringComparison.Ordinal));
            // The last enter of a row must come before its first exit. A missing exit gives -1 and
            // fails here too.
            Assert.True(lastEnter < firstExit, $"row {row}: {string.Join(", ", moverRec.Events)}");
        }
    }
}
