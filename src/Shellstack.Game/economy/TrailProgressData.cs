namespace Shellstack.Game.Economy;

/// <summary>One step of the unlock sequence: a trail and the won levels it takes.</summary>
public sealed class TrailProgressData
{
    public TrailProgressData(TrailTypes trailType, int levelCount)
    {
        TrailType = trailType;
        LevelCount = levelCount;
    }

    public TrailTypes TrailType { get; }
    public int LevelCount { get; }

    public override string ToString() => $"{TrailType} after {LevelCount} won levels";
}
