/*
 * Plays the harness's whole game as far as the finish, once to see what generation takes from
 * remote configuration and saved progress, once to follow a run to its win. Saved values are set
 * before ToGame, and one step after it lets the area generate. The run then goes from a tap
 * through the finish line and the walls to the end of the level, with step limits so that a stuck
 * run fails an assertion instead of hanging.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Finish;
using Shellstack.Game.Flow;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Tests.Support;
using CameraType = Shellstack.Game.Player.Cameras.CameraEntity.CameraType;

namespace Shellstack.Game.Tests.Finish;

/// <summary>The finish area inside the real game: the real router, remote configuration, saved best and cameras.</summary>
public sealed class FinishInGameTests
{
    private static FinishAreaGenerator Generator(GameHarness h) => h.Find<FinishAreaGenerator>();

    [Fact]
    public void The_level_finish_area_reads_remote_coins_through_the_router_and_flags_the_saved_best()
    {
        using var h = new GameHarness(remoteConfigJson: "{\"levelEndCoin1\": 40}");
        h.Prefs.HighScore = 3;
        h.ToGame();
        h.Step();
        var generator = Generator(h);
        Assert.True(generator.IsGenerated);
        Assert.Equal(EndGameObstacleSo.CreateDefault().endGameObstacleDataList.Count, generator.Platforms.Count);
        Assert.All(generator.WallRows[0].Walls, w => Assert.Equal(40, w.CoinAmount));
        // The saved best is a platform index: 3 means the fourth platform, labelled 4 * 7 = 28.
        Assert.Equal("28M", generator.Flag!.scoreText.Text);
        Assert.Same(generator.Platforms[3].Transform, generator.Flag.Transform.Parent);
    }

    [Fact]
    public void A_run_over_the_line_into_the_walls_switches_to_the_finish_camera_and_wins_on_the_wall_that_takes_the_last_shell()
    {
        using var h = new GameHarness();
        h.ToGame();
        h.Step();
        var gm = h.Find<GameManager>();
        var generator = Generator(h);
        Assert.Null(generator.Flag);

        h.Runtime.Input.Tap(new Vector2(270, 400));
        h.Step();
        Assert.Equal(GameStates.Running, gm.GameState);
        var player = gm.playerController.GetPlayerTransform();
        float lineZ = generator.Transform.Position.Z;
        // Skips the level by putting the player six units before the line, with x and height kept,
        // so no obstacle or pickup on the way changes the shell count compared below.
        player.Position = new Vector3(player.Position.X, player.Position.Y, lineZ - 6f);
        int shells = gm.playerController.ShellCount;
        Assert.True(shells >= 1);

        // Ended is accepted as well, since a small stack may be used up before the loop looks at
        // the state again.
        for (int i = 0; i < 600 && gm.GameState != GameStates.FinishLineReached && gm.GameState != GameStates.Ended; i++) h.Step();
        Assert.NotEqual(GameStates.Running, gm.GameState);
        Assert.Equal(shells, gm.marketController.StackCountOnFinish);
        h.Step();
        Assert.True(SwapCameras.Cameras!.GetValue(CameraType.EndGameCamera)!.GameObject.ActiveSelf);
        Assert.False(SwapCameras.Cameras!.GetValue(CameraType.PlayerCamera)!.GameObject.ActiveSelf);

        for (int i = 0; i < 600 && gm.GameState != GameStates.Ended; i++) h.Step();
        Assert.Equal(LevelResult.Won, gm.Result);
        var scenario = h.Find<FinishScenarioController>();
        int reached = scenario.PlatformScore;
        Assert.InRange(reached, 0, generator.Platforms.Count - 1);
        // Platform and multiplier must come from the same row, and a wall of that row must be
        // broken.
        Assert.Equal(generator.WallRows[reached].MultiplierNumber, scenario.Multiplier);
        Assert.Contains(generator.WallRows[reached].Walls, w => w.IsExploded);
        Assert.Equal(reached, h.Prefs.HighScore);
    }
}
