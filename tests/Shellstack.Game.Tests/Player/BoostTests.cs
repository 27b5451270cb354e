/*
 * Checks when boosts start, how long they last and what they change in play. Tests that arm a
 * boost use the full game scene through Waiting, where arming only records a choice and StartGame
 * fires it; the ObstacleWorld tests skip arming and enable the boost straight on the player's
 * boost controller. Time passes only through step and walk calls, with durations turned into
 * frames at 60 per second, so the number and order of those calls decide whether a boost is still
 * running. Each test owns its harness or world and disposes it at the end.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Flow;
using Shellstack.Game.Player;
using Shellstack.Game.Stack;
using Shellstack.Game.Tests.Obstacles;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Player;

public sealed class BoostTests
{
    /// <summary>
    /// Leaves the game loaded but the run not started, which is the state in which a boost can be
    /// armed. LevelIndex is set before ToGame so that it is in place when the scene loads. The
    /// caller takes over the harness and must dispose it.
    /// </summary>
    private static (GameHarness h, GameManager gm, BoostController boosts) Waiting()
    {
        var h = new GameHarness();
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        h.Step(2);
        var gm = h.Find<GameManager>();
        return (h, gm, gm.playerController.boostController!);
    }

    [Fact]
    public void Arming_shield_then_magnet_fires_only_the_magnet_when_the_run_starts()
    {
        var (h, gm, boosts) = Waiting();
        // A deconstructed tuple can't be declared with using, so this second variable ties the
        // harness to the end of the test.
        using var _ = h;
        gm.ArmShieldBoost();
        gm.ArmMagnetBoost();
        // Half a second passes with the magnet armed, to show that arming alone starts nothing,
        // however long the player waits.
        h.Step(30);
        Assert.False(boosts.magnetBoost.IsActive);

        gm.StartGame();
        Assert.True(boosts.magnetBoost.IsActive);
        Assert.True(boosts.magnetBoost.boxCollider.Enabled);
        Assert.True(boosts.magnetBoost.magnetVisualTransform.GameObject.ActiveSelf);
        Assert.False(boosts.shieldBoost.shield.ActiveSelf);
        Assert.True(gm.playerController.CanTakeDamage);
        Assert.Equal(1, h.Project.Resolve<RunStats>().BoostsUsed[Shared.OfferKinds.Magnet]);
    }

    [Fact]
    public void Nothing_armed_fires_nothing()
    {
        var (h, gm, boosts) = Waiting();
        using var _ = h;
        gm.StartGame();
        Assert.False(boosts.magnetBoost.IsActive || boosts.shieldBoost.IsRunning || boosts.ghostBoost.IsRunning);
        Assert.Empty(h.Project.Resolve<RunStats>().BoostsUsed);
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("ghost")]
    [InlineData("magnet")]
    public void A_boost_lasts_its_duration_from_the_start_of_the_run_frame_rounded(string kind)
    {
        var (h, gm, boosts) = Waiting();
        using var _ = h;
        Booster booster = kind switch { "shield" => boosts.shieldBoost, "ghost" => boosts.ghostBoost, _ => boosts.magnetBoost };
        if (kind == "shield") gm.ArmShieldBoost();
        else if (kind == "ghost") gm.ArmGhostBoost();
        else gm.ArmMagnetBoost();
        gm.StartGame();
        // Seconds become frames at 60 per second: a duration of 5 would give 300, with the boost
        // still running after 298 frames and over after 302. The two frames on either side absorb
        // rounding.
        int frames = (int)MathF.Round(booster.duration * 60f);
        h.Step(frames - 2);
        Assert.True(booster.IsRunning);
        // The kind is tested inside the assertion, so for the other boosts the left side is false
        // and the check passes without looking at the player.
        Assert.False(kind == "shield" && gm.playerController.CanTakeDamage);
        Assert.False(kind == "ghost" && gm.playerController.CanInteractObstacle);
        h.Step(4);
        Assert.False(booster.IsRunning);
        // The end state is the same for the three kinds, so every effect is checked here whichever
        // boost ran.
        Assert.True(gm.playerController.CanTakeDamage);
        Assert.True(gm.playerController.CanInteractObstacle);
        Assert.False(boosts.shieldBoost.shield.ActiveSelf);
        Assert.False(boosts.magnetBoost.IsActive);
        Assert.False(boosts.magnetBoost.boxCollider.Enabled);
    }

    [Fact]
    public void The_shield_grows_with_the_stack_from_its_first_count_change()
    {
        using var w = new ObstacleWorld(20);
        var shield = w.Player.boostController!.shieldBoost;
        var authored = shield.shield.Transform.LocalScale;
        w.Player.boostController.EnableShieldBoost();
        // Enabling the shield keeps the authored scale; the size follows the stack only once the
        // shell count changes.
        Assert.Equal(authored, shield.shield.Transform.LocalScale);
        // A saw's cut gets through the shield: 20 shells become 19.
        w.Player.Cut();
        Assert.Equal(19, w.Shells);
        // The expected 1.19 fits 1 plus a hundredth for each of the 19 shells left.
        Assert.Equal(1.19f, shield.shield.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_ghost_keeps_recoloured_shells_see_through_and_gives_them_back_their_alpha_at_its_end()
    {
        using var w = new ObstacleWorld(3);
        var boosts = w.Player.boostController!;
        var stack = w.Player.StackController;
        boosts.EnableGhostBoost();
        Assert.All(stack.StackObjectList, s => Assert.Equal(0.4f, s.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color.A, 3));
        // Opens two more shells during the ghost. They must come out at alpha 0.4 like the three
        // that were faded when it began, or the stack would be partly solid.
        w.Player.ActivateShells(2);
        w.Step(2);
        Assert.All(stack.StackObjectList, s => Assert.Equal(0.4f, s.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color.A, 3));
        w.Step((int)(boosts.ghostBoost.duration * 60f) + 2);
        Assert.All(stack.StackObjectList, s => Assert.Equal(1f, s.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color.A, 3));
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("ghost")]
    public void A_fired_boost_keeps_a_wall_from_taking_a_shell_until_its_time_is_up(string kind)
    {
        using var w = new ObstacleWorld(5);
        var boosts = w.Player.boostController!;
        if (kind == "shield") boosts.EnableShieldBoost(); else boosts.EnableGhostBoost();
        w.MoveTo(0f, 0f);
        w.Place("Wall", "{\"Width\":4}", new Vector3(0f, 0f, 4f));
        w.Step();
        w.Walk(40);
        Assert.Equal(5, w.Shells);
        // The shield meets the wall and swallows it; the ghost passes without meeting it.
        Assert.Equal(kind == "shield" ? 1 : 0, w.Contacts("Wall"));

        // Steps the whole duration on top of the time already spent walking, so the boost is
        // certainly over before the second wall is placed.
        w.Step((int)((kind == "shield" ? boosts.shieldBoost.duration : boosts.ghostBoost.duration) * 60f));
        // The character has moved on by now, so the second wall is placed relative to its current
        // z, again four units ahead.
        float z = w.PlayerTransform.Position.Z;
        w.Place("Wall", "{\"Width\":4}", new Vector3(0f, 0f, z + 4f));
        w.Step();
        w.Walk(40);
        Assert.Equal(4, w.Shells);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_magnet_pulls_pieces_and_coins_within_its_reach_to_a_standing_character(bool magnet)
    {
        var (h, gm, boosts) = Waiting();
        using var _ = h;
        // The second level: a line of pieces at the left from z 18 and coins in the middle from z 19;
        // the magnet reaches 20 ahead of the stack.
        var pieces = h.Runtime.FindObjectsOfType<GroundCollectible>().ToList();
        var coins = h.Runtime.FindObjectsOfType<CoinEntity>().ToList();
        // Single throws unless exactly one piece lies within half a unit of z 18, so a changed
        // level layout fails here and not in a puzzling assertion later.
        var nearPiece = pieces.Single(p => MathF.Abs(p.Transform.Position.Z - 18f) < 0.5f);
        var nearCoin = coins.Single(c => MathF.Abs(c.Transform.Position.Z - 19f) < 0.5f);
        var farPiece = pieces.First(p => p.Transform.Position.Z > 30f);
        if (magnet) gm.ArmMagnetBoost();
        gm.StartGame();
        // Stopping the run straight after it starts keeps the character in place, so whatever is
        // collected was pulled in by the magnet and not run into.
        gm.playerController.StopVerticalMovement();
        int shells = gm.GetShellCount();
        h.Step(90);

        // The magnet flag doubles as the expected value: with it the near items and their gains
        // must appear, without it none may. The far piece, beyond z 30, stays put in both cases.
        Assert.Equal(magnet, nearPiece.HasCollected);
        Assert.Equal(magnet, nearCoin.IsCollected);
        Assert.False(farPiece.HasCollected);
        Assert.Equal(magnet, gm.GetShellCount() > shells);
        Assert.Equal(magnet, gm.marketController.GainedCoinsOnLevel > 0);
    }
}
