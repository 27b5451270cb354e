using Shellstack.Game.Economy;
using Shellstack.Game.Stack;

namespace Shellstack.Game.State;

/// <summary>
/// The player's progress. Setters save the record at once, except <see cref="CurrentTrailProgressData"/>,
/// <see cref="CurrentTrail"/>, <see cref="IsFirstRun"/>, <see cref="IsShowRatePopup"/> and
/// <see cref="ClaimFirstRun"/>, whose changes reach storage with the next saving write.
/// </summary>
public interface IHyperCasualPreferencesManager
{
    /// <summary>Saved level number; the setter clamps below 0 to 0.</summary>
    int LevelIndex { get; set; }
    int Coins { get; set; }
    int StartIndexLevel { get; set; }
    int IncomeLevel { get; set; }
    int HighScore { get; set; }
    int TemporaryShellAdIndex { get; set; }
    /// <summary>The record's own list: changing it changes the record (saved with the next saving write).</summary>
    List<ShellShapes> OwnedShellShapes { get; set; }
    ShellShapes LastUsedAndOwnedShellShape { get; set; }
    /// <summary>The record's own object; the setter does not save.</summary>
    CurrentTrailProgressData CurrentTrailProgressData { get; set; }
    /// <summary>The setter does not save.</summary>
    TrailTypes CurrentTrail { get; set; }
    /// <summary>The setter does not save.</summary>
    bool IsFirstRun { get; set; }
    /// <summary>The setter does not save.</summary>
    bool IsShowRatePopup { get; set; }
    /// <summary>Writes the whole record to storage now, with the changes that setters keep in memory.</summary>
    void Save();
    /// <summary>Takes <paramref name="coins"/> off the balance (no lower bound) and saves.</summary>
    void DecreaseCoins(int coins);
    /// <summary>Clears <see cref="IsFirstRun"/>; does not save.</summary>
    void ClaimFirstRun();
}
