namespace Shellstack.Engine.Tweens;

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the short way round (at most 180 degrees).</summary>
    Shortest,
    /// <summary>Each axis turns by exactly end minus start, so 0 to 720 spins twice.</summary>
    Beyond360,
}
