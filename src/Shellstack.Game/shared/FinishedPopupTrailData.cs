namespace Shellstack.Game.Shared;

/// <summary>Trail progress shown on the won-level popup: the trail being unlocked and the bar's fill before and after.</summary>
public sealed class FinishedPopupTrailData
{
    public TrailTypes ActivableTrail { get; init; }
    public float LastPercentage { get; init; }
    public float NewPercentage { get; init; }
    /// <summary>Name of the trail's icon, which hosts know how to draw.</summary>
    public string? Sprite { get; init; }
}
