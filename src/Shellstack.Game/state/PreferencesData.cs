using Shellstack.Game.Economy;
using Shellstack.Game.Stack;

namespace Shellstack.Game.State;

/// <summary>
/// Every piece of the player's progress and settings, saved as one JSON record. The property
/// order is the stored member order; the initial values are a first launch's values.
/// </summary>
public sealed class PreferencesData
{
    public bool Music { get; set; } = true;
    public bool Sound { get; set; } = true;
    public bool Vibration { get; set; } = true;
    /// <summary>The level number the player is on, from 1, growing by one per completed level.</summary>
    public int LevelIndex { get; set; } = 1;
    public int Coins { get; set; } = 100;
    /// <summary>True until the first game scene has granted the start coins.</summary>
    public bool IsFirstRun { get; set; } = true;
    public bool IsShowRatePopup { get; set; }
    /// <summary>Bought start upgrade level: a run starts with this plus one shells.</summary>
    public int StartIndexLevel { get; set; }
    public int IncomeLevel { get; set; }
    /// <summary>Highest finish platform reached; -1 means none yet.</summary>
    public int HighScore { get; set; } = -1;
    public List<ShellShapes> OwnedShellShapes { get; set; } = new();
    public ShellShapes LastUsedAndOwnedShellShape { get; set; } = ShellShapes.Cube;
    public CurrentTrailProgressData CurrentTrailProgressData { get; set; } = new();
    public TrailTypes CurrentTrail { get; set; } = TrailTypes.Default;
    /// <summary>Position in the temporary-shell offer list.</summary>
    public int TemporaryShellAdIndex { get; set; }
}
