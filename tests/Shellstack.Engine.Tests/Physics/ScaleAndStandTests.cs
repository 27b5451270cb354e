/*
 * Holds Collider.ScaleAndStand to the result of taking the steps separately: set the local scale,
 * read the world bounds, then set the world position so the box stands on a floor. For each case
 * Build makes two equal rigs, one for each way, and Same compares them bit by bit. The values kept
 * afterwards are also checked against fresh computations. A second test steps the Runtime to see
 * that the collision sweep finds the grown box where it now stands.
 */
using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Physics;

/// <summary>Growing and standing in one pass must leave what the setters one by one leave, to the bit.</summary>
public sealed class ScaleAndStandTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    public static TheoryData<string> Cases => new()
    {
        "no parent", "plain parent", "turned scaled moved parent", "parent moved unread", "own moved unread",
        "same scale", "zero scale", "negative scale", "offset box", "child unread", "child read",
    };

    private sealed record Rig(GameObject Holder, GameObject Piece, Collider Box, GameObject Child);

    private static Rig Build(string c)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(1.25f, 0.3f, 7.1f);
        if (c == "turned scaled moved parent")
        {
            holder.Transform.LocalRotation = Mathf.Euler(10f, 33f, -5f);
            holder.Transform.LocalScale = new Vector3(1.5f, 0.75f, 2f);
        }
        // Without a parent the holder still exists but has no hold on the piece, whose local and
        // world placement are then the same.
        var piece = new GameObject("piece", c == "no parent" ? null : holder.Transform);
        piece.Transform.LocalPosition = new Vector3(0.4f, 0.1f, -2.3f);
        piece.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        var box = piece.AddComponent<Collider>();
        box.Size = new Vector3(0.9f, 1.3f, 0.7f);
        if (c == "offset box") box.Center = new Vector3(0.1f, 0.35f, -0.2f);
        var child = new GameObject("child", piece.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // Everything read once: the kept values are fresh before the change.
        box.GetWorldBounds(out _, out _);
        _ = child.Transform.Position;
        // Grown once and read without its child: the child was told and is not told again.
        if (c == "child unread")
        {
            piece.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            box.GetWorldBounds(out _, out _);
        }
        // This move and the next come after the reads above and are not followed by one, so the
        // change under test starts from kept values that are out of date.
        if (c == "parent moved unread") holder.Transform.Position = new Vector3(-3f, 0.5f, 2f);
        if (c == "own moved unread") piece.Transform.LocalPosition = new Vector3(0.7f, 0f, 1f);
        return new Rig(holder, piece, box, child);
    }

    /// <summary>
    /// "same scale" has to repeat the scale Build gives the piece, or the case no longer tests an
    /// unchanged scale.
    /// </summary>
    private static Vector3 Scale(string c) => c switch
    {
        "same scale" => new Vector3(1.1f, 1.1f, 1f),
        "zero scale" => Vector3.Zero,
        "negative scale" => new Vector3(-1.3f, 1.7f, -0.5f),
        _ => new Vector3(1.37f, 1.37f, 1f),
    };

    private static void Same(Vector3 expected, Vector3 actual, string what)
    {
        bool same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z);
        Assert.True(same, $"{what}: one pass {actual}, one by one {expected}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_pass_leaves_what_the_setters_one_by_one_leave(string c)
    {
        const float floor = 0.3f, lift = 0.5f;
        var a = Build(c);
        var b = Build(c);
        int versionBefore = a.Piece.Transform.Version;
        // Only the first rig's child is read: a read must not alter the outcome, so the second rig
        // can do without it.
        if (c == "child read") _ = a.Child.Transform.Position;

        a.Box.ScaleAndStand(Scale(c), floor, lift);

        b.Piece.Transform.LocalScale = Scale(c);
        b.Box.GetWorldBounds(out var min0, out var max0);
        var p0 = b.Piece.Transform.Position;
        // The height is the floor plus half the box's height plus the lift: a box 2 high would
        // stand at 0.3 + 1 + 0.5 = 1.8. X and Z keep their values. The order of the additions
        // matters, because another grouping may round differently and the comparison is to the
        // bit.
        b.Piece.Transform.Position = new Vector3(p0.X, floor + 0.5f * (max0.Y - min0.Y) + lift, p0.Z);

        var ta = a.Piece.Transform;
        var tb = b.Piece.Transform;
        Same(tb.LocalScale, ta.LocalScale, "local scale");
        Same(tb.LocalPosition, ta.LocalPosition, "local position");
        Same(tb.Position, ta.Position, "world position");
        Same(tb.LossyScale, ta.LossyScale, "world scale");
        // The child was never touched directly, so its world values are right only if the change
        // to the piece reached it.
        Same(b.Child.Transform.Position, a.Child.Transform.Position, "child position");
        Same(b.Child.Transform.LossyScale, a.Child.Transform.LossyScale, "child scale");
        a.Box.GetWorldBounds(out var minA, out var maxA);
        b.Box.GetWorldBounds(out var minB, out var maxB);
        Same(minB, minA, "bounds min");
        Same(maxB, maxA, "bounds max");

        // What is kept is what a working-out afresh gives, and a reader caching on the version sees the change.
        var (fp, _, fs) = ta.ComputeWorldForTest();
        Same(fp, ta.Position, "world position afresh");
        Same(fs, ta.LossyScale, "world scale afresh");
        a.Box.ComputeWorldBoundsForTest(out var freshMin, out var freshMax);
        Same(freshMin, minA, "bounds min afresh");
        Same(freshMax, maxA, "bounds max afresh");
        // Only a difference is asked for, not a step of a certain size, so the number of times the
        // version moves in one pass stays open.
        if (c != "same scale") Assert.NotEqual(versionBefore, ta.Version);
    }

    [Fact]
    public void A_grown_piece_is_swept_where_it_now_stands()
    {
        var holder = new GameObject("holder");
        var piece = new GameObject("piece", holder.Transform);
        var box = piece.AddComponent<Collider>();
        box.Size = new Vector3(1f, 1f, 1f);
        var probe = new GameObject("probe");
        probe.Transform.Position = new Vector3(0f, 2.4f, 0f);
        probe.AddComponent<Collider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        // The body sits on the probe alone; one side of a pair having one is enough for the
        // trigger to be heard.
        probe.AddComponent<Rigidbody>();
        var hits = piece.AddComponent<EnterCounter>();
        // The piece spans -0.5 to 0.5 in height and the probe 2.3 to 2.5, so this step finds them
        // apart.
        _rt.Step();
        Assert.Equal(0, hits.Enters);
        // Three times as tall, standing on the floor: its top reaches the probe.
        box.ScaleAndStand(new Vector3(1f, 3f, 1f), 0f, 0f);
        _rt.Step();
        // A height of 3 puts the centre at 1.5 and the box from 0 to 3, which takes in the probe.
        Assert.Equal(1, hits.Enters);
    }

    private sealed class EnterCounter : Component
    {
        public int Enters;
        protected override void OnTriggerEnter(Collider other) => Enters++;
    }
}
