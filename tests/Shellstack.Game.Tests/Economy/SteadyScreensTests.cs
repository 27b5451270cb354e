/*
 * Opens the market and a level-result popup through the game harness, lets each run past its
 * opening frames, and then requires 120 further frames to measure zero allocation through
 * SteadyAllocation.
 */
using Shellstack.Engine.Signals;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Economy;

/// <summary>Screens a player may leave open for a long time must not make garbage every frame.</summary>
public sealed class SteadyScreensTests
{
    private static long AllocatedOver(GameHarness h, int frames)
    {
        return SteadyAllocation.Over(h, frames);
    }

    [Fact]
    public void Waiting_in_the_market_allocates_nothing()
    {
        using var h = new GameHarness(o => o.AdsMode = "always");
        h.Prefs.LevelIndex = 2;
        h.Prefs.Coins = 5000;
        h.ToGame();
        // The 60 frames let one-time set-up work finish, so it does not count towards the
        // measurement.
        h.Step(60);
        Assert.Equal(0, AllocatedOver(h, 120));
    }

    [Fact]
    public void A_result_popup_with_its_swinging_pointer_allocates_nothing()
    {
        using var h = new GameHarness(o => o.AdsMode = "always");
        h.Prefs.LevelIndex = 2;
        h.ToGame();
        h.Step(30);
        h.SceneContainer.Resolve<SignalBus>().Fire(new LevelFinishedSignal { GainedCoins = 40 });
        var popup = Assert.IsType<LevelFinishedPopupView>(h.Scene<GameScene>().PopupController.ActivePopupView);
        h.Step(240);
        // Guards the measurement: with the pointer at rest after 240 frames, a zero would prove
        // nothing about its animation.
        Assert.True(popup._claimController.IsPointerMoving);
        Assert.Equal(0, AllocatedOver(h, 120));
    }
}
