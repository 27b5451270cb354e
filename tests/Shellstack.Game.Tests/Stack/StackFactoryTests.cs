/*
 * Checks that StackFactory.AddStack wires a player's stack from the game palette and puts its
 * components on the right objects. The generator sits on the stack parent, while the controller
 * and the interaction handler sit on the player.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Stack;

public sealed class StackFactoryTests
{
    [Fact]
    public void The_player_stack_is_banded_from_the_game_palette_and_never_uses_its_spare_colour()
    {
        using var runtime = new Runtime();
        var player = new GameObject("Player");
        var stackParent = new GameObject("StackParent", player.Transform);

        var stack = StackFactory.AddStack(player, stackParent.Transform);
        // Opens four shells above the innermost, so that shell 1 has a granted colour to check
        // below.
        stack.Initialize(4);

        var palette = GameMaterials.CreateGameMaterialList();
        var bands = stack.stackGenerator.allMaterials;
        // The band list is the palette in order plus one extra entry at the end. That last entry
        // must not be the original material of any of the 60 shells.
        Assert.Equal(palette.Count + 1, bands.Count);
        Assert.Equal(palette, bands.Take(palette.Count));
        Assert.Equal(60, stack.MaxStackCount);
        Assert.All(stack.StackObjectList, s => Assert.NotSame(bands[^1], s.OriginalMaterial));
        Assert.Same(stack.GameObject, player);
        Assert.Same(stack.stackGenerator.GameObject, stackParent);
        Assert.Same(stack.stackInteractionHandler.GameObject, player);
        // Granted shells start at the palette's third colour.
        Assert.Same(palette[2], stack.StackObjectList[1].CurrentMaterial);
        Assert.Equal(SurfaceKind.Transparent, stack.temporary.Kind);
    }
}
