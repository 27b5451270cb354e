namespace Shellstack.Game.Shared;

/// <summary>What a player's key can be bound to.</summary>
public enum GameAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Mute,
}
