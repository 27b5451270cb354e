/*
 * Plays whole levels in the game harness and checks what they do to the saved trail progress. Tap
 * starts play, and the tests then call the finish callbacks directly instead of steering the
 * player there. The same wall hit of 1000 wins the level once the finish line has been passed and
 * loses it otherwise. A win updates the record at once, while the signal for the popup comes some
 * frames later.
 */
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Signals;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.State;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Economy;

/// <summary>Trail progress through whole levels of the real game.</summary>
public sealed class TrailFlowTests
{
    private static void Tap(GameHarness h)
    {
        h.Runtime.Input.Tap(new System.Numerics.Vector2(270, 400));
        h.Step();
    }

    [Fact]
    public void The_saved_trail_follows_the_player_and_a_won_level_reports_and_advances_the_progress()
    {
        using var h = new GameHarness().ToGame();
        var gm = h.Find<GameManager>();
        var trail = h.Find<TrailEntity>();
        Assert.IsType<DefaultTrailEntity>(trail);
        Assert.Same(gm.playerController.trailParent, trail.Transform.Parent);
        Assert.Equal(RibbonPattern.Plain, trail.GetComponent<TrailRibbon>()!.Pattern);

        // Subscribed before play starts, so that Single below can also prove the signal fired
        // once.
        var reported = new List<FinishedPopupTrailData?>();
        h.SceneContainer.Resolve<SignalBus>().Subscribe<LevelFinishedSignal>(s => reported.Add(s.FinishedPopupTrailData));
        Tap(h);
        h.Step(30);
        // More than one point means the ribbon was drawn out as the player moved.
        Assert.True(trail.GetComponent<TrailRibbon>()!.PointCount > 1);
        gm.OnPlayerTriggerFinishLine();
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.Equal(LevelResult.Won, gm.Result);
        // Read before any further frame: Index is already 1, yet the data reported later still
        // describes Checker going from 0 to 100.
        Assert.Equal(1, h.Prefs.CurrentTrailProgressData.Index);
        Assert.Equal(0, h.Prefs.CurrentTrailProgressData.LevelCount);
        h.Step(61);

        var data = Assert.Single(reported);
        Assert.NotNull(data);
        Assert.Equal(TrailTypes.Checker, data.ActivableTrail);
        Assert.Equal(0f, data.LastPercentage);
        Assert.Equal(100f, data.NewPercentage);
        Assert.Equal(GameSprites.TrailIcon(TrailTypes.Checker), data.Sprite);
    }

    [Fact]
    public void A_lost_level_leaves_the_trail_progress_alone()
    {
        using var h = new GameHarness(remoteConfigJson: "{\"rainbowLevelCount\":3}");
        // One of three Rainbow wins is saved. A win wrongly counted here would show as LevelCount
        // 2, without completing the bar and resetting it.
        h.Prefs.CurrentTrailProgressData = new CurrentTrailProgressData { Index = 1, LevelCount = 1 };
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        var gm = h.Find<GameManager>();
        Tap(h);
        gm.playerController.OnTriggerFinishWallObstacle(1000);
        Assert.Equal(LevelResult.Lost, gm.Result);
        // Longer than the 61 frames after which a won level had reported, so a delayed update
        // would have shown by now.
        h.Step(70);
        Assert.Equal(1, h.Prefs.CurrentTrailProgressData.Index);
        Assert.Equal(1, h.Prefs.CurrentTrailProgressData.LevelCount);
        Assert.Equal(TrailTypes.Default, h.Prefs.CurrentTrail);
    }
}
