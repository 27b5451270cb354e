/*
 * Plays level entry 32 with the bot and checks, on one frame in five, that the values the engine
 * keeps between frames equal values computed from nothing. Each look goes through the trigger
 * sweep's order, the world placement of every object and the bounds of every enabled collider. The
 * Same overloads do the comparing, and closing counts make sure that the run was long enough to
 * mean something.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

/// <summary>
/// The engine keeps world placements, trigger bounds and the trigger sweep's order between
/// frames and works out only what changed. On the busiest level, played by the bot to its end,
/// what is kept must be what a fresh computation gives, to the bit, at every frame looked at.
/// </summary>
public sealed class KeptPlacementTests
{
    /// <summary>
    /// Compares bit patterns, not values: 0 and -0 count as different, and a NaN equals a NaN of
    /// the same bits, where == would say the opposite in both cases.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    [Fact]
    public void On_the_busiest_level_what_is_kept_matches_a_fresh_computation_all_the_way()
    {
        using var h = new GameHarness(o =>
        {
            o.Autoplay = true;
            o.PlayingLevelIndex = 32;
            o.AdsMode = "never";
        });
        h.ToGame();
        var stats = h.Project.Resolve<RunStats>();
        var physics = h.Runtime.GetSystem<PhysicsWorld>();
        var manager = h.Find<GameManager>();
        int looked = 0, running = 0;
        // The frame limit only keeps a stuck bot from running for ever. If it is reached,
        // LevelsPlayed is still 0 and the equality after the loop fails.
        for (int f = 0; f < 12000 && stats.LevelsPlayed == 0; f++)
        {
            h.Step();
            if (manager.GameState == GameStates.Running) running++;
            // Every frame is stepped but only frames 0, 5, 10 and so on are compared, since a look
            // walks all objects and components.
            if (f % 5 != 0) continue;
            looked++;
            Assert.True(physics.LastSweepOrderIsFresh(), $"frame {f}: the trigger sweep kept an order a fresh sort does not give");
            var objects = h.Runtime.AllObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                var t = objects[i].Transform;
                var (position, rotation, scale) = t.ComputeWorldForTest();
                Assert.True(Same(position, t.Position) && Same(rotation, t.Rotation) && Same(scale, t.LossyScale),
                    $"frame {f}: '{t.Name}' keeps {t.Position} {t.Rotation} {t.LossyScale}, afresh {position} {rotation} {scale}");
            }
            var components = h.Runtime.AllComponents;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider { IsActiveAndEnabled: true } c) continue;
                c.GetWorldBounds(out var min, out var max);
                c.ComputeWorldBoundsForTest(out var freshMin, out var freshMax);
                Assert.True(Same(min, freshMin) && Same(max, freshMax), $"frame {f}: '{c.Name}' keeps {min}..{max}, afresh {freshMin}..{freshMax}");
            }
        }
        Assert.Equal(1, stats.LevelsPlayed);
        Assert.True(running > 1000, $"only {running} running frames");
        // The 201st look falls on frame 1000, so a pass needs at least 1001 frames.
        Assert.True(looked > 200);
    }
}
