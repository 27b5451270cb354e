/*
 * Drives tagged box bodies through a generated finish area and checks what reaches the router.
 * RunThrough places a body before the line, moves it forward a quarter unit per runtime step and
 * returns it where it stopped, so a test can go on moving it. FakeFinishRouter counts line
 * crossings and, for each wall, also copies the platform and multiplier the scenario held at that
 * moment, which makes the order of the updates visible.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Finish;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Finish;

public sealed class FinishContactTests
{
    /// <summary>
    /// The depth of 0.5 is twice the 0.25 moved per step, so successive positions overlap and the
    /// body does not jump over a thin volume.
    /// </summary>
    private static readonly Vector3 DetectorSize = new(1f, 1f, 0.5f);

    /// <summary>Runs a player-like volume at x down the road through everything ahead.</summary>
    private static GameObject RunThrough(FinishFixture f, float x, float toZ, string tag = TagNames.PLAYER, Vector3? size = null)
    {
        var body = f.Body(tag, new Vector3(x, 0.5f, -4f), size ?? DetectorSize);
        // The cast drops the fraction: toZ 9.6 gives 54 frames and the body stops at z 9.5, inside
        // a wall that spans 9 to 10.
        int frames = (int)((toZ + 4f) / 0.25f);
        f.Move(body, new Vector3(0, 0, 0.25f), frames);
        return body;
    }

    [Theory]
    [InlineData(TagNames.PLAYER, 1)]
    [InlineData(TagNames.COLLECTIBLE_DETECTOR, 0)]
    [InlineData(TagNames.MAGNET, 0)]
    [InlineData(TagNames.UNTAGGED, 0)]
    public void The_finish_line_reacts_only_to_the_player(string tag, int calls)
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(1));
        RunThrough(f, 0f, 2f, tag);
        Assert.Equal(calls, f.Router.FinishLineCalls);
    }

    [Fact]
    public void Crossing_the_line_again_reports_again()
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(1));
        var body = RunThrough(f, 0f, 1f);
        // Back over the line and forward again: every entry counts.
        f.Move(body, new Vector3(0, 0, -0.25f), 30);
        f.Move(body, new Vector3(0, 0, 0.25f), 30);
        Assert.Equal(3, f.Router.FinishLineCalls);
    }

    [Fact]
    public void A_broken_wall_sets_platform_and_multiplier_before_the_router_takes_the_shells()
    {
        // The saved best starts PlatformScore at 5, an index four platforms do not have, so the 2
        // read at the end can only come from a wall.
        using var f = new FinishFixture(savedBest: 5).Build(FinishFixture.Rows(4, wallsPerRow: 4), 10f);
        Assert.Equal(0f, f.Scenario.Multiplier);
        // Stop inside the third platform's wall (index 2): its row stands at z 30 - 1 .. 30.
        RunThrough(f, -4.5f, 29.6f);
        Assert.Equal(3, f.Router.Walls.Count);
        var third = f.Router.Walls[2];
        // Row index 2 carries 10 + 2 coins and 2 + 2 power. The multiplier is 1 + 0.1 * 2.
        Assert.Equal((12, 4, 2), (third.Coins, third.Power, third.PlatformScore));
        Assert.Equal(1.2f, third.Multiplier, 4);
        Assert.Equal((0, 1f), (f.Router.Walls[0].PlatformScore, f.Router.Walls[0].Multiplier));
        Assert.Equal(2, f.Scenario.PlatformScore);
        Assert.Equal(1.2f, f.Scenario.Multiplier, 4);
    }

    [Fact]
    public void A_wall_explodes_and_pays_once_however_long_the_player_stays_or_comes_back()
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(1, wallsPerRow: 4), 10f);
        var wall = f.Generator.WallRows[0].Walls[0];
        // Stop inside the first row's wall (z 9 .. 10), stay, back off and run in again.
        var body = RunThrough(f, -4.5f, 9.6f);
        f.Step(30);
        // Twelve frames take the body 3 units back, fully out of the wall, so the return is a new
        // entry and not a continued contact.
        f.Move(body, new Vector3(0, 0, -0.25f), 12);
        f.Move(body, new Vector3(0, 0, 0.25f), 12);
        Assert.Single(f.Router.Walls);
        Assert.True(wall.IsExploded);
        Assert.False(wall.model.ActiveSelf);
        Assert.False(wall.boxCollider.Enabled);
        Assert.Equal(1, wall.wallExplosion.particle.PlayCount);
        Assert.Equal(wall.meshRenderer.SharedMaterial!.Color, wall.wallExplosion.particle.Color);
        // The neighbours stand.
        Assert.False(f.Generator.WallRows[0].Walls[1].IsExploded);
    }

    [Fact]
    public void A_body_across_two_walls_breaks_both_and_pays_twice()
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(1, wallsPerRow: 4), 10f);
        // Two units wide at x 0, the body covers -1 to 1 and so overlaps the slots -3 to 0 and 0
        // to 3.
        RunThrough(f, 0f, 9.6f, size: new Vector3(2f, 1f, 0.5f));
        Assert.Equal(2, f.Router.Walls.Count);
        Assert.True(f.Generator.WallRows[0].Walls[1].IsExploded);
        Assert.True(f.Generator.WallRows[0].Walls[2].IsExploded);
    }

    [Fact]
    public void Only_the_player_breaks_a_wall()
    {
        // A single wall spans the whole width, so the body cannot pass beside it and its tag alone
        // decides.
        using var f = new FinishFixture().Build(FinishFixture.Rows(1, wallsPerRow: 1), 10f);
        RunThrough(f, 0f, 9.6f, TagNames.MAGNET);
        Assert.Empty(f.Router.Walls);
        Assert.False(f.Generator.WallRows[0].Walls[0].IsExploded);
    }
}
