/*
 * Checks the nested shells that StackController.Initialize builds through its stackGenerator:
 * their colour bands, sizes, depths, hatch and material rules. Each test makes its own StackRig,
 * changes the generator's palette or colorMod if it needs to, and only then calls Initialize,
 * because the build reads those settings. The argument to Initialize is the zero-based index of
 * the top open shell, so 0 opens one shell and 11 opens twelve. Shells are then read back through
 * the rig and compared with the palette materials or with sizes worked out from the cube mesh.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Stack;
using static Shellstack.Game.Tests.Stack.StackRig;

namespace Shellstack.Game.Tests.Stack;

public sealed class StackGeneratorTests
{
    /// <summary>
    /// The expected band of copy i is i / colorMod, wrapped over one colour fewer than the palette
    /// holds. With colorMod 3 and four colours, copy 9 gives 9 / 3 = 3, which wraps over three
    /// bands to 0. With two colours only band 0 is left, so the whole stack has one colour.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 4, new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 0, 0, 0 })] // the fourth colour is never used
    [InlineData(7, 2, 3, new[] { 0, 0, 1, 1, 0, 0, 1 })]
    [InlineData(5, 1, 2, new[] { 0, 0, 0, 0, 0 })]
    public void Copies_are_coloured_in_bands_that_skip_the_last_colour(int count, int colorMod, int colours, int[] bands)
    {
        using var rig = new StackRig(stackCount: count);
        var palette = new List<Material> { B0, B1, B2, B3 }.GetRange(0, colours);
        rig.Stack.stackGenerator.allMaterials = palette;
        rig.Stack.stackGenerator.colorMod = colorMod;

        rig.Stack.Initialize(0);

        for (int i = 0; i < count; i++)
        {
            Assert.Same(palette[bands[i]], rig.Shells[i].OriginalMaterial);
            // Shell 0 is open after Initialize(0), so only its stored base colour is checked, not
            // what it draws.
            if (i > 0) SameRgb(palette[bands[i]], Drawn(rig.Shells[i])); // closed shells show their band
        }
        var hatch = rig.Stack.stackGenerator.HatchEntity!;
        Assert.Same(palette[bands[0]], hatch.meshRenderer.SharedMaterial);
    }

    [Fact]
    public void Copies_nest_on_one_centre_each_a_step_wider_and_taller()
    {
        using var rig = new StackRig(stackCount: 12);
        rig.Stack.Initialize(11);

        var cube = ShellMeshFactory.Get(ShellShapes.Cube).MeshWithBlend;
        var extent = cube.BoundsMax - cube.BoundsMin;
        // Only the depth is scaled by ShellDepthScale, so width and height come straight from the
        // mesh bounds.
        var reference = new Vector3(extent.X, extent.Y, extent.Z * StackFactory.ShellDepthScale);
        var generator = rig.Stack.stackGenerator;
        Assert.NotNull(generator.ReferenceBoxCollider);
        Assert.False(generator.ReferenceBoxCollider!.Enabled); // a size reference, never a contact volume
        AssertClose(reference, generator.ReferenceBoxCollider.Size);
        for (int i = 0; i < 12; i++)
        {
            var shell = rig.Shells[i];
            Assert.Equal($"StackMember {i + 1}", shell.Name);
            Assert.Same(rig.StackTransform, shell.Transform.Parent);
            // Growth is linear and only sideways and upwards: shell 11 is 0.33 wider and taller
            // than shell 0 but just as deep.
            AssertClose(reference + new Vector3(0.03f * i, 0.03f * i, 0f), shell.GetBoundsSize());
            AssertClose(new Vector3(1f + 0.03f * i, 1f + 0.03f * i, StackFactory.ShellDepthScale), shell.CurrentSize);
            Assert.Equal(0.6f * shell.GetBoundsSize().X, shell.GetTrailSizeX(), 5);
            // The tiny depth step gives every shell its own z, reaching 0.0011 at shell 11.
            AssertClose(new Vector3(0f, 0f, 0.0001f * i), shell.Transform.LocalPosition);
            Assert.Same(cube, shell.CurrentMesh);
            Assert.Equal(0f, shell.GetComponent<MeshRenderer>()!.GetBlendShapeWeight(0)); // closed band
        }
        var hatch = rig.Stack.stackGenerator.HatchEntity!;
        Assert.Same(rig.Shells[0].Transform, hatch.Transform.Parent);
        Assert.Equal(Vector3.Zero, hatch.Transform.LocalPosition);
        Assert.Same(ShellMeshFactory.Get(ShellShapes.Cube).Hatch, hatch.CurrentMesh);
        // Inactive objects are counted too, so a hidden thirteenth StackObject left over from
        // measuring would fail here.
        Assert.Equal(12, rig.Runtime.FindObjectsOfType<StackObject>(includeInactive: true).Count); // no probe left behind
    }

    [Fact]
    public void A_shell_remembers_the_world_depth_it_had_at_initialisation_and_opens_there_locally()
    {
        // A non-zero player depth is what tells world from local here: shell 3 remembers 7.0003,
        // and that same number is its local z once open. At depth 0 the two would agree anyway.
        using var rig = new StackRig(stackCount: 4, playerZ: 7f);
        rig.Stack.Initialize(3);

        for (int i = 0; i < 4; i++)
        {
            var shell = rig.Shells[i];
            Assert.Equal(7f + 0.0001f * i, shell.InitLocalZPosition, 4);
            Assert.Equal(shell.InitLocalZPosition, shell.Transform.LocalPosition.Z, 5);
        }
    }

    [Fact]
    public void Colours_fix_the_base_first_then_the_collected_one_and_closing_forgets_the_collected_one()
    {
        using var rig = new StackRig(stackCount: 3);
        rig.Stack.Initialize(0);
        var shell = rig.Shells[2];
        Assert.Same(B0, shell.OriginalMaterial);
        Assert.Null(shell.CurrentMaterial);

        shell.Enable();
        // The first colour after Enable becomes CurrentMaterial; the second changes only what is
        // drawn. Disable clears the slot, so M2 can take it after the next Enable.
        shell.SetMaterial(M0);
        shell.SetMaterial(M1);
        Assert.Same(M0, shell.CurrentMaterial);
        SameRgb(M1, Drawn(shell));

        shell.Disable();
        Assert.Null(shell.CurrentMaterial);
        Assert.False(shell.GameObject.ActiveSelf);
        shell.Enable();
        shell.SetMaterial(M2);
        Assert.Same(M2, shell.CurrentMaterial);
        Assert.Same(B0, shell.OriginalMaterial);

        shell.ReturnToOriginalMaterial();
        SameRgb(B0, Drawn(shell));
        shell.ReturnToCollectedMaterial();
        SameRgb(M2, Drawn(shell));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void Recolouring_keeps_the_alpha_and_never_touches_the_shared_colour(float alpha)
    {
        using var rig = new StackRig(stackCount: 2);
        rig.Stack.Initialize(1);
        var shell = rig.Shells[1];

        // Alpha is set before the colour so that SetMaterial has something to preserve; the 0 case
        // shows that full transparency is not taken for an unset value.
        shell.SetAlpha(alpha);
        shell.SetMaterial(M3);

        var drawn = Drawn(shell);
        SameRgb(M3, drawn);
        Assert.Equal(alpha, drawn.A, 5);
        Assert.NotSame(M3, shell.DrawnMaterial);
        Assert.Equal(1f, M3.Color.A);
    }

    [Fact]
    public void A_palette_of_fewer_than_two_colours_is_refused_with_a_clear_message()
    {
        using var rig = new StackRig();
        // Since the last colour is skipped, a palette of one would leave no band at all.
        rig.Stack.stackGenerator.allMaterials = new List<Material> { B0 };
        var ex = Assert.Throws<InvalidOperationException>(() => rig.Stack.Initialize(0));
        Assert.Contains("allMaterials", ex.Message);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The last argument counts decimal places, so four still separates neighbouring shells
        // that are 0.0001 apart.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
