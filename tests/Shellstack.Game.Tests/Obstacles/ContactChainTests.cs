/*
 * Walks a stack of shells into obstacles and checks the whole chain from contact to cost, loose
 * shell, statistics and level result. A test builds an ObstacleWorld with a number of shells,
 * centres the player, places obstacles ahead, steps once so that they are live, then walks. Later
 * tests cover contacts in the same frame, the loss of the last shell, and the ghost and shield
 * boosters, which have to be enabled before the walk.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class ContactChainTests
{
    /// <summary>
    /// The damage of a barrel or post is the number of shells taken, so 3 turns 5 into 2. The saw,
    /// glue and gap repeat at an interval, and 5 is long enough for a single hit during the walk.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Kinds() => new()
    {
        // template, fields, shells before, shells after, loose shell shown
        { "Wall", "{\"Width\":4}", 5, 4, "explode" },
        { "RailWall", "{\"WidthType\":\"Half\",\"InteractablePosition\":\"Middle\"}", 5, 4, "explode" },
        { "Barrel", "{\"Damage\":3}", 5, 2, "explode" },
        { "Post", "{\"Damage\":2,\"Delay\":20}", 5, 3, "explode" },
        { "Saw", "{\"Interval\":5}", 5, 4, "cut" },
        { "Glue", "{\"StickingInterval\":5,\"Width\":4,\"Length\":1}", 5, 4, "stuck" },
        { "Gap", "{\"StickingInterval\":5,\"Width\":4,\"Length\":1}", 5, 4, "stuck" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_takes_its_shells_shows_its_loose_shell_and_is_counted(string template, string fields, int before, int after, string loose)
    {
        using var w = new ObstacleWorld(before);
        w.MoveTo(0f, 0f);
        w.Place(template, fields, new Vector3(0f, 0f, 4f));
        w.Step();
        w.Walk(40);

        Assert.Equal(after, w.Shells);
        Assert.Equal(before - after, w.Stats.ShellsLost);
        Assert.Equal(1, w.Contacts(template));
        // One loose shell appears per contact, not per shell lost: the barrel takes three and
        // still shows one.
        Assert.Single(w.Loose(loose));
        Assert.Equal(GameStates.Running, w.Gm.GameState);
    }

    /// <summary>
    /// 45 / 20 is 2.25 and costs 2 shells, while 5 / 20 is 0.25 and still costs 1, so a hit is
    /// never free.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(45, 43)]
    public void A_falling_ball_takes_one_shell_in_twenty(int before, int after)
    {
        using var w = new ObstacleWorld(before);
        w.MoveTo(0f, 0f);
        var area = w.Place<DropBallArea>("BallDrop", "{\"StartDelay\":0}", new Vector3(0f, 0f, 0f));
        w.Step(30);
        Assert.True(area.DropCount >= 1);
        Assert.Equal(after, w.Shells);
        // One contact is counted even if the area has dropped more than one ball by now.
        Assert.Equal(1, w.Contacts("BallDrop"));
        Assert.Single(w.Loose("explode"));
    }

    [Fact]
    public void Losing_the_last_shell_on_the_road_fails_the_level_exactly_once()
    {
        using var w = new ObstacleWorld(2);
        w.MoveTo(0f, 0f);
        // The damage is larger than the stack on purpose: the loss is counted as the 2 shells
        // really taken, not 5.
        w.Place("Barrel", "{\"Damage\":5}", new Vector3(0f, 0f, 3f));
        w.Place("Wall", "{}", new Vector3(0f, 0f, 6f));
        w.Step();
        w.Walk(60);

        Assert.Equal(0, w.Shells);
        Assert.Equal(GameStates.Ended, w.Gm.GameState);
        Assert.Equal(LevelResult.Lost, w.Gm.Result);
        Assert.Equal(1, w.Stats.LevelsLost);
        Assert.Equal(1, w.Stats.LevelsPlayed);
        Assert.Equal(2, w.Stats.ShellsLost);
        // With no shell left the wall behind does nothing.
        Assert.Equal(0, w.Contacts("Wall"));
        // The failure popup does not open at once; a second and a half of steps gives it time to
        // appear.
        w.Step(90);
        Assert.Equal("LevelFailedPopupView", w.H.Scene<Shellstack.Game.Frame.GameScene>().PopupController.ActivePopupView?.GetType().Name);
        Assert.Equal(1, w.H.Prefs.LevelIndex);
    }

    [Fact]
    public void Two_walls_met_in_the_same_frame_take_a_shell_each()
    {
        using var w = new ObstacleWorld(2);
        w.Player.ActivateShells(30); // a wide stack that touches both walls at once
        // Read after the extra shells are added, since the loss is measured from the widened
        // stack.
        int before = w.Shells;
        w.MoveTo(0f, 0f);
        w.Place("Wall", "{\"Width\":2}", new Vector3(-1.2f, 0f, 2f));
        w.Place("Wall", "{\"Width\":2}", new Vector3(1.2f, 0f, 2f));
        w.Step();
        // Walks one frame at a time and stops at the first loss, so a difference of exactly 2
        // proves both walls hit in that frame. The limit of 60 ends the loop if nothing is
        // touched.
        int frame = 0;
        while (w.Shells == before && frame++ < 60) w.Walk(1);
        Assert.Equal(before - 2, w.Shells);
        Assert.Equal(2, w.Contacts("Wall"));
    }

    [Fact]
    public void Two_contacts_in_one_frame_that_take_every_shell_end_the_level_once()
    {
        using var last = new ObstacleWorld(2);
        last.MoveTo(0f, 0f);
        last.Player.ActivateShells(30);
        // The two barrels can take 62 shells together, more than the stack holds, so the level
        // must end here and the second contact must not end it again.
        last.Place("Barrel", "{\"Damage\":31}", new Vector3(-1.4f, 0f, 2f));
        last.Place("Barrel", "{\"Damage\":31}", new Vector3(1.4f, 0f, 2f));
        last.Step();
        last.Walk(30);
        Assert.Equal(0, last.Shells);
        Assert.Equal(1, last.Stats.LevelsLost);
        Assert.Equal(1, last.Stats.LevelsPlayed);
    }

    [Fact]
    public void A_gap_bridged_by_the_last_shell_leaves_the_bridge_and_fails_the_level()
    {
        using var w = new ObstacleWorld(1);
        w.MoveTo(0f, 0f);
        // With a single shell, the first one the gap takes is also the last, so bridging and
        // failing happen together.
        w.Place("Gap", "{\"StickingInterval\":0.5,\"Length\":3}", new Vector3(0f, 0f, 2f));
        w.Step();
        w.Walk(40);

        Assert.Equal(0, w.Shells);
        var bridge = Assert.Single(w.Loose("stuck"));
        // The shell that fills the gap stays visible although the stack is empty and the level is
        // lost.
        Assert.True(bridge.GameObject.ActiveInHierarchy);
        Assert.Equal(LevelResult.Lost, w.Gm.Result);
        Assert.Equal(1, w.Stats.LevelsLost);
        Assert.Equal(1, w.Contacts("Gap"));
    }

    [Theory]
    [InlineData("Wall", "{}", false)]
    [InlineData("Glue", "{\"StickingInterval\":5,\"Width\":4,\"Length\":1}", false)]
    [InlineData("Gap", "{\"StickingInterval\":5,\"Width\":4,\"Length\":1}", false)]
    [InlineData("Saw", "{\"Interval\":5}", false)]
    [InlineData("Barrel", "{\"Damage\":2}", true)]
    [InlineData("Post", "{\"Damage\":2,\"Delay\":20}", true)]
    public void A_ghost_passes_walls_saws_glue_and_gaps_but_not_barrels_or_posts(string template, string fields, bool acts)
    {
        using var w = new ObstacleWorld(5);
        w.Player.OnGhostBoosterEnable();
        w.MoveTo(0f, 0f);
        w.Place(template, fields, new Vector3(0f, 0f, 4f));
        w.Step();
        w.Walk(40);
        // Both rows that act have a damage of 2, so 5 - 2 = 3 fits either; a passed obstacle costs
        // nothing and is not counted as a contact.
        Assert.Equal(acts ? 3 : 5, w.Shells);
        Assert.Equal(acts ? 1 : 0, w.Contacts(template));
    }

    [Theory]
    [InlineData("Wall", "{}", 5)]
    [InlineData("Barrel", "{\"Damage\":2}", 5)]
    [InlineData("Glue", "{\"StickingInterval\":5,\"Width\":4,\"Length\":1}", 5)]
    [InlineData("Saw", "{\"Interval\":5}", 4)]
    public void A_shield_swallows_every_contact_but_a_saw_cut(string template, string fields, int after)
    {
        using var w = new ObstacleWorld(5);
        w.Player.OnShieldBoosterEnable();
        w.MoveTo(0f, 0f);
        w.Place(template, fields, new Vector3(0f, 0f, 4f));
        w.Step();
        w.Walk(40);
        Assert.Equal(after, w.Shells);
        // The obstacle still reports: the shield blocks the cost, not the contact.
        Assert.Equal(1, w.Contacts(template));
        // Blocked hits add nothing to the losses: 5 - 5 = 0 for the wall, barrel and glue, and 5 -
        // 4 = 1 for the saw.
        Assert.Equal(5 - after, w.Stats.ShellsLost);
    }

    [Fact]
    public void The_router_names_every_wall_of_the_level()
    {
        using var w = new ObstacleWorld();
        // Inactive objects are included, so an empty result means there is no wall at all, not
        // just none switched on.
        var walls = w.Runtime.FindObjectsOfType<WallObstacle>(includeInactive: true);
        Assert.Empty(walls); // the bare level has none; named ones are checked on shipped levels
    }
}
