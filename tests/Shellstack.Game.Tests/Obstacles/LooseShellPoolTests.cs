/*
 * Checks the pool of loose shells that FakeShellController shows when the player loses shells. The
 * tests cause a loss by walking into a wall, by calling Stuck on the player, or by calling the
 * controller directly, then compare pool counts and the state of the shell shown. Time matters: a
 * shown shell returns to the pool only after five seconds of stepped frames.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class LooseShellPoolTests
{
    [Fact]
    public void A_loose_shell_goes_back_to_its_pool_five_seconds_after_it_was_shown()
    {
        using var w = new ObstacleWorld(5);
        var controller = w.Runtime.FindObjectOfType<FakeShellController>()!;
        int waiting = controller.Pool.PoolCount;
        w.MoveTo(0f, 0f);
        w.Place("Wall", "{}", new Vector3(0f, 0f, 2f));
        w.Step();
        // Twenty frames at 12 units a second cover 4 units, enough to pass the wall at z = 2.
        w.Walk(20);
        var loose = Assert.Single(w.Loose("explode"));
        Assert.Equal(waiting - 1, controller.Pool.PoolCount);

        // The hit came somewhere within the 20 walked frames, so after 270 more the shell is at
        // most 290 frames old, under the 300 of five seconds. The next 30 take it to at least 300.
        w.Step(5 * 60 - 30);
        Assert.True(loose.GameObject.ActiveSelf);
        w.Step(30);
        Assert.False(loose.GameObject.ActiveSelf);
        Assert.Null(loose.Showing);
        Assert.Same(controller.Pool.PoolParent, loose.Transform.Parent);
        Assert.Equal(Vector3.Zero, loose.Transform.Position);
        Assert.Equal(waiting, controller.Pool.PoolCount);
    }

    [Fact]
    public void The_forty_first_loss_within_five_seconds_comes_from_a_refill_of_ten()
    {
        using var w = new ObstacleWorld(50);
        var controller = w.Runtime.FindObjectOfType<FakeShellController>()!;
        Assert.Equal(FakeShellController.PoolSize, controller.Pool.PoolCount);
        int objectsBefore = w.Runtime.FindObjectsOfType<FakeShellEntity>(includeInactive: true).Count;
        // No frame is stepped inside the loop, so no shell can return in between. The pool of 40
        // runs out, gains 10 and gives one, leaving 9.
        for (int i = 0; i < 41; i++) w.Player.Stuck();
        Assert.Equal(9, w.Shells);
        Assert.Equal(41, w.Loose("stuck").Count);
        Assert.Equal(9, controller.Pool.PoolCount);
        // Waiting shells are inactive, so they must be included for the ten new objects to show in
        // the count.
        Assert.Equal(objectsBefore + 10, w.Runtime.FindObjectsOfType<FakeShellEntity>(includeInactive: true).Count);
    }

    [Fact]
    public void A_stuck_star_shows_only_the_star_in_the_lost_shells_colour_and_size()
    {
        using var w = new ObstacleWorld(5);
        var controller = w.Runtime.FindObjectOfType<FakeShellController>()!;
        var colour = new Shellstack.Engine.Rendering.Material("Lost", new Color(0.2f, 0.4f, 0.6f));
        controller.Stuck(new Vector3(1f, 2f, 3f), new Vector3(1.5f, 1.5f, 1.3f), colour, ShellShapes.Star);
        var loose = Assert.Single(w.Loose("stuck"));
        Assert.Equal(new Vector3(1f, 2f, 3f), loose.Transform.Position);
        foreach (var pair in loose.shellModelDictionary)
            Assert.Equal(pair.Key == ShellShapes.Star, pair.Value.GameObject.ActiveSelf);
        var star = loose.shellModelDictionary.GetValue(ShellShapes.Star)!;
        // The star has to carry the very same material object, not just an equal colour.
        Assert.Same(colour, star.SharedMaterial);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.3f), star.Transform.LocalScale);
        Assert.False(loose.cuttingCubeEntity.GameObject.ActiveSelf);
    }
}
