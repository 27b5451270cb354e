/*
 * Plays level 3 in the full game harness with different remote settings and looks at the shape
 * lens in it. The remote text must be given when the harness is built and the saved level set
 * before ToGame, because the level is prepared on the way into the game. One test then moves the
 * player through a shown lens; the other checks that it stays hidden.
 */
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Stack;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

public sealed class LensLevelTests
{
    private static ShellShapeChangerLensEntity Lens(GameHarness h) => h.Find<ShellShapeChangerLensEntity>();

    [Fact]
    public void The_third_level_shows_its_lens_when_a_remote_list_names_it_and_the_lens_changes_every_shell()
    {
        using var h = new GameHarness(remoteConfigJson: "{\"heartLevelList\":\"3\"}");
        h.Prefs.LevelIndex = 3;
        h.ToGame();
        var lens = Lens(h);
        Assert.True(lens.visual.ActiveSelf);
        Assert.Equal(ShellShapes.Heart, lens.Type);
        var area = h.Find<ReplaceArea>();
        Assert.All(area.disableObjects, o => Assert.False(o!.ActiveSelf));

        var player = h.Find<GameManager>().playerController;
        var stack = h.Find<StackController>();
        // Walk the player through the lens.
        player.GetPlayerTransform().Position = lens.Transform.Position - new System.Numerics.Vector3(0, 0, 1.5f);
        h.Step(3);
        // The two positions lie 1.5 before and 0.2 beyond the lens, with frames stepped at each,
        // so the player is seen on both sides of it.
        player.GetPlayerTransform().Position = lens.Transform.Position + new System.Numerics.Vector3(0, 0, 0.2f);
        h.Step(3);
        Assert.All(stack.StackObjectList, s => Assert.Equal(ShellShapes.Heart, s.CurrentShellShape));
        // The lens reshapes the shells of this run only; the saved shape stays what it was.
        Assert.Equal(ShellShapes.Cube, h.Prefs.LastUsedAndOwnedShellShape);
        // The lens plays its own sound.
        var sounds = h.Find<Shellstack.Game.Economy.SoundController>();
        var shapeClip = sounds.sounds.First(x => x.soundType == Shellstack.Game.Shared.SoundType.ShapeChange).audioClip;
        Assert.Same(shapeClip, sounds.audioSource.LastClip);
    }

    /// <summary>
    /// No list, a list naming another level, and a list whose entry has a leading space: " 3" does
    /// not match level 3.
    /// </summary>
    [Theory]
    [InlineData("{}", 3)]
    [InlineData("{\"heartLevelList\":\"4\"}", 3)]
    [InlineData("{\"heartLevelList\":\" 3\"}", 3)]
    public void Without_a_matching_list_the_lens_stays_hidden(string remote, int level)
    {
        using var h = new GameHarness(remoteConfigJson: remote);
        h.Prefs.LevelIndex = level;
        h.ToGame();
        var lens = Lens(h);
        Assert.False(lens.visual.ActiveSelf);
    }
}
