/*
 * Checks what FinishAreaGenerator lays out past the finish line: platforms, wall rows, labels, the
 * best-run flag and the closing wall. Each test goes through FinishFixture.Build, which creates
 * the area, moves it, runs the optional configure callback and then steps the runtime once, the
 * step on which generation happens. Whatever should shape the result therefore has to be in place
 * before that step: the saved best through the fixture's constructor, remote values in
 * Router.Remote, and material or colour lists in the callback. Afterwards the tests read the
 * generator's Platforms, WallRows, Flag and ClosingRow.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Finish;

namespace Shellstack.Game.Tests.Finish;

public sealed class FinishAreaGenerationTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(7.5f)]
    public void Platform_k_is_centred_at_half_a_length_plus_k_lengths_past_the_line(float length)
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(5), length, at: new Vector3(0, 0, 150));
        var platforms = f.Generator.Platforms;
        Assert.Equal(5, platforms.Count);
        for (int k = 0; k < platforms.Count; k++)
        {
            Assert.Equal(length, platforms[k].GetPlatformLength(), 3);
            var p = platforms[k].Transform.Position;
            // Position is the platform's middle, so the first centre lies half a length past the
            // line. From z 150, length 10 gives 155, 165, 175 and so on; length 7.5 gives 153.75,
            // 161.25 and so on.
            Assert.Equal(150f + length / 2f + k * length, p.Z, 3);
            Assert.Equal(0f, p.X, 3);
        }
    }

    [Fact]
    public void The_finish_line_ends_where_the_first_platform_begins()
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(2), 10f, at: new Vector3(0, 0, 150));
        var line = f.Generator.GetComponentInChildren<FinishLineEntity>()!;
        // The line's own position is its middle too. Placed half its depth before z 150, its far
        // edge falls exactly on 150, where the first platform starts (centre 155 minus 5).
        Assert.Equal(150f - FinishLineEntity.Depth / 2f, line.Transform.Position.Z, 3);
        Assert.Equal(SurfacePattern.Checker, line.meshRenderer.SharedMaterial!.Pattern);
    }

    /// <summary>
    /// Wall count, expected wall scale and each wall's x inside its row. The platform is 12 wide,
    /// so a slot is 12 / count and the scale is 3 / count: four walls give slots of 3 at 0, 3, 6
    /// and 9, each scaled 0.75.
    /// </summary>
    public static TheoryData<int, float, float[]> WallLayouts => new()
    {
        { 1, 3f, new[] { 0f } },
        { 2, 1.5f, new[] { 0f, 6f } },
        { 4, 0.75f, new[] { 0f, 3f, 6f, 9f } },
    };

    [Theory]
    [MemberData(nameof(WallLayouts))]
    public void A_row_divides_the_platform_width_into_equal_slots_from_its_left_edge(int count, float scale, float[] rowX)
    {
        const float length = 10f;
        using var f = new FinishFixture().Build(FinishFixture.Rows(2, wallsPerRow: count), length);
        // The second row is used so that its amounts differ from the first row's:
        // FinishFixture.Rows gives row i 10 + i coins and 2 + i power, hence the 11 and 3 below.
        var row = f.Generator.WallRows[1];
        // Relative to the platform's centre, the row starts at the left edge (-6) and at the far
        // end (half a length on), so a wall's local x counts from the left edge.
        Assert.Equal(new Vector3(-6f, 0f, length / 2f), row.Transform.LocalPosition);
        Assert.Equal(count, row.Walls.Count);
        for (int i = 0; i < count; i++)
        {
            var wall = row.Walls[i];
            Assert.Equal(new Vector3(scale, scale, 1f), wall.Transform.LocalScale);
            Assert.Equal(new Vector3(rowX[i], 0f, 0f), wall.Transform.LocalPosition);
            // Together the walls close the whole width: each volume fills its slot exactly.
            wall.boxCollider.GetWorldBounds(out var min, out var max);
            // A wall's origin is its slot's left edge, not its middle. With four walls, wall 1
            // covers -3 to 0.
            Assert.Equal(-6f + 12f / count * i, min.X, 3);
            Assert.Equal(-6f + 12f / count * (i + 1), max.X, 3);
            Assert.Equal(f.Generator.Platforms[1].Transform.Position.Z + length / 2f, max.Z, 3);
            Assert.Equal(11, wall.CoinAmount);
            Assert.Equal(3, wall.Power);
        }
    }

    [Fact]
    public void Platforms_alternate_the_two_greys_and_cycle_through_the_colours()
    {
        Material red = new("A", Color.Red), green = new("B", Color.Green), blue = new("C", Color.Blue);
        Material grey1 = new("G1", Color.White), grey2 = new("G2", Color.Black), grey3 = new("G3", Color.Black);
        using var f = new FinishFixture().Build(FinishFixture.Rows(5), configure: g =>
        {
            g.finishPlatformMaterials = new List<Material> { red, green, blue };
            // Only the first two greys may appear. The third is supplied so that cycling through
            // the whole list would show up as a failure at platform 2.
            g.grayMaterials = new List<Material> { grey1, grey2, grey3 };
        });
        // Grey follows k % 2 and colour k % 3. Platform 3 is thus grey2 with red: 3 % 2 = 1 and 3
        // % 3 = 0.
        var expected = new[] { (grey1, red), (grey2, green), (grey1, blue), (grey2, red), (grey1, green) };
        for (int k = 0; k < expected.Length; k++)
        {
            Assert.Same(expected[k].Item1, f.Generator.Platforms[k].GetRoadMaterial(0));
            Assert.Same(expected[k].Item2, f.Generator.Platforms[k].GetRoadMaterial(1));
        }
    }

    [Fact]
    public void The_labels_count_up_by_a_tenth_from_x1_0_to_x2_0_on_the_eleventh_platform()
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(11));
        var labels = f.Generator.Platforms.Select(p => p.MultiplierText).ToArray();
        Assert.Equal(new[] { "x1.0", "x1.1", "x1.2", "x1.3", "x1.4", "x1.5", "x1.6", "x1.7", "x1.8", "x1.9", "x2.0" }, labels);
        // Each row carries its platform's multiplier and index for the result.
        for (int k = 0; k < 11; k++)
        {
            Assert.Equal(k, f.Generator.WallRows[k].PlatformScore);
            Assert.Equal(1f + 0.1f * k, f.Generator.WallRows[k].MultiplierNumber, 4);
        }
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "7M")]
    [InlineData(4, "35M")]
    [InlineData(10, "77M")]
    [InlineData(11, null)]
    [InlineData(40, null)]
    public void The_flag_stands_on_the_right_edge_of_the_saved_best_platform(int savedBest, string? text)
    {
        // Eleven platforms have indices 0 to 10, so -1 and 11 are the nearest values that must
        // yield no flag. The label counts sevens from platform number one: index 4 gives (4 + 1) *
        // 7 = 35.
        using var f = new FinishFixture(savedBest).Build(FinishFixture.Rows(11));
        // Inactive objects are included, so a flag that was created but hidden would still fail
        // the empty case.
        var flags = f.Runtime.FindObjectsOfType<FlagEntity>(includeInactive: true);
        if (text == null)
        {
            Assert.Empty(flags);
            Assert.Null(f.Generator.Flag);
            return;
        }
        var flag = Assert.Single(flags);
        Assert.Same(f.Generator.Platforms[savedBest].Transform, flag.Transform.Parent);
        Assert.Equal(new Vector3(6f, 0f, 0f), flag.Transform.LocalPosition);
        Assert.Equal(text, flag.scoreText.Text);
    }

    [Fact]
    public void Coin_amounts_come_from_remote_configuration_per_platform_number_falling_back_to_the_row()
    {
        var rows = FinishFixture.Rows(4);
        using var f = new FinishFixture();
        // Must be set before Build, because the amounts are asked for during its first step. Keys
        // count from 1, so levelEndCoin2 belongs to row index 1.
        f.Router.Remote["levelEndCoin2"] = 99;
        f.Build(rows);
        // One question per platform, in order; the closing wall asks for none.
        Assert.Equal(new[] { "levelEndCoin1", "levelEndCoin2", "levelEndCoin3", "levelEndCoin4" }, f.Router.AskedKeys);
        Assert.All(f.Generator.WallRows[1].Walls, w => Assert.Equal(99, w.CoinAmount));
        // No remote value: the third row's own amount.
        Assert.All(f.Generator.WallRows[2].Walls, w => Assert.Equal(12, w.CoinAmount));
        // The row itself keeps the remote amount for the rest of the run.
        Assert.Equal(99, rows.endGameObstacleDataList[1].CoinAmount);
        Assert.Equal(12, rows.endGameObstacleDataList[2].CoinAmount);
    }

    [Fact]
    public void A_colour_missing_from_the_table_leaves_the_walls_with_their_template_look()
    {
        var rows = new EndGameObstacleSo(new[]
        {
            new EndGameObstacleData(EndGameObstacleColors.Red, 1, 1, 2),
            new EndGameObstacleData(EndGameObstacleColors.Gray, 1, 1, 2),
        });
        // Gray is taken out of the table before generation, while the second row still asks for
        // it. The lookup then returns null and that row's walls keep the template's GrayDark.
        using var f = new FinishFixture().Build(rows, configure: g =>
            g.endGameObstacleColorDataList = g.endGameObstacleColorDataList.Where(c => c.EndGameObstacleColors != EndGameObstacleColors.Gray).ToList());
        var red = f.Generator.GetObstacleColor(EndGameObstacleColors.Red)!;
        Assert.Same(red.FirstMaterial, f.Generator.WallRows[0].Walls[0].meshRenderer.SharedMaterial);
        Assert.Same(red.SecondMaterial, f.Generator.WallRows[0].Walls[0].secondMeshRenderer!.SharedMaterial);
        Assert.Null(f.Generator.GetObstacleColor(EndGameObstacleColors.Gray));
        Assert.Same(FinishMaterials.GrayDark, f.Generator.WallRows[1].Walls[0].meshRenderer.SharedMaterial);
    }

    [Fact]
    public void Past_the_last_platform_a_closing_wall_counts_as_the_last_platform_and_takes_the_rest()
    {
        using var f = new FinishFixture().Build(FinishFixture.Rows(3), 10f);
        var closing = f.Generator.ClosingRow!;
        var wall = Assert.Single(closing.Walls);
        // Three platforms end at index 2. The closing row reuses that index and its multiplier, so
        // breaking through to it never reports a platform that does not exist.
        Assert.Equal(2, closing.PlatformScore);
        Assert.Equal(f.Generator.WallRows[2].MultiplierNumber, closing.MultiplierNumber);
        Assert.Equal(0, wall.CoinAmount);
        Assert.True(wall.Power >= FinishAreaGenerator.ClosingWallPower);
        wall.boxCollider.GetWorldBounds(out var min, out var max);
        // Three platforms of 10 from z 0 end at 30.
        Assert.True(min.Z > 30f, "stands beyond the last platform");
        Assert.Equal(-6f, min.X, 3);
        Assert.Equal(6f, max.X, 3);
    }
}
