/*
 * Checks how EnvironmentColorController picks a look for a level number and puts it on three
 * sprite renderers. Two tests build the controller by hand, one calls the static EntryFor for
 * numbers outside the usual range, and the last reads the renderers in the running game for levels
 * 1 to 3.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class EnvironmentColorTests
{
    /// <summary>
    /// Levels count from 1 and entries from 0, so the entry is level minus one, wrapped: level 5
    /// with three entries gives 4 mod 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(4, new[] { 0, 1, 2, 3, 0, 1, 2 })]
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void Levels_take_the_looks_in_a_repeating_cycle(int entries, int[] expected)
    {
        using var rt = new Runtime();
        var go = new GameObject("Environment");
        var c = go.AddComponent<EnvironmentColorController>();
        c.upperEnvironmentSpriteRenderer = new GameObject("U", go.Transform).AddComponent<SpriteRenderer>();
        c.middleEnvironmentSpriteRenderer = new GameObject("M", go.Transform).AddComponent<SpriteRenderer>();
        c.lowerEnvironmentSpriteRenderer = new GameObject("L", go.Transform).AddComponent<SpriteRenderer>();
        // The i / 10 in each colour makes every entry distinct, so landing on a wrong entry shows
        // up in the comparisons.
        for (int i = 0; i < entries; i++)
            c.environmentSprites.Add(new EnvironmentColorData(new Color(i / 10f, 0, 0), new Sprite((BackdropPicture)(i % 6), new Color(1, 1, i / 10f)), new Color(0, i / 10f, 0)));

        for (int level = 1; level <= expected.Length; level++)
        {
            c.SetEnvironmentColor(level);
            int e = expected[level - 1];
            Assert.Equal(c.environmentSprites[e].UpperColor, c.upperEnvironmentSpriteRenderer.Color);
            Assert.Same(c.environmentSprites[e].MiddleColor, c.middleEnvironmentSpriteRenderer.Sprite);
            Assert.Equal(c.environmentSprites[e].LowerColor, c.lowerEnvironmentSpriteRenderer.Color);
        }
    }

    /// <summary>
    /// Level 0 of three must wrap upwards to 2, whereas the plain C# remainder of -1 would be
    /// negative. Level 31 of six gives 30 mod 6 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(-1, 3, 1)]
    [InlineData(31, 6, 0)]
    public void Any_level_number_lands_inside_the_cycle(int level, int entries, int expected) =>
        Assert.Equal(expected, EnvironmentColorController.EntryFor(level, entries));

    [Fact]
    public void An_empty_cycle_leaves_the_layers_as_they_are()
    {
        using var rt = new Runtime();
        // No entries are added and only the upper renderer is assigned, so the call has to finish
        // without needing the other two.
        var c = new GameObject("Environment").AddComponent<EnvironmentColorController>();
        c.upperEnvironmentSpriteRenderer = new GameObject("U").AddComponent<SpriteRenderer>();
        c.upperEnvironmentSpriteRenderer.Color = Color.Red;
        c.SetEnvironmentColor(4);
        Assert.Equal(Color.Red, c.upperEnvironmentSpriteRenderer.Color);
    }

    [Fact]
    public void Neighbouring_levels_of_the_game_look_different()
    {
        var looks = new List<(Color, Sprite?, Color)>();
        for (int level = 1; level <= 3; level++)
        {
            using var game = new GameHarness(o => o.PlayingLevelIndex = level).ToGame();
            game.Step(2);
            var c = game.Find<EnvironmentColorController>();
            looks.Add((c.upperEnvironmentSpriteRenderer!.Color, c.middleEnvironmentSpriteRenderer!.Sprite, c.lowerEnvironmentSpriteRenderer!.Color));
        }
        Assert.NotEqual(looks[0], looks[1]);
        Assert.NotEqual(looks[1], looks[2]);
        // The first and third are compared too, because two alternating looks would satisfy the
        // neighbour checks alone.
        Assert.NotEqual(looks[0], looks[2]);
    }
}
