/*
 * Checks duels between the player's stack and an enemy stack, and the look the enemy takes on to
 * show who would win. CanWin tells whether the enemy is stronger; it follows changes of the
 * player's shell count, and a tie goes to the player. A lost enemy hands its shells over one by
 * one, while a stronger one takes its damage and fades. Most tests use the Duel helper or place an
 * enemy in an ObstacleWorld, and the tutorial test loads a whole level through GameHarness.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Stack;
using Shellstack.Game.Tests.Obstacles;

namespace Shellstack.Game.Tests.Platforms;

public sealed class EnemyDuelTests
{
    /// <summary>A world whose player holds <paramref name="shells"/>, the last one granted after the enemy was placed (enemies learn counts from changes).</summary>
    private static (ObstacleWorld World, EnemyEntity Enemy) Duel(int shells, int enemyShells, int damage = 3, string extra = "")
    {
        // Starts one shell short because the grant below is what tells the enemy the count; for
        // Duel(6, 6) the world starts with 5.
        var w = new ObstacleWorld(shells - 1);
        // Speed and Distance of 0 keep the enemy at z 40, where the walks expect it.
        var enemy = w.Place<EnemyEntity>(EnemyTemplates.EnemyTemplate,
            $"{{\"StackCount\": {enemyShells}, \"Damage\": {damage}, \"Speed\": 0, \"Distance\": 0{extra}}}", new Vector3(0, 0, 40));
        w.Step();
        w.Player.ActivateShells(1);
        w.Step();
        return (w, enemy);
    }

    /// <summary>
    /// Starts 6 units before the enemy and walks 45 frames, about 9 units at 12 a second, so the
    /// stacks meet; the 60 standing frames let the outcome play out.
    /// </summary>
    private static void WalkInto(ObstacleWorld w)
    {
        w.MoveTo(0f, 34f);
        w.Walk(45);
        w.Step(60);
    }

    [Fact]
    public void At_equal_counts_the_player_wins_and_takes_every_shell_one_after_another()
    {
        var (w, enemy) = Duel(shells: 6, enemyShells: 6);
        // The world comes out of a tuple, so this extra variable is what disposes it at the end of
        // the test.
        using var _ = w;
        Assert.False(enemy.CanWin);
        w.MoveTo(0f, 34f);
        var counts = new List<int>();
        // Walks frame by frame to record the count after each one; the hand-over must finish
        // within these 60 frames for lastGain to be found.
        for (int i = 0; i < 60; i++)
        {
            w.Walk(1);
            counts.Add(w.Shells);
        }
        w.Step(60);
        // The player's 6 shells plus all 6 of the enemy's.
        Assert.Equal(12, w.Shells);
        Assert.False(enemy.IsActive);
        Assert.False(enemy.stackGenerator.GameObject.ActiveSelf);
        Assert.False(enemy.trailRenderer!.GameObject.ActiveSelf);
        Assert.False(enemy.shellCountTextHandler.stackCountText.GameObject.ActiveSelf);
        // Handed over spread out, not all in one frame.
        int firstGain = counts.FindIndex(c => c > 6);
        int lastGain = counts.FindIndex(c => c == 12);
        // The gains must span 20 to 40 frames, a third to two thirds of a second. If 12 were not
        // reached in the loop, FindIndex would give -1 and the range check would fail.
        Assert.InRange(lastGain - firstGain, 20, 40);
        Assert.Equal(1, w.Stats.DuelsWon);
        Assert.Equal(1, w.Contacts(EnemyEntity.ContactKind));
        // Every handed-over shell opened in the player's stack.
        Assert.Equal(0, w.Player.StackController.FlyingPieceCount);
    }

    [Fact]
    public void A_stronger_enemy_costs_its_damage_and_fades_out_once()
    {
        var (w, enemy) = Duel(shells: 6, enemyShells: 20, damage: 4);
        using var _ = w;
        Assert.True(enemy.CanWin);
        WalkInto(w);
        // A loss costs the Damage value and not the enemy's count: 6 - 4 leaves 2.
        Assert.Equal(2, w.Shells);
        Assert.False(enemy.IsActive);
        Assert.All(enemy.EnemyCollectibleList, s => Assert.Equal(0.5f, s.Alpha, 3));
        Assert.Equal(1, w.Stats.DuelsLost);
        Assert.Equal(4, w.Stats.ShellsLost);
        // Walks through the same enemy again: a finished duel takes no more shells and is not
        // counted twice.
        WalkInto(w);
        Assert.Equal(2, w.Shells);
        Assert.Equal(1, w.Stats.DuelsLost);
    }

    [Fact]
    public void The_look_switches_as_the_players_count_crosses_the_enemys()
    {
        var (w, enemy) = Duel(shells: 5, enemyShells: 6);
        using var _ = w;
        // The list runs from the innermost shell at index 0 to the outermost at the end.
        var outer = enemy.EnemyCollectibleList[^1];
        Assert.True(enemy.CanWin);
        Assert.Same(EnemyTemplates.LoseLook, outer.Material);
        Assert.Same(EnemyTemplates.LoseLook, enemy.EnemyCollectibleList[0].Material);
        Assert.StartsWith(EnemyEntity.StrongerBadge, enemy.shellCountTextHandler.stackCountText.Text);
        Assert.Equal(enemy.avoidColor, enemy.levelTextBg!.Material.Color);
        Assert.Equal(EnemyTemplates.LoseLook.Color, enemy.trailRenderer!.StartColor);

        // 6 against 6 is a tie, so the enemy turns beatable. No frame is stepped before the
        // checks, so the look has to change within the call that changes the count.
        w.Player.ActivateShells(1);
        Assert.False(enemy.CanWin);
        Assert.Same(EnemyTemplates.WinLook, outer.Material);
        Assert.Equal(EnemyEntity.BeatableBadge + "6", enemy.shellCountTextHandler.stackCountText.Text);
        Assert.Equal(enemy.collectColor, enemy.levelTextBg.Material.Color);
        Assert.Equal(EnemyTemplates.WinLook.Color, enemy.trailRenderer.StartColor);

        // Back to 5 against 6, which shows that the look switches in both directions.
        w.Player.StackController.DecreaseIndex();
        Assert.True(enemy.CanWin);
        Assert.Same(EnemyTemplates.LoseLook, outer.Material);
        // Off the tutorial level the text stays hidden.
        Assert.False(enemy.informationText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_run_starts_once_when_the_player_comes_near_and_goes_its_distance()
    {
        using var w = new ObstacleWorld();
        var enemy = w.Place<EnemyEntity>(EnemyTemplates.EnemyTemplate,
            "{\"StackCount\": 30, \"Damage\": 1, \"Speed\": 10, \"Distance\": 10, \"MinDistanceForMovement\": 20}", new Vector3(3, 0, 80));
        w.Step(10);
        Assert.False(enemy.IsMoving);
        // 19 units short of the enemy along z, inside the 20 that start its run; x -5 against 3
        // keeps the two stacks apart.
        w.MoveTo(-5f, 61f);
        w.Step();
        Assert.True(enemy.IsMoving);
        // 90 frames at 10 units a second would cover 15 units, but the run ends after its Distance
        // of 10, at z 90.
        w.Step(90);
        Assert.Equal(90f, enemy.Transform.Position.Z, 3);
        // With the player far behind, the enemy neither comes back nor runs on.
        w.MoveTo(-5f, 0f);
        w.Step(60);
        Assert.Equal(90f, enemy.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The count is a tenth of the shells, with halves going to the even number: 1.5 gives 2, 2.5
    /// also gives 2 and 3.5 gives 4. Plain rounding up would give 3 for 25 shells.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(15, 2)]
    [InlineData(25, 2)]
    [InlineData(35, 4)]
    public void The_look_repeats_every_tenth_shell_rounding_halves_to_even(int shells, int repeat)
    {
        using var w = new ObstacleWorld();
        var enemy = w.Place<EnemyEntity>(EnemyTemplates.EnemyTemplate, $"{{\"StackCount\": {shells}, \"Damage\": 1}}", new Vector3(0, 0, 80));
        Assert.Equal(repeat, enemy.colorHandler.ColorRepeatCount);
    }

    [Fact]
    public void Ten_shells_show_the_look_innermost_outermost_and_after_the_palette_wraps()
    {
        using var w = new ObstacleWorld();
        var enemy = w.Place<EnemyEntity>(EnemyTemplates.EnemyTemplate, "{\"StackCount\": 10, \"Damage\": 1}", new Vector3(0, 0, 80));
        var palette = enemy.colorHandler.allMaterials;
        // Shortens the enemy's palette in place, so the colours must be applied again afterwards
        // for the change to show.
        palette.RemoveRange(3, palette.Count - 3); // three colours: shell 3 follows the last one
        enemy.colorHandler.SetStackColor(EnemyTemplates.LoseLook);
        var look = EnemyTemplates.LoseLook;
        // With a repeat count of 1, indices 0, 3, 6 and 9 get the look and the rest take palette[i
        // % 3]; palette[0] does not appear.
        var expected = new[] { look, palette[1], palette[2], look, palette[1], palette[2], look, palette[1], palette[2], look };
        // 0 repeats, 1..2 palette, 2 is the last entry so 3 repeats, and so on; 9 is the outermost.
        for (int i = 0; i < 10; i++) Assert.Same(expected[i], enemy.EnemyCollectibleList[i].Material);
    }
}

public sealed class EnemyTutorialTests
{
    [Fact]
    public void On_the_second_level_the_enemy_tells_the_player_to_collect_or_avoid_it()
    {
        using var h = new Support.GameHarness(o => o.PlayingLevelIndex = 2).ToGame();
        h.Step(2);
        var enemy = h.Find<EnemyEntity>();
        Assert.True(enemy.UseInformationText);
        var text = enemy.informationText!;
        Assert.True(text.GameObject.ActiveSelf);
        // The player's count is not known yet: the enemy looks stronger.
        Assert.Equal(EnemyEntity.AvoidText, text.Text);
        var player = h.Find<Shellstack.Game.Player.PlayerController>();
        // Granting as many shells as the enemy holds gives at least a tie, so the text must change
        // from avoid to collect without another frame.
        player.ActivateShells(enemy.stackCount);
        Assert.Equal(EnemyEntity.CollectText, text.Text);
        Assert.Equal(enemy.collectColor, enemy.informationTextBg!.Material.Color);
    }
}
