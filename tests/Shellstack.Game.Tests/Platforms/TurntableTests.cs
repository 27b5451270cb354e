/*
 * Checks turntables: a spinning disc with a ring of items that keep facing the same way while they
 * are carried round. ItemPlacer lays the ring out from the disc's size, and CirclePlatformEntity
 * turns it and uses RotateTowards for limited turns. The tests go from the placer alone, through a
 * whole turntable in an ObstacleWorld, to the rotation maths with plain numbers. Frames run at 60
 * a second.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Obstacles;

namespace Shellstack.Game.Tests.Platforms;

public sealed class TurntableTests
{
    /// <summary>
    /// Compares by distance between the points, so small errors on several axes add up against one
    /// tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_placer_lays_its_items_round_eight_tenths_of_the_disc_and_is_off_at_play_time()
    {
        using var rt = new Runtime();
        var disc = new GameObject("Disc");
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Shared("cylinder");
        // A diameter of 10 gives a radius of 5, and eight tenths of that is the 4 expected below.
        disc.Transform.LocalScale = new Vector3(10f, 0.1f, 10f);
        var ring = new GameObject("Ring").Transform;
        for (int i = 0; i < 4; i++) new GameObject("Item", ring);
        var placer = disc.AddComponent<ItemPlacer>();
        placer.generatedItemsParent = ring;
        Assert.False(placer.Enabled);

        // The list and the radius must be filled in before FormCircle uses them. Four items then
        // stand 90 degrees apart, starting at +x and going towards +z.
        placer.UpdateList();
        placer.SetRadius();
        placer.FormCircle();
        Assert.Equal(4f, placer.Radius, 4);
        Near(new Vector3(4, 0, 0), ring.GetChild(0).LocalPosition);
        Near(new Vector3(0, 0, 4), ring.GetChild(1).LocalPosition);
        Near(new Vector3(-4, 0, 0), ring.GetChild(2).LocalPosition);
        Near(new Vector3(0, 0, -4), ring.GetChild(3).LocalPosition);

        // A child that left is dropped from the list, and the editing step does nothing in play.
        ring.GetChild(3).SetParent(null);
        placer.UpdateList();
        Assert.Equal(3, placer.GeneratedTransforms.Count);
        // A template is set so that Generate has something to build; the ring still keeps its 3
        // children.
        placer.collectibleTemplate = new ObjectTemplate("x", p => new GameObject("new", p));
        placer.Generate(2);
        Assert.Equal(3, ring.ChildCount);
    }

    [Theory]
    [InlineData("Collectible")]
    [InlineData("Obstacle")]
    public void The_ring_turns_with_the_disc_while_its_items_stay_upright(string items)
    {
        using var w = new ObstacleWorld();
        var table = w.Place<CirclePlatformEntity>(PlatformTemplates.TurntableTemplate,
            $"{{\"Items\": \"{items}\", \"Count\": 4, \"Diameter\": 10, \"RotationSpeed\": 45}}", new Vector3(0, 0, 60));
        // The first frame comes before the start position is taken, so 1 + 59 frames make the full
        // second that turns the disc 45 degrees.
        w.Step();
        var ring = table.GeneratedTransforms;
        Assert.Equal(4, ring.Count);
        var start = ring[0].Position;
        Assert.Equal(4f, Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(0, 60)), 3);
        w.Step(59);
        // 45 degrees a second: an eighth of a turn, round the centre, radius kept.
        Assert.Equal(45f, table.circleVisualTransform.EulerAngles.Y, 1);
        Assert.Equal(45f, table.generatedItemTransformParent.EulerAngles.Y, 1);
        var now = ring[0].Position;
        Assert.Equal(4f, Vector2.Distance(new Vector2(now.X, now.Z), new Vector2(0, 60)), 3);
        // An eighth of a turn at radius 4 moves an item about 3 units in a straight line, so 2 is
        // a comfortable lower limit.
        Assert.True(Vector3.Distance(start, now) > 2f, $"item 0 stayed at {now}");
        w.Step(300);
        // Five more seconds bring the disc to about 270 degrees while the items stay upright. The
        // absolute value is needed because a quaternion and its negative are the same rotation.
        for (int i = 0; i < ring.Count; i++)
            Assert.True(MathF.Abs(Quaternion.Dot(ring[i].Rotation, Quaternion.Identity)) > 0.99999f, $"item {i} turned to {ring[i].EulerAngles}");
        Assert.True(table.generatedItemTransformParent.EulerAngles.Y > 0f);
    }

    [Fact]
    public void Crossing_a_turntable_counts_one_contact()
    {
        using var w = new ObstacleWorld();
        w.Place(PlatformTemplates.TurntableTemplate, "{\"Count\": 3, \"Diameter\": 6}", new Vector3(0, 0, 40));
        w.MoveTo(0f, 30f);
        // 120 frames cover about 24 units, from z 30 to 54, right across a disc that reaches from
        // 37 to 43.
        w.Walk(120);
        Assert.Equal(1, w.Contacts(CirclePlatformEntity.ContactKind));
    }

    /// <summary>
    /// What is left is the angle less the step, but not below 0: 100 with a step of 90 leaves 10,
    /// while 30 with 90 lands on the target without overshooting. The pairs 82/83 and 84/83 test
    /// both sides of that border.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f, 10f)]
    [InlineData(30f, 90f, 0f)]
    [InlineData(170f, 90f, 80f)]
    [InlineData(1f, 90f, 0f)]
    [InlineData(82f, 83f, 0f)]
    [InlineData(84f, 83f, 1f)]
    [InlineData(89f, 90f, 0f)]
    [InlineData(60f, 40f, 20f)]
    public void Straightening_turns_at_most_the_step(float fromDegrees, float step, float leftDegrees)
    {
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, fromDegrees * MathF.PI / 180f);
        var to = CirclePlatformEntity.RotateTowards(from, Quaternion.Identity, step);
        // Gets the remaining angle from w, the cosine of half of it: 10 degrees left means w is
        // about 0.996. Min keeps rounding above 1 from giving NaN, and Abs treats a quaternion and
        // its negative alike.
        float left = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(to.W))) * 180f / MathF.PI;
        Assert.Equal(leftDegrees, left, 1);
    }
}
