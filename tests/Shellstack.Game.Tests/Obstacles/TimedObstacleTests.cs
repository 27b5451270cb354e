/*
 * Checks obstacles that act on the player at intervals: glue that sticks shells and a saw that
 * drops its blade and cuts them. Each test builds its own ObstacleWorld, places one obstacle,
 * moves the player by hand and steps frames at 60 a second. Results are read from the shell count,
 * the loose pieces and the obstacle's own state. An interval takes one frame more than its length,
 * as the timer finishes in the frame after its time has run out.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class TimedObstacleTests
{
    [Fact]
    public void Glue_crossed_in_1_2_seconds_with_interval_0_5_sticks_three_shells_and_stops_on_the_way_out()
    {
        using var w = new ObstacleWorld(8);
        w.MoveTo(0f, 0f);
        // The player's box is about a shell deep: a pool that long less the box takes 1.2 s at 12 units a second.
        var glue = w.Place<GlueObstacleEntity>("Glue", "{\"StickingInterval\":0.5,\"Length\":13.6}", new Vector3(0f, 0f, 1f));
        w.Step();
        w.Walk(90);
        // Shells go on entry and after about 0.5 s and 1.0 s, so 8 becomes 5; a fourth would need
        // 1.5 s, past the 1.2 s crossing.
        Assert.Equal(5, w.Shells);
        Assert.Equal(3, w.Loose("stuck").Count);
        Assert.False(glue.CurrentTimer!.IsActive);
        // Two more seconds would show a timer that outlived the exit.
        w.Step(120);
        Assert.Equal(5, w.Shells);
    }

    [Fact]
    public void Standing_in_glue_acts_every_interval_and_re_entering_acts_at_once()
    {
        using var w = new ObstacleWorld(10);
        w.MoveTo(0f, 0f);
        w.Place("Glue", "{\"StickingInterval\":0.5,\"Width\":4,\"Length\":2}", new Vector3(0f, 0f, 0f));
        w.Step(2);
        Assert.Equal(9, w.Shells); // on entry
        w.Step(31);
        Assert.Equal(8, w.Shells); // 0.5 s and one frame later
        // Steps outside the pool for two frames so that the exit is noticed before the return.
        w.MoveTo(0f, 20f);
        w.Step(2);
        w.MoveTo(0f, 1f);
        w.Step(2);
        Assert.Equal(7, w.Shells); // back in: at once again
        // Contacts count the times glue acts, not the visits: entry, interval and re-entry make
        // three.
        Assert.Equal(3, w.Contacts("Glue"));
    }

    [Fact]
    public void While_the_player_is_a_ghost_glue_keeps_its_timer_but_takes_nothing()
    {
        using var w = new ObstacleWorld(5);
        w.Player.OnGhostBoosterEnable();
        w.MoveTo(0f, 0f);
        var glue = w.Place<GlueObstacleEntity>("Glue", "{\"StickingInterval\":0.5,\"Width\":4,\"Length\":2}", new Vector3(0f, 0f, 0f));
        // 40 frames cover the entry and a full 31-frame interval, so both chances to take a shell
        // have passed.
        w.Step(40);
        Assert.True(glue.CurrentTimer!.IsActive);
        Assert.Equal(5, w.Shells);
    }

    [Fact]
    public void A_saw_drops_when_approached_and_cuts_on_contact_and_every_interval_inside()
    {
        using var w = new ObstacleWorld(10);
        // 12 units off is outside the Approach of 8; the later move to 5 units is inside it but
        // not yet in contact.
        w.MoveTo(0f, -12f);
        var saw = w.Place<SawObstacleEntity>("Saw", "{\"Interval\":0.25,\"Approach\":8}", new Vector3(0f, 0f, 0f));
        var blade = saw.sawBladeEntity;
        w.Step(5);
        Assert.False(blade.IsDropped);
        w.MoveTo(0f, -5f);
        // Gives the blade time to fall fully, since its height is compared with the resting
        // height.
        w.Step(20);
        Assert.True(blade.IsDropped);
        Assert.Equal(SawBladeEntity.DroppedY, blade.Transform.LocalPosition.Y, 3);
        w.MoveTo(0f, 0f);
        w.Step(2);
        Assert.Equal(9, w.Shells);
        w.Step(16); // 0.25 s and one frame
        Assert.Equal(8, w.Shells);
        Assert.Equal(2, w.Loose("cut").Count);
    }

    [Fact]
    public void A_ghost_in_the_approach_leaves_the_blade_up()
    {
        using var w = new ObstacleWorld(5);
        w.MoveTo(0f, -12f);
        var saw = w.Place<SawObstacleEntity>("Saw", "{\"Interval\":0.25}", new Vector3(0f, 0f, 0f));
        w.Player.OnGhostBoosterEnable();
        w.Step();
        w.MoveTo(0f, -5f);
        // The same 20 frames are enough for a full drop in the test above, so a raised blade here
        // is due to the ghost.
        w.Step(20);
        Assert.False(saw.sawBladeEntity.IsDropped);
    }
}
