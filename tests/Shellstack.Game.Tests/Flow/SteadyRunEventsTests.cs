/*
 * Measures that repeated events of a run allocate no memory once they have been warmed up. Both
 * tests work alike: a local function steps the game until a counter changes, is called a few times
 * to warm up, and is then handed to SteadyAllocation.Over, whose result must be 0 bytes. Count and
 * Exploded are the counters, for road events and finish walls. The byte count means something only
 * if each window really held an event, so a missed one is recorded and checked first.
 */
using System.Numerics;
using Shellstack.Game.Finish;
using Shellstack.Game.Flow;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Obstacles;
using Shellstack.Game.Tests.Support;
using Xunit.Abstractions;

namespace Shellstack.Game.Tests.Flow;

/// <summary>
/// What happens again and again in a run (a piece picked up, a wall hit, a finish wall broken)
/// makes no garbage once each has happened a few times: every window below holds one whole event.
/// </summary>
public sealed class SteadyRunEventsTests
{
    private readonly ITestOutputHelper _out;

    public SteadyRunEventsTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Each row pairs the kind, which chooses the counter in Count, with the entries placed on the
    /// road. A row must hold enough events for the warm-up and all the measured windows: 14 pieces
    /// stand from z 6 to z 58, and 8 walls from z 8 to z 78.
    /// </summary>
    public static TheoryData<string, string> RoadEvents => new()
    {
        { "pickup", "{\"Template\":\"PieceLine\",\"Position\":[0,0,6],\"Fields\":{\"Count\":14,\"Gap\":4}}" },
        // Enemies waiting further on redraw their badges at every change of the player's count.
        { "pickup", "{\"Template\":\"PieceLine\",\"Position\":[0,0,6],\"Fields\":{\"Count\":14,\"Gap\":4}},"
            + "{\"Template\":\"Enemy\",\"Position\":[4,0,200],\"Fields\":{\"StackCount\":10,\"Damage\":3}},{\"Template\":\"Enemy\",\"Position\":[-4,0,220],\"Fields\":{\"StackCount\":60,\"Damage\":3}}" },
        { "wall", "{\"Template\":\"Wall\",\"Position\":[0,0,8],\"Fields\":{}},{\"Template\":\"Wall\",\"Position\":[0,0,18],\"Fields\":{}},"
            + "{\"Template\":\"Wall\",\"Position\":[0,0,28],\"Fields\":{}},{\"Template\":\"Wall\",\"Position\":[0,0,38],\"Fields\":{}},"
            + "{\"Template\":\"Wall\",\"Position\":[0,0,48],\"Fields\":{}},{\"Template\":\"Wall\",\"Position\":[0,0,58],\"Fields\":{}},"
            + "{\"Template\":\"Wall\",\"Position\":[0,0,68],\"Fields\":{}},{\"Template\":\"Wall\",\"Position\":[0,0,78],\"Fields\":{}}" },
    };

    [Theory]
    [MemberData(nameof(RoadEvents))]
    public void A_repeated_road_event_allocates_nothing_after_warm_up(string kind, string layout)
    {
        // Two rows share the kind "pickup", so the layout's length is added to give each row a
        // content folder name of its own.
        var content = ObstacleWorld.ContentWith("steady-" + kind + "-" + layout.Length, null);
        File.WriteAllText(Path.Combine(content, "levels", "Bare.json"),
            "{\"Layout\":[{\"Template\":\"Road\",\"Position\":[0,0,-20],\"Fields\":{\"Length\":400}}," + layout
            + ",{\"Template\":\"FinishArea\",\"Position\":[0,0,360]}]}");
        using var w = new ObstacleWorld(30, o => o.ContentDirectory = content);
        int events = 0;
        bool missed = false;
        // Starts from the present count, since the player may already hold shells before the first
        // pickup.
        int last = Count(w, kind);
        // One window: walk on until the event has happened once more.
        void NextEvent()
        {
            for (int i = 0; i < 240; i++)
            {
                w.Walk(1);
                int now = Count(w, kind);
                // Any change ends the window, so several pieces taken in one step count as one
                // event.
                if (now != last)
                {
                    last = now;
                    events++;
                    return;
                }
            }
            // Reached only when 240 steps brought no change. It is noted in a flag, because the
            // function also runs inside the measurement, where building a failure message would
            // allocate.
            missed = true;
        }
        for (int i = 0; i < 3; i++) NextEvent();
        // The figure is that of the quietest of four windows, so a stray allocation in one of them
        // does not fail the test, while one made by every event does.
        long bytes = SteadyAllocation.Over(NextEvent, 1, windows: 4);
        _out.WriteLine($"{kind}: {events} events, {bytes} B in the quietest");
        Assert.False(missed, $"a window went by without a {kind} ({events} in all)");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_finish_wall_hit_allocates_nothing_after_warm_up()
    {
        using var h = new GameHarness();
        h.ToGame();
        h.Step();
        var gm = h.Find<GameManager>();
        var generator = h.Find<FinishAreaGenerator>();
        h.Runtime.Input.Tap(new Vector2(270, 400));
        h.Step();
        // Brings the player to 80 shells whatever the start: with 1 shell, 79 are added.
        gm.playerController.ActivateShells(80 - gm.playerController.ShellCount);
        var player = gm.playerController.GetPlayerTransform();
        // Skips the road by setting the player 6 units before the finish area; x and y stay as
        // they were.
        player.Position = new Vector3(player.Position.X, player.Position.Y, generator.Transform.Position.Z - 6f);
        int hits = 0;
        bool missed = false;
        int last = 0;
        void NextHit()
        {
            // Once the game has ended no further wall can be hit, so the loop stops early and the
            // window counts as missed.
            for (int i = 0; i < 600 && gm.GameState != GameStates.Ended; i++)
            {
                h.Step();
                int now = Exploded(generator);
                if (now != last)
                {
                    last = now;
                    hits++;
                    return;
                }
            }
            missed = true;
        }
        for (int i = 0; i < 2; i++) NextHit();
        long bytes = SteadyAllocation.Over(NextHit, 1, windows: 4);
        _out.WriteLine($"finish walls: {hits} hits, {bytes} B in the quietest");
        Assert.False(missed, $"a window went by without a finish wall hit ({hits} in all)");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Any kind other than "pickup" is counted as wall contacts, so a new kind of event needs its
    /// own branch here.
    /// </summary>
    private static int Count(ObstacleWorld w, string kind) => kind == "pickup" ? w.Player.ShellCount : w.Contacts(ObstacleTemplates.WallTemplate);

    /// <summary>
    /// Counts the broken walls of all rows afresh on every frame. It runs inside the measured
    /// windows, so it uses indexed loops with no lambda or enumerator, which could add garbage of
    /// their own to the result.
    /// </summary>
    private static int Exploded(FinishAreaGenerator generator)
    {
        int n = 0;
        var rows = generator.WallRows;
        for (int r = 0; r < rows.Count; r++)
        {
            var walls = rows[r].Walls;
            for (int i = 0; i < walls.Count; i++) if (walls[i].IsExploded) n++;
        }
        return n;
    }
}
