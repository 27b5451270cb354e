namespace Shellstack.Game.State;

/// <summary>The player's settings; every setter saves the record.</summary>
public interface IPreferencesManager
{
    /// <summary>Writes the whole record to storage and flushes it.</summary>
    void Save();
    /// <summary>False while progress cannot reach storage.</summary>
    bool CanSaveProgress { get; }
    /// <summary>Replaces the record with a first launch's record and saves it.</summary>
    void Reset();
    bool Music { get; set; }
    bool Sound { get; set; }
    bool Vibration { get; set; }
}
