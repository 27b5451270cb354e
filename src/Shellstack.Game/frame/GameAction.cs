namespace Shellstack.Game.Frame;

/// <summary>What a player's key can be bound to.</summary>
public enum GameAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Mute,
}
