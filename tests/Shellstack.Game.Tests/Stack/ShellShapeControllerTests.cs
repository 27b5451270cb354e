/*
 * Checks how the shape controller loads, draws, selects and grants shell shapes. Each test builds
 * a ShapeRig, which joins a six-shell stack, a preferences manager over an in-memory store and a
 * controller from ShellShapeFactory, then steps once so the saved shape reaches the shells. The
 * tests call the controller and look in up to three places: the meshes on the stack, the
 * controller's own properties, and the store as read by a second manager. The drawn, the selected
 * and the owned shapes are separate states, and the tests pin down which calls move which.
 */
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.Stack;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Stack;

public sealed class ShellShapeControllerTests
{
    /// <summary>A stack of shells and the scene's shape controller over saved preferences in memory.</summary>
    private sealed class ShapeRig : IDisposable
    {
        public readonly StackRig Stack;
        /// <summary>
        /// Shared by Prefs and by the managers that Reloaded makes, so a test can tell what was
        /// written from what is only held in memory.
        /// </summary>
        public readonly MemoryKeyValueStore Store = new();
        public readonly PreferencesManager Prefs;
        public readonly ShellShapeController Shapes;

        /// <summary>
        /// The order matters. The saved callback runs before the controller exists, as an earlier
        /// session would have. The mesh list is trimmed and the preferences are assigned between
        /// BeginDeferCreate and EndDeferCreate, so both are in place when creation completes.
        /// Shapes that withMeshes rejects lose their entry in the list.
        /// </summary>
        public ShapeRig(Action<PreferencesManager>? saved = null, Func<ShellShapes, bool>? withMeshes = null)
        {
            Stack = new StackRig(stackCount: 6);
            // Opens shells 0 to 2 and leaves 3 to 5 closed, so the drawing checks cover both
            // kinds.
            Stack.Stack.Initialize(2);
            Prefs = new PreferencesManager(Store);
            saved?.Invoke(Prefs);
            var runtime = Stack.Runtime;
            runtime.BeginDeferCreate();
            Shapes = ShellShapeFactory.Create(null);
            if (withMeshes != null) Shapes.shellShapeDataList.RemoveAll(d => !withMeshes(d.ShellShape));
            Shapes.PreferencesManager = Prefs;
            runtime.EndDeferCreate();
            Shapes.FillShellsList();
            Stack.Step(); // the controller applies the saved shape before its first frame
        }

        /// <summary>The record as stored, read back by a fresh manager.</summary>
        public PreferencesManager Reloaded() => new(Store);

        public void Dispose() => Stack.Dispose();
    }

    private static void AssertDrawnIn(ShapeRig rig, ShellShapes shape)
    {
        // Meshes are compared by reference, so an equal copy would fail. The hatch is looked up on
        // the generator because it belongs to the stack as a whole and not to a shell.
        var meshes = ShellMeshFactory.Get(shape);
        Assert.All(rig.Stack.Shells, s =>
        {
            Assert.Same(meshes.MeshWithBlend, s.CurrentMesh);
            Assert.Equal(shape, s.CurrentShellShape);
        });
        Assert.Same(meshes.Hatch, rig.Stack.Stack.stackGenerator.HatchEntity!.CurrentMesh);
    }

    [Fact]
    public void The_factory_holds_the_meshes_of_all_six_shapes()
    {
        using var rig = new ShapeRig();
        var shapes = Enum.GetValues<ShellShapes>();
        // The comparison is ordered: the list must follow the enum's values as well as hold each
        // of them once.
        Assert.Equal(shapes, rig.Shapes.shellShapeDataList.Select(d => d.ShellShape));
        Assert.All(rig.Shapes.shellShapeDataList, d =>
        {
            Assert.Same(ShellMeshFactory.Get(d.ShellShape).MeshWithBlend, d.MeshWithBlend);
            Assert.Same(ShellMeshFactory.Get(d.ShellShape).Hatch, d.Hatch);
        });
    }

    [Fact]
    public void A_first_launch_owns_the_cube_plays_with_it_and_saves_both()
    {
        using var rig = new ShapeRig();

        Assert.Equal(new[] { ShellShapes.Cube }, rig.Shapes.OwnedShellShapes);
        Assert.Equal(ShellShapes.Cube, rig.Shapes.LastUsedAndOwnedShellShape);
        // Nothing was stored beforehand, so finding the cube here proves that the defaults were
        // written and not just assumed in memory.
        var stored = rig.Reloaded();
        Assert.Equal(new[] { ShellShapes.Cube }, stored.OwnedShellShapes);
        Assert.Equal(ShellShapes.Cube, stored.LastUsedAndOwnedShellShape);
        AssertDrawnIn(rig, ShellShapes.Cube);
    }

    [Fact]
    public void The_saved_shape_is_drawn_on_every_shell_open_or_closed_when_the_level_starts()
    {
        using var rig = new ShapeRig(p =>
        {
            // The star is both owned and selected, and differs from the first-launch cube, so a
            // controller that ignored the record would fail.
            p.OwnedShellShapes = new List<ShellShapes> { ShellShapes.Cube, ShellShapes.Star };
            p.LastUsedAndOwnedShellShape = ShellShapes.Star;
        });

        AssertDrawnIn(rig, ShellShapes.Star);
        Assert.Equal(ShellShapes.Star, rig.Shapes.GetCurrentShellType());
        Assert.Equal(new[] { ShellShapes.Cube, ShellShapes.Star }, rig.Shapes.OwnedShellShapes);
    }

    [Theory]
    [InlineData(ShellShapes.Cube)]
    [InlineData(ShellShapes.Heart)]
    public void Acquiring_an_owned_shape_changes_nothing(ShellShapes owned)
    {
        using var rig = new ShapeRig(p =>
        {
            p.OwnedShellShapes = new List<ShellShapes> { ShellShapes.Cube, ShellShapes.Heart };
            p.LastUsedAndOwnedShellShape = ShellShapes.Heart;
        });
        // Moves the selection from the heart to the cube first. The two cases then acquire the
        // selected shape and an owned one that is not selected; the heart case would show a
        // selection that wrongly jumps back.
        rig.Shapes.SaveSelectedShape(ShellShapes.Cube);

        rig.Shapes.AcquireShellShape(owned);

        Assert.Equal(new[] { ShellShapes.Cube, ShellShapes.Heart }, rig.Shapes.OwnedShellShapes);
        Assert.Equal(ShellShapes.Cube, rig.Shapes.LastUsedAndOwnedShellShape);
        Assert.Equal(ShellShapes.Cube, rig.Reloaded().LastUsedAndOwnedShellShape);
    }

    [Fact]
    public void Acquiring_the_drawn_shape_owns_it_and_plays_with_it_from_then_on()
    {
        using var rig = new ShapeRig();
        // Only draws the triangle. Ownership is still the cube alone, which is why
        // HasCurrentShellShape, which goes by the drawn shape, is false.
        rig.Shapes.ChangeShells(ShellShapes.Triangle);
        Assert.False(rig.Shapes.HasCurrentShellShape());

        // Takes no shape argument: it acquires whatever is drawn, adds it after the cube and also
        // makes it the selection.
        rig.Shapes.AcquireCurrentShellShape();

        Assert.True(rig.Shapes.HasShell(ShellShapes.Triangle));
        Assert.True(rig.Shapes.HasCurrentShellShape());
        Assert.Equal(ShellShapes.Triangle, rig.Shapes.LastUsedAndOwnedShellShape);
        var stored = rig.Reloaded();
        Assert.Equal(new[] { ShellShapes.Cube, ShellShapes.Triangle }, stored.OwnedShellShapes);
        Assert.Equal(ShellShapes.Triangle, stored.LastUsedAndOwnedShellShape);
    }

    [Fact]
    public void A_lens_redraws_every_shell_and_hatch_but_leaves_the_saved_shape()
    {
        using var rig = new ShapeRig();

        rig.Shapes.ChangeShells(ShellShapes.Diamond);

        AssertDrawnIn(rig, ShellShapes.Diamond);
        Assert.Equal(ShellShapes.Diamond, rig.Shapes.GetCurrentShellType());
        // Drawn and selected now differ: diamond on the shells, cube in the controller and in the
        // store.
        Assert.Equal(ShellShapes.Cube, rig.Shapes.LastUsedAndOwnedShellShape);
        Assert.Equal(ShellShapes.Cube, rig.Reloaded().LastUsedAndOwnedShellShape);
        Assert.Equal(new[] { ShellShapes.Cube }, rig.Reloaded().OwnedShellShapes);
    }

    [Theory]
    [InlineData(ShellShapes.Heart)]
    [InlineData(ShellShapes.Cylinder)]
    public void A_shape_without_meshes_leaves_everything_as_it_was(ShellShapes missing)
    {
        using var rig = new ShapeRig(withMeshes: s => s != missing);
        // Starts from the star and not the default cube, so that keeping the current shape can be
        // told from falling back to the default.
        rig.Shapes.ChangeShells(ShellShapes.Star);

        rig.Shapes.ChangeShells(missing);

        AssertDrawnIn(rig, ShellShapes.Star);
        Assert.Equal(ShellShapes.Star, rig.Shapes.GetCurrentShellType());
    }

    [Fact]
    public void Selecting_a_shape_saves_it_as_the_one_to_play_with_without_owning_it()
    {
        using var rig = new ShapeRig();

        rig.Shapes.SaveSelectedShape(ShellShapes.Cylinder);

        // Despite the property's name, the value need not be an owned shape: the cylinder is
        // stored here while the owned list still holds the cube alone.
        Assert.Equal(ShellShapes.Cylinder, rig.Shapes.LastUsedAndOwnedShellShape);
        Assert.False(rig.Shapes.HasShell(ShellShapes.Cylinder));
        var stored = rig.Reloaded();
        Assert.Equal(ShellShapes.Cylinder, stored.LastUsedAndOwnedShellShape);
        Assert.Equal(new[] { ShellShapes.Cube }, stored.OwnedShellShapes);
    }
}
