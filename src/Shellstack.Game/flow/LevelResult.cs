namespace Shellstack.Game.Flow;

/// <summary>How a level ended: won after the finish line, lost before it.</summary>
public enum LevelResult
{
    Won,
    Lost,
}
