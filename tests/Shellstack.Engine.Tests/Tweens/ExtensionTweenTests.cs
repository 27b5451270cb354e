/*
 * Checks the extension methods that start tweens on transforms, materials, images, labels and mesh
 * renderers. One table-driven test runs the plain extensions: Build creates a target with known
 * values, Extensions lists what to expect halfway and at the end, and the test steps the runtime
 * between the two. The other tests cover rotation modes, looping, relative and From moves, punches
 * and fades. Time passes only when a test steps _rt, at 60 frames to the second, so the frame
 * counts translate directly into tween progress.
 */
using System.Numerics;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tests.Tweens;

public class ExtensionTweenTests : IDisposable
{
    /// <summary>
    /// Created before each test and disposed after it, so that tweens and objects left over from
    /// one test don't reach the next.
    /// </summary>
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>One extension: what it animates, how to start it, how to read the animated value.</summary>
    private sealed record Case(object Target, Func<Tweener> Start, Func<float[]> Read);

    /// <summary>
    /// Vectors, colours and single floats are all read as float arrays, so one comparison serves
    /// every case.
    /// </summary>
    private static float[] V(Vector3 v) => new[] { v.X, v.Y, v.Z };
    private static float[] C(Color c) => new[] { c.R, c.G, c.B, c.A };

    // Every object starts at a known value; each extension tweens it to a known end in 1 s.
    private static Case Build(string name)
    {
        var parent = new GameObject("parent").Transform;
        // The offset parent makes world and local positions differ: the child starts at world x =
        // 10 but local x = 0, so a mix-up between Move and LocalMove shows.
        parent.Position = new Vector3(10f, 0f, 0f);
        var t = new GameObject("child", parent).Transform;
        var material = new Material("m", new Color(1f, 0f, 0f, 1f));
        var go = new GameObject("ui");
        var image = go.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 1f);
        image.FillAmount = 0f;
        var label = go.AddComponent<TextLabel>();
        label.Color = new Color(0f, 0f, 0f, 1f);
        var renderer = go.AddComponent<MeshRenderer>();
        // Start and Read are delegates, so building a case starts no tween, and each Read fetches
        // the value current at that moment. The names must match the rows of Extensions; an
        // unknown one throws.
        return name switch
        {
            "Move" => new(t, () => t.Move(new Vector3(12f, 2f, 4f), 1f), () => V(t.Position)),
            "MoveX" => new(t, () => t.MoveX(12f, 1f), () => V(t.Position)),
            "MoveY" => new(t, () => t.MoveY(2f, 1f), () => V(t.Position)),
            "MoveZ" => new(t, () => t.MoveZ(4f, 1f), () => V(t.Position)),
            "LocalMove" => new(t, () => t.LocalMove(new Vector3(2f, 2f, 4f), 1f), () => V(t.LocalPosition)),
            "LocalMoveX" => new(t, () => t.LocalMoveX(2f, 1f), () => V(t.LocalPosition)),
            "LocalMoveY" => new(t, () => t.LocalMoveY(2f, 1f), () => V(t.LocalPosition)),
            "LocalMoveZ" => new(t, () => t.LocalMoveZ(4f, 1f), () => V(t.LocalPosition)),
            "Rotate" => new(t, () => t.Rotate(new Vector3(0f, 90f, 0f), 1f), () => V(t.EulerAngles)),
            "LocalRotate" => new(t, () => t.LocalRotate(new Vector3(0f, 0f, 60f), 1f), () => V(t.LocalEulerAngles)),
            "Scale" => new(t, () => t.Scale(new Vector3(3f, 1f, 2f), 1f), () => V(t.LocalScale)),
            "ScaleUniform" => new(t, () => t.Scale(3f, 1f), () => V(t.LocalScale)),
            "MaterialColorTo" => new(material, () => material.ColorTo(new Color(0f, 1f, 0f, 0f), 1f), () => C(material.Color)),
            "MaterialFadeTo" => new(material, () => material.FadeTo(0f, 1f), () => C(material.Color)),
            "ImageColorTo" => new(image, () => image.ColorTo(new Color(1f, 1f, 1f, 0f), 1f), () => C(image.Color)),
            "ImageFadeTo" => new(image, () => image.FadeTo(0f, 1f), () => C(image.Color)),
            "ImageFillAmountTo" => new(image, () => image.FillAmountTo(1f, 1f), () => new[] { image.FillAmount }),
            "LabelColorTo" => new(label, () => label.ColorTo(new Color(0f, 1f, 0f, 1f), 1f), () => C(label.Color)),
            "LabelFadeTo" => new(label, () => label.FadeTo(0f, 1f), () => C(label.Color)),
            "BlendShapeTo" => new(renderer, () => renderer.BlendShapeTo(1, 100f, 1f), () => new[] { renderer.GetBlendShapeWeight(0), renderer.GetBlendShapeWeight(1) }),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Each row holds the name, the values after half a second and those after a full one. Move
    /// goes from (10, 0, 0) to (12, 2, 4), so halfway is (11, 1, 2). Components that an extension
    /// doesn't own are listed too, and must keep their starting values.
    /// </summary>
    public static TheoryData<string, float[], float[]> Extensions() => new()
    {
        { "Move", new[] { 11f, 1f, 2f }, new[] { 12f, 2f, 4f } },
        { "MoveX", new[] { 11f, 0f, 0f }, new[] { 12f, 0f, 0f } },
        { "MoveY", new[] { 10f, 1f, 0f }, new[] { 10f, 2f, 0f } },
        { "MoveZ", new[] { 10f, 0f, 2f }, new[] { 10f, 0f, 4f } },
        { "LocalMove", new[] { 1f, 1f, 2f }, new[] { 2f, 2f, 4f } },
        { "LocalMoveX", new[] { 1f, 0f, 0f }, new[] { 2f, 0f, 0f } },
        { "LocalMoveY", new[] { 0f, 1f, 0f }, new[] { 0f, 2f, 0f } },
        { "LocalMoveZ", new[] { 0f, 0f, 2f }, new[] { 0f, 0f, 4f } },
        { "Rotate", new[] { 0f, 45f, 0f }, new[] { 0f, 90f, 0f } },
        { "LocalRotate", new[] { 0f, 0f, 30f }, new[] { 0f, 0f, 60f } },
        { "Scale", new[] { 2f, 1f, 1.5f }, new[] { 3f, 1f, 2f } },
        { "ScaleUniform", new[] { 2f, 2f, 2f }, new[] { 3f, 3f, 3f } },
        { "MaterialColorTo", new[] { 0.5f, 0.5f, 0f, 0.5f }, new[] { 0f, 1f, 0f, 0f } },
        { "MaterialFadeTo", new[] { 1f, 0f, 0f, 0.5f }, new[] { 1f, 0f, 0f, 0f } },
        { "ImageColorTo", new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 1f, 1f, 1f, 0f } },
        { "ImageFadeTo", new[] { 0f, 0f, 0f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { "ImageFillAmountTo", new[] { 0.5f }, new[] { 1f } },
        { "LabelColorTo", new[] { 0f, 0.5f, 0f, 1f }, new[] { 0f, 1f, 0f, 1f } },
        { "LabelFadeTo", new[] { 0f, 0f, 0f, 0.5f }, new[] { 0f, 0f, 0f, 0f } },
        { "BlendShapeTo", new[] { 0f, 50f }, new[] { 0f, 100f } },
    };

    [Theory]
    [MemberData(nameof(Extensions))]
    public void Each_extension_tweens_its_own_property_of_its_target(string name, float[] halfway, float[] end)
    {
        var c = Build(name);
        // With linear easing, half the time gives exactly half the change, which is what the
        // halfway column assumes.
        var t = c.Start().SetEase(Ease.Linear);
        Assert.True(Tween.IsTweening(c.Target));
        _rt.StepFrames(30);
        AssertClose(halfway, c.Read());
        _rt.StepFrames(30);
        AssertClose(end, c.Read());
        Assert.False(t.IsActive);

        // The target is what kill-by-target finds.
        var again = Build(name);
        // A fresh case is needed because the first tween has already finished. Kill returns the
        // number of tweens it stopped, so 1 shows that this tween is registered under the expected
        // target.
        again.Start();
        Assert.Equal(1, Tween.Kill(again.Target));
    }

    private static void AssertClose(float[] expected, float[] actual)
    {
        // Checked first, so that a missing component is reported as a wrong length and not as an
        // index error.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 3);
    }

    [Fact]
    public void Axis_moves_on_one_transform_run_side_by_side()
    {
        var t = new GameObject("t").Transform;
        t.MoveX(4f, 1f).SetEase(Ease.Linear);
        // This tween ends at frame 30, when the X move is only half done at 2. If starting it had
        // replaced the X move, X would still be near 0.
        t.MoveZ(-2f, 0.5f).SetEase(Ease.Linear);
        _rt.StepFrames(30);
        Assert.Equal(2f, t.Position.X, 3);
        Assert.Equal(-2f, t.Position.Z, 3);
    }

    [Fact]
    public void Shortest_rotation_goes_through_zero_and_beyond_360_spins_all_the_way()
    {
        var shortest = new GameObject("a").Transform;
        // From 350 to 10 the short way is 20 degrees forward through 360, so a quarter of the time
        // gives 355 and half gives 360, read as 0. The long way round would pass through 265
        // instead.
        shortest.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        shortest.LocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        var spin = new GameObject("b").Transform;
        // Beyond360 keeps the full two turns: a quarter of 720 is 180, whereas the shortest way to
        // 720 would be no turn at all.
        spin.LocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        _rt.StepFrames(15);
        Assert.Equal(355f, shortest.LocalEulerAngles.Y, 2);
        Assert.Equal(180f, spin.LocalEulerAngles.Y, 2);
        _rt.StepFrames(15);
        Assert.Equal(0f, shortest.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void An_incremental_rotation_keeps_turning_loop_after_loop()
    {
        var barrel = new GameObject("barrel").Transform;
        // Each incremental loop starts where the last one ended: 90 + 90 + half of 90 = 225. A
        // restarting loop would be back at 45.
        barrel.LocalRotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _rt.StepFrames(150); // two and a half loops: 225 degrees
        Assert.Equal(225f, barrel.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_relative_move_adds_to_where_the_transform_was()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0f, 0f, 7f);
        // SetRelative turns the end value into an offset, 7 - 2 = 5; without it the transform
        // would finish at -2.
        t.MoveZ(-2f, 0.5f).SetRelative().SetEase(Ease.Linear);
        _rt.StepFrames(30);
        Assert.Equal(5f, t.Position.Z, 4);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(1, 0f)]
    [InlineData(3, 0.5f)]
    [InlineData(10, 1f)]
    public void A_punch_peaks_at_the_punch_wobbles_by_elasticity_and_settles_exactly_back(int vibrato, float elasticity)
    {
        var t = new GameObject("button").Transform;
        // A resting scale other than 1 shows that the punch returns to where it began and not to a
        // fixed default.
        t.LocalScale = new Vector3(2f);
        var punch = new Vector3(0.5f, 0.5f, 0f);
        bool done = false;
        t.PunchScale(punch, 5f, vibrato, elasticity).OnComplete(() => done = true);
        float max = float.MinValue, min = float.MaxValue;
        // The punch lasts 5 seconds, or 300 frames; the cap of 1000 ends the loop if OnComplete
        // never comes.
        for (int i = 0; i < 1000 && !done; i++)
        {
            _rt.Step();
            max = Math.Max(max, t.LocalScale.X);
            min = Math.Min(min, t.LocalScale.X);
            // The punch has no Z part, so Z must hold exactly at every frame.
            Assert.Equal(2f, t.LocalScale.Z);
        }
        Assert.True(done);
        // Compared without tolerance, since a small error left by each punch would add up over
        // repeated ones.
        Assert.Equal(new Vector3(2f), t.LocalScale);
        // The peak is 2 + 0.5 = 2.5. Frames only sample the curve and can miss its top, hence the
        // looser lower bound.
        Assert.InRange(max, 2.45f, 2.5f + 1e-4f);
        // Elasticity governs the swing below the resting scale: with 0 there must be none, and
        // with 0.5 the lowest value must fall under 2 - 0.025 = 1.975.
        if (elasticity == 0f) Assert.Equal(2f, min, 4);
        else Assert.True(min < 2f - 0.05f * elasticity, $"lowest {min}");
    }

    [Fact]
    public void A_punch_killed_with_complete_puts_the_scale_back()
    {
        var t = new GameObject("button").Transform;
        var tw = t.PunchScale(new Vector3(0.3f), 0.4f, 1, 1f);
        // Six frames are 0.1 of the 0.4 seconds, so the kill comes while the scale is still
        // displaced.
        _rt.StepFrames(6);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        // Completing jumps to the tween's end, which for a punch is the scale it started from.
        tw.Kill(complete: true);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void A_fade_leaves_colour_changes_made_meanwhile_alone()
    {
        var material = new Material("m", new Color(1f, 1f, 1f, 1f));
        material.FadeTo(0f, 1f).SetEase(Ease.Linear);
        _rt.StepFrames(30);
        // Changes the colour but hands back the current alpha. A fade that wrote the whole colour
        // from its start value would turn the material white again on the next frame.
        material.Color = new Color(0f, 0f, 1f, material.Color.A);
        _rt.StepFrames(15);
        // After 45 of 60 frames the alpha is 1 - 0.75 = 0.25. It is rounded first because the
        // colours are compared exactly.
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), material.Color with { A = MathF.Round(material.Color.A, 4) });
    }

    [Fact]
    public void A_from_move_jumps_there_first_and_comes_back()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1f, 1f, 1f);
        // From swaps the roles: the given position becomes the start and the current one the end.
        // The jump happens at once and doesn't wait for the delay.
        t.Move(new Vector3(1f, 5f, 1f), 1f).From().SetDelay(0.5f);
        Assert.Equal(new Vector3(1f, 5f, 1f), t.Position);
        // These 30 frames only use up the half-second delay, so the transform must still be at the
        // From position; the next 60 play the move itself.
        _rt.StepFrames(30);
        Assert.Equal(new Vector3(1f, 5f, 1f), t.Position);
        _rt.StepFrames(60);
        Assert.Equal(new Vector3(1f, 1f, 1f), t.Position);
    }
}
