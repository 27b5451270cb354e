namespace Shellstack.Game.Economy;

/// <summary>Trail progress shown on the won-level popup.</summary>
public sealed class FinishedPopupTrailData
{
    public int CurrentTrailIndex { get; init; }
    public float StartPercent { get; init; }
    public float EndPercent { get; init; }
    public bool IsCompleted { get; init; }
}
