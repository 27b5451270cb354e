using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Player;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Player;

/// <summary>The player as the real game scene builds and drives it.</summary>
public sealed class PlayerInGameSceneTests : IDisposable
{
    private readonly GameHarness _game = new GameHarness().ToGame();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_loaded_player_waits_for_the_first_tap_then_runs_and_steers()
    {
        _game.Step(2);
        var player = _game.Find<PlayerController>();
        var input = _game.Find<TouchInputController>();
        var stack = player.GetStackParentTransform();
        int shells = player.ShellCount;
        Assert.Equal(_game.Prefs.StartIndexLevel + 1, shells);
        Assert.Equal(shells.ToString(System.Globalization.CultureInfo.InvariantCulture), player.shellCountTextHandler.stackCountText.Text);

        // Before the first tap: drags and keys do nothing and the character stands still.
        float z = player.GetPlayerTransform().Position.Z;
        float x = stack.Position.X;
        _game.Runtime.Input.SetKey(Key.Right, true);
        _game.Step(10);
        _game.Runtime.Input.SetKey(Key.Right, false);
        Assert.Equal(z, player.GetPlayerTransform().Position.Z);
        Assert.Equal(x, stack.Position.X);

        _game.Find<GameManager>().StartGame();
        Assert.True(input.CanTouch);
        _game.Step(30);
        Assert.True(player.GetPlayerTransform().Position.Z > z + 1f);

        // A short drag to the right moves the stack by the drag times the sideways speed.
        x = stack.Position.X;
        _game.Runtime.Input.SetPointer(new Vector2(270, 700), true);
        _game.Step();
        _game.Runtime.Input.SetPointer(new Vector2(300, 700), true);
        _game.Step();
        _game.Runtime.Input.SetPointer(new Vector2(300, 700), false);
        _game.Step();
        Assert.Equal(x + 30f * player.movementController.horizontalSpeed, stack.Position.X, 3);
    }
}
