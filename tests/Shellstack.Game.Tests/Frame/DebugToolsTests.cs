/*
 * Drives the debug options as the debug panel would, and checks that the cheat view is gone in a
 * normal game and how its frame rate label is rounded.
 */
using Shellstack.Engine;
using Shellstack.Game.Debug;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Frame;

public sealed class DebugToolsTests
{
    [Fact]
    public void Level_jump_and_reset_save_the_level_and_reload_the_game()
    {
        using var h = new GameHarness();
        h.ToGame();
        var options = h.Project.Resolve<IDebugManager>().DebugOptions;
        Assert.NotNull(options.Listener);
        options.CurrentLevelIndex = 4;
        options.LoadLevel();
        // The reload happens during the next step, so the loader is resolved again from the new
        // scene afterwards; one fetched earlier would belong to the old scene.
        h.Step();
        Assert.Equal(4, h.Prefs.LevelIndex);
        Assert.Equal(4, h.Scene<LevelLoaderSystem>().LevelIndex);
        options.ResetLevel();
        h.Step();
        Assert.Equal(1, h.Scene<LevelLoaderSystem>().LevelIndex);
    }

    [Fact]
    public void The_cheat_view_removes_itself_in_the_shipped_game()
    {
        using var h = new GameHarness();
        h.ToGame();
        h.Step();
        Assert.Null(h.Runtime.FindObjectOfType<CheatView>(includeInactive: true));
    }

    /// <summary>
    /// The rate is one over the frame time: 0.0625 seconds gives exactly 16, while 1/60 and 1/30
    /// rely on rounding to absorb float error.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "FPS: 60")]
    [InlineData(1f / 30f, "FPS: 30")]
    [InlineData(2f, "FPS: 0")]      // 0.5 rounds to even
    [InlineData(0.0625f, "FPS: 16")]
    public void Frame_rate_label_rounds_half_to_even(float frame, string expected) =>
        Assert.Equal(expected, CheatView.FormatFps(frame));
}
