namespace Shellstack.Game.State;

/// <summary>Progress towards the next trail, nested in the saved record.</summary>
public sealed class CurrentTrailProgressData
{
    /// <summary>Position in the trail progress list.</summary>
    public int Index { get; set; }
    /// <summary>Levels played towards the current trail.</summary>
    public int LevelCount { get; set; }
}
