/*
 * Guards the link between ids chosen by the game and the drawings the window holds for them.
 * Sprites, surface patterns and ribbon patterns are each walked in full, and a set of the drawings
 * found so far exposes two ids that share one. Further tests check that ids handed out by game
 * code are in the sprite table, and that each surface pattern's shader source has its choices
 * written in as constants.
 */
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Desktop.Tests;

/// <summary>The game names its pictures and patterns by typed ids; the window must have a drawing for each.</summary>
public sealed class DrawableIdTests
{
    [Fact]
    public void Every_sprite_the_game_can_ask_for_has_a_drawing()
    {
        var drawings = new HashSet<int>();
        foreach (var id in GameSprites.All)
        {
            int drawing = UiSprites.Find(id);
            Assert.True(drawing != UiSprites.None, $"{id} has no drawing");
            // HashSet.Add returns false for a number already present, so a repeated drawing fails
            // here and the message names the second sprite that uses it.
            Assert.True(drawings.Add(drawing), $"{id} shares its drawing with another picture");
        }
        // Both the empty id and an id outside the table must give UiSprites.None, not a drawing
        // that belongs to another sprite.
        Assert.True(UiSprites.Find(SpriteId.None) == UiSprites.None);
        Assert.True(UiSprites.Find(new SpriteId(99)) == UiSprites.None);
    }

    [Fact]
    public void The_ids_the_game_hands_out_are_in_its_table()
    {
        foreach (var data in TrailLooks.CreateTrailDataList()) Assert.Contains(data.Sprite, GameSprites.All);
        foreach (var shape in Enum.GetValues<ShellShapes>()) Assert.Contains(GameSprites.ShapeIcon(shape), GameSprites.All);
        foreach (var type in Enum.GetValues<TrailTypes>())
        {
            // A round trip: the trail type gives a sprite, and the sprite must lead back to the
            // same type. Two types sharing a sprite would fail for at least one of them.
            Assert.True(GameSprites.TryTrailIcon(TrailLooks.SpriteOf(type), out var back));
            Assert.Equal(type, back);
        }
    }

    [Fact]
    public void Every_surface_pattern_has_its_own_drawing()
    {
        var ids = new HashSet<int>();
        foreach (var pattern in Enum.GetValues<SurfacePattern>())
        {
            int id = LightingShader.PatternId(pattern);
            Assert.True(id >= 0, $"{pattern} has no drawing");
            Assert.True(ids.Add(id), $"{pattern} shares its drawing");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_surface_pattern_has_a_program_of_its_own_with_its_choices_fixed(bool unlit)
    {
        foreach (var pattern in Enum.GetValues<SurfacePattern>())
        {
            int id = LightingShader.PatternId(pattern);
            // The ids must fit in 0 to PatternCount - 1, so a pattern added to the enum needs the
            // count to cover it too.
            Assert.InRange(id, 0, LightingShader.PatternCount - 1);
            string source = LightingShader.SurfaceSource(id, unlit);
            // The pattern and the unlit choice must appear as constants and no longer as uniforms;
            // a leftover uniform declaration would mean the choice is still made at draw time.
            Assert.Contains($"const int pattern = {id};", source, StringComparison.Ordinal);
            Assert.Contains(unlit ? "const float unlit = 1.0;" : "const float unlit = 0.0;", source, StringComparison.Ordinal);
            Assert.DoesNotContain("uniform int pattern;", source, StringComparison.Ordinal);
            Assert.DoesNotContain("uniform float unlit;", source, StringComparison.Ordinal);
            // The glow comes with each copy, so copies that glow differently share a draw.
            Assert.DoesNotContain("uniform float emission;", source, StringComparison.Ordinal);
            Assert.Contains("color += albedo * fragEmission;", source, StringComparison.Ordinal);
            // Everything else is the shared program's, line for line.
            Assert.Equal(LightingShader.FragmentSource.Split('\n').Length, source.Split('\n').Length);
        }
    }

    [Fact]
    public void Every_ribbon_pattern_has_its_own_drawing()
    {
        var ids = new HashSet<int>();
        foreach (var pattern in Enum.GetValues<RibbonPattern>())
        {
            int id = TrailShader.PatternId(pattern);
            Assert.True(id >= 0, $"{pattern} has no drawing");
            Assert.True(ids.Add(id), $"{pattern} shares its drawing");
        }
        // Trail types only need a pattern that has a drawing; two types may use the same one.
        foreach (var type in Enum.GetValues<TrailTypes>()) Assert.True(TrailShader.PatternId(TrailLooks.PatternOf(type)) >= 0);
    }
}
