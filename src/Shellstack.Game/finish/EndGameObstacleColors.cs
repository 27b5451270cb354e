namespace Shellstack.Game.Finish;

/// <summary>Colours a finish wall row can take.</summary>
public enum EndGameObstacleColors
{
    Blue = 0,
    Gray = 1,
    Green = 2,
    Indigo = 3,
    Orange = 4,
    Pink = 5,
    Purple = 6,
    Red = 7,
    Yellow = 8,
}
