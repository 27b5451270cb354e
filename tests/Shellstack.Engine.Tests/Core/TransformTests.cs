using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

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
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Yaw +90 turns forward (+z) to the right (+x).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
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
        Near(new Vector3(1, 0.5f, 0), b.Transform.LocalPosition);
        Near(Vector3.One * 0.5f, b.Transform.LocalScale);

        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        Near(new Vector3(5, 0, 0), c.Transform.Position);
        Assert.Equal(new[] { b.Transform, c.Transform }, a.Transform.Children);
    }

    [Fact]
    public void SetParent_refuses_cycles()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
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
        Near(new Vector3(-1, 2, 7), c.Transform.LocalPosition);
    }
}
