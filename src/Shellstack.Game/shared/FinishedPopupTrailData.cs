using Shellstack.Engine.UI;

namespace Shellstack.Game.Shared;

/// <summary>Trail progress shown on the won-level popup: the trail being unlocked and the bar's fill before and after.</summary>
public sealed class FinishedPopupTrailData
{
    public TrailTypes ActivableTrail { get; init; }
    public float LastPercentage { get; init; }
    public float NewPercentage { get; init; }
    /// <summary>The trail's icon.</summary>
    public SpriteId Sprite { get; init; }
}
