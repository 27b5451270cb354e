/*
 * Exercises the transform hierarchy: world placement worked out from local values and parents,
 * reparenting, Euler angles, and the way back from world to local. Near allows a small distance
 * where arithmetic rounds, while SameBits compares raw float bits where a kept or shortened result
 * must equal the full computation. The test of kept placements runs small named scripts of changes
 * over a hierarchy and checks each Transform against ComputeWorldForTest. The Runtime field is set
 * up before a test makes its first GameObject, and Dispose ends it afterwards.
 */
using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The distance must be strictly below eps, so a NaN in either vector fails as well, because no
    /// ordering comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Mathf.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        // The parent scales this offset to (0, 0, 2), turns it to (2, 0, 0) and adds its own
        // position, which gives (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Yaw +90 turns forward (+z) to the right (+x).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Moved after the child was read, so a child position kept from that read would be stale;
        // the same offset of (2, 0, 0) now starts from (0, 5, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    /// <summary>
    /// Bits are compared because == calls 0 and -0 equal and calls NaN unequal to itself; here a
    /// lost sign fails and identical NaNs pass.
    /// </summary>
    private static void SameBits(Vector3 expected, Vector3 actual, string what)
    {
        bool same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z);
        Assert.True(same, $"{what}: kept {actual}, afresh {expected}");
    }

    [Fact]
    public void Turning_by_no_rotation_gives_the_bits_of_the_full_product()
    {
        // Signed zeros, infinity and NaN are where handing the vector back untouched can differ
        // from the full product: adding 0 to -0 gives 0, and infinity times 0 gives NaN. All
        // triples are tried, so 8 * 8 * 8 = 512 vectors for each rotation.
        float[] values = { 0f, -0f, 1e-30f, -7.25f, 3.1415927f, 123456.78f, float.PositiveInfinity, float.NaN };
        // The third entry equals the identity by value but carries negative zeros, and the last is
        // a real turn so small that it is easily taken for none.
        var rotations = new[]
        {
            Quaternion.Identity,
            Quaternion.Inverse(Quaternion.Identity),
            new Quaternion(-0f, 0f, -0f, 1f),
            Quaternion.Normalize(Quaternion.Identity * Quaternion.Identity),
            Mathf.Euler(0, 90, 0),
            new Quaternion(1e-8f, 0f, 0f, 1f),
        };
        foreach (var q in rotations)
            foreach (var x in values) foreach (var y in values) foreach (var z in values)
            {
                var v = new Vector3(x, y, z);
                var full = Vector3.Transform(v, q);
                var quick = Turn.Apply(v, q);
                Assert.True(BitConverter.SingleToInt32Bits(full.X) == BitConverter.SingleToInt32Bits(quick.X)
                    && BitConverter.SingleToInt32Bits(full.Y) == BitConverter.SingleToInt32Bits(quick.Y)
                    && BitConverter.SingleToInt32Bits(full.Z) == BitConverter.SingleToInt32Bits(quick.Z),
                    $"{v} by {q}: full {full}, quick {quick}");
            }
    }

    /// <summary>Changes that leave some of a placement standing; what they do reach must be worked out again.</summary>
    public static TheoryData<string> TransformChangeCases => new()
    {
        "move root", "turn root", "scale root", "move middle", "turn middle", "scale middle",
        "move leaf", "turn leaf", "scale leaf", "scale root then move leaf", "turn middle then scale root",
        "reparent middle", "world position of leaf", "move leaf to where it is", "scale middle to what it is",
        // "and" leaves out the half-way read: a parent changed again before any child looked.
        "grow middle and read middle and grow middle", "grow middle and read leaf and grow middle",
        "turn root and read middle and grow middle and move root",
        "grow middle and read middle and leaf to root and grow root and leaf to middle and grow middle",
    };

    /// <summary>
    /// Root holds middle, and middle holds leaf and sibling; other stands apart as a second, turned
    /// parent. After the changes, what each Transform reports must match a fresh computation in
    /// every bit.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransformChangeCases))]
    public void A_kept_world_placement_follows_every_change_that_reaches_it(string change)
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(1, 2, 3);
        var other = new GameObject("other");
        other.Transform.LocalRotation = Mathf.Euler(0, 30, 0);
        var middle = new GameObject("middle", root.Transform);
        middle.Transform.LocalPosition = new Vector3(0.5f, 0, 2);
        middle.Transform.LocalRotation = Mathf.Euler(0, 45, 10);
        middle.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var leaf = new GameObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0.3f, 0.7f, -1.1f);
        var sibling = new GameObject("sibling", middle.Transform);
        sibling.Transform.LocalPosition = new Vector3(-2, 0, 0);
        // Everything read once, so all of it is kept.
        foreach (var go in new[] { root, middle, leaf, sibling }) _ = go.Transform.Position + go.Transform.LossyScale + go.Transform.Rotation.AsVector4().AsVector3();

        // A case is a small script. Parts split by "then" are each followed by a read of the
        // sibling, while steps joined by "and" run with only the reads they name. "scale root then
        // move leaf" therefore refreshes root, middle and sibling in between but leaves the leaf
        // stale.
        foreach (var steps in change.Split(" then "))
        {
            // The switch has no default, so a new step name needs its own case here to have an
            // effect.
            foreach (var step in steps.Split(" and "))
            switch (step)
            {
                case "move root": root.Transform.Position = new Vector3(-4, 1, 9); break;
                case "turn root": root.Transform.LocalRotation = Mathf.Euler(0, 90, 0); break;
                case "scale root": root.Transform.LocalScale = new Vector3(2, 3, 0.5f); break;
                case "move middle": middle.Transform.LocalPosition = new Vector3(0, 1, 0); break;
                case "turn middle": middle.Transform.LocalRotation = Mathf.Euler(20, 0, 0); break;
                case "scale middle": middle.Transform.LocalScale = new Vector3(0.25f, 4, 1); break;
                case "move leaf": leaf.Transform.LocalPosition = new Vector3(5, 0, 0); break;
                case "turn leaf": leaf.Transform.LocalRotation = Mathf.Euler(0, 0, 33); break;
                case "scale leaf": leaf.Transform.LocalScale = new Vector3(3, 3, 3); break;
                case "reparent middle": middle.Transform.SetParent(other.Transform, worldPositionStays: false); break;
                case "world position of leaf": leaf.Transform.Position = new Vector3(7, 7, 7); break;
                case "move leaf to where it is": leaf.Transform.LocalPosition = leaf.Transform.LocalPosition; break;
                // Has to repeat the scale given to middle during setup, or the step turns into a
                // real change.
                case "scale middle to what it is": middle.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
                case "read middle": _ = middle.Transform.Position; break;
                case "read leaf": _ = leaf.Transform.Position; break;
                // Multiplies instead of setting a fixed value, so a script that names this step
                // twice makes a real change both times.
                case "grow middle": middle.Transform.LocalScale *= 1.25f; break;
                case "grow root": root.Transform.LocalScale *= 0.8f; break;
                // With worldPositionStays left at its default the leaf keeps its world placement,
                // so its local values are worked out anew from the parents as they stand now.
                case "leaf to root": leaf.Transform.SetParent(root.Transform); break;
                case "leaf to middle": leaf.Transform.SetParent(middle.Transform); break;
            }
            // Half-way reads keep some parts before the next change arrives.
            _ = sibling.Transform.Position;
        }

        foreach (var t in new[] { root.Transform, middle.Transform, leaf.Transform, sibling.Transform })
        {
            // Worked out before the kept values are read, and used as the expected side of each
            // comparison.
            var (position, rotation, scale) = t.ComputeWorldForTest();
            SameBits(position, t.Position, t.Name + " position");
            SameBits(scale, t.LossyScale, t.Name + " scale");
            SameBits(rotation.AsVector4().AsVector3(), t.Rotation.AsVector4().AsVector3(), t.Name + " rotation");
            // Turning the quaternion into a Vector3 above dropped W, so it is compared by itself.
            Assert.Equal(BitConverter.SingleToInt32Bits(rotation.W), BitConverter.SingleToInt32Bits(t.Rotation.W));
            // And back from the world: the parent's kept inverse rotation follows its turns.
            if (t.Parent != null) Near(t.LocalPosition, t.Parent.InverseTransformPoint(t.Position), 1e-3f);
        }
    }

    [Fact]
    public void SetParent_keeps_world_placement_unless_told_otherwise()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5, 1, 0);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(5, 1, 0), b.Transform.Position);
        // The world offset is divided by the parent's scale: (5 - 3, 1 - 0, 0) / 2 = (1, 0.5, 0).
        // The local scale is halved for the same reason, to keep a world scale of 1.
        Near(new Vector3(1, 0.5f, 0), b.Transform.LocalPosition);
        Near(Vector3.One * 0.5f, b.Transform.LocalScale);

        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // The local position stayed at (1, 0, 0), so the world position becomes 3 + 2 * 1 = 5
        // along X.
        Near(new Vector3(5, 0, 0), c.Transform.Position);
        Assert.Equal(new[] { b.Transform, c.Transform }, a.Transform.Children);
    }

    [Fact]
    public void SetParent_refuses_cycles()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b already hangs below a, so this would make each the ancestor of the other, and walking
        // up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 200)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var t = new GameObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Different angle triples can describe one rotation, so the rotations are compared and not
        // the angles. The dot product is taken without its sign because q and -q turn a vector the
        // same way.
        var q1 = Mathf.Euler(x, y, z);
        var q2 = Mathf.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back} is not the same rotation as ({x},{y},{z})");
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
    }

    [Fact]
    public void Setting_world_position_under_a_rotated_parent()
    {
        var p = new GameObject("p");
        p.Transform.LocalRotation = Mathf.Euler(0, 180, 0);
        p.Transform.Position = new Vector3(0, 0, 10);
        var c = new GameObject("c", p.Transform);
        c.Transform.Position = new Vector3(1, 2, 3);
        Near(new Vector3(1, 2, 3), c.Transform.Position);
        // The world offset is (1, 2, 3) - (0, 0, 10) = (1, 2, -7); undoing the half turn about Y
        // flips X and Z, giving (-1, 2, 7).
        Near(new Vector3(-1, 2, 7), c.Transform.LocalPosition);
    }

    /// <summary>A value that equals the old one but for a zero's sign is still a change: the world placement shows the sign.</summary>
    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("rotation")]
    public void A_zero_turned_negative_is_taken_and_reaches_the_world_placement(string placement)
    {
        var t = new GameObject("signed").Transform;
        float Read() => placement switch
        {
            "position" => t.Position.Y,
            "scale" => t.LossyScale.Y,
            _ => t.Rotation.Y,
        };
        void Set(float y)
        {
            switch (placement)
            {
                case "position": t.LocalPosition = new Vector3(1, y, 1); break;
                case "scale": t.LocalScale = new Vector3(1, y, 1); break;
                default: t.LocalRotation = new Quaternion(0, y, 0, 1); break;
            }
        }
        // Setting and reading a positive zero first leaves a kept world value behind. Since 0f ==
        // -0f is true, a setter that compares by value would ignore the next change.
        Set(0f);
        Assert.Equal(0, BitConverter.SingleToInt32Bits(Read()));
        Set(-0f);
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(Read()));
        // Goes back as well, so the sign has to be noticed in both directions.
        Set(0f);
        Assert.Equal(0, BitConverter.SingleToInt32Bits(Read()));
    }

    /// <summary>Each axis is divided by the world scale on its own, and a zero (of either sign) gives zero.</summary>
    [Fact]
    public void Inverse_transform_point_divides_each_axis_alone_and_a_zero_scale_gives_zero()
    {
        // 3e-39 is tiny but not zero, so it has to divide: 7.25 / 3e-39 is beyond the largest
        // float and gives infinity, not the zero kept for a true zero scale.
        float[] scales = { 2f, -0.5f, 0f, -0f, 3e-39f, 1e30f };
        float[] values = { 7.25f, -0f, 0f, -1e-20f, float.PositiveInfinity, float.NaN };
        var t = new GameObject("scaled").Transform;
        t.Position = new Vector3(0.5f, -1f, 4f);
        foreach (var sx in scales) foreach (var sy in scales)
        {
            // Z takes the scale two places after X's, wrapping round, which varies the third axis
            // without a third loop: X of 2 goes with Z of 0, and X of 1e30 with Z of -0.5. IndexOf
            // finds 0 and -0 at the same place, so both go with 3e-39.
            var scale = new Vector3(sx, sy, scales[(Array.IndexOf(scales, sx) + 2) % scales.Length]);
            t.LocalScale = scale;
            foreach (var v in values)
            {
                var world = new Vector3(v, 1.5f - v, 0.25f * v) + t.Position;
                // Starts from the finished world point and not from v, because adding the position
                // and taking it off again can round, and the method under test sees only the
                // rounded point.
                var d = Turn.Apply(world - t.Position, Quaternion.Inverse(t.Rotation));
                // b == 0f holds for both signs of zero; without this test 7.25 / 0 would give
                // infinity.
                static float One(float a, float b) => b == 0f ? 0f : a / b;
                var expected = new Vector3(One(d.X, scale.X), One(d.Y, scale.Y), One(d.Z, scale.Z));
                SameBits(expected, t.InverseTransformPoint(world), $"{world} at scale {scale}");
            }
        }
    }
}
