using System.Globalization;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.Economy;
using Shellstack.Game.Stack;

namespace Shellstack.Game.State;

/// <summary>
/// Owns the one saved record of progress and settings. Reads it once when created (a missing
/// record becomes a first launch's record) and writes it back at once, so the stored record
/// always carries every current member.
/// </summary>
public sealed class PreferencesManager : IPreferencesManager, IHyperCasualPreferencesManager
{
    public const string PreferencesDataKey = "PreferencesData";

    private readonly IKeyValueStore _store;
    private readonly Func<DateTime>? _wallClock;
    private PreferencesData _data;
    private bool _saveFailing;

    /// <param name="store">Where the record is kept.</param>
    /// <param name="wallClock">The host's local time, used only to name a damaged record that is set aside;
    /// without it such records are numbered instead.</param>
    public PreferencesManager(IKeyValueStore store, Func<DateTime>? wallClock = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _wallClock = wallClock;
        _data = Load();
        Save();
    }

    // ---- settings ------------------------------------------------------------------------

    public bool Music
    {
        get => _data.Music;
        set { _data.Music = value; Save(); }
    }

    public bool Sound
    {
        get => _data.Sound;
        set { _data.Sound = value; Save(); }
    }

    public bool Vibration
    {
        get => _data.Vibration;
        set { _data.Vibration = value; Save(); }
    }

    public void Save()
    {
        var text = JsonSerializer.Serialize(_data);
        try
        {
            _store.SetString(PreferencesDataKey, text);
            _store.Flush();
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record stays in memory and the next save tries again; say so once per run of failures.
            if (!_saveFailing) Log.Warning($"could not save {_store.Describe(PreferencesDataKey)}: {e.Message}; progress is kept in memory and saved again with the next change");
            _saveFailing = true;
        }
    }

    public void Reset()
    {
        _data = new PreferencesData();
        Save();
    }

    // ---- progress ------------------------------------------------------------------------

    public int LevelIndex
    {
        get => _data.LevelIndex;
        set { _data.LevelIndex = value < 0 ? 0 : value; Save(); }
    }

    public int Coins
    {
        get => _data.Coins;
        set { _data.Coins = value; Save(); }
    }

    public int StartIndexLevel
    {
        get => _data.StartIndexLevel;
        set { _data.StartIndexLevel = value; Save(); }
    }

    public int IncomeLevel
    {
        get => _data.IncomeLevel;
        set { _data.IncomeLevel = value; Save(); }
    }

    public int HighScore
    {
        get => _data.HighScore;
        set { _data.HighScore = value; Save(); }
    }

    public int TemporaryShellAdIndex
    {
        get => _data.TemporaryShellAdIndex;
        set { _data.TemporaryShellAdIndex = value; Save(); }
    }

    public List<ShellShapes> OwnedShellShapes
    {
        get => _data.OwnedShellShapes;
        set { _data.OwnedShellShapes = value ?? new List<ShellShapes>(); Save(); }
    }

    public ShellShapes LastUsedAndOwnedShellShape
    {
        get => _data.LastUsedAndOwnedShellShape;
        set { _data.LastUsedAndOwnedShellShape = value; Save(); }
    }

    public CurrentTrailProgressData CurrentTrailProgressData
    {
        get => _data.CurrentTrailProgressData;
        set => _data.CurrentTrailProgressData = value ?? new CurrentTrailProgressData();
    }

    public TrailTypes CurrentTrail
    {
        get => _data.CurrentTrail;
        set => _data.CurrentTrail = value;
    }

    public bool IsFirstRun
    {
        get => _data.IsFirstRun;
        set => _data.IsFirstRun = value;
    }

    public bool IsShowRatePopup
    {
        get => _data.IsShowRatePopup;
        set => _data.IsShowRatePopup = value;
    }

    public void DecreaseCoins(int coins)
    {
        _data.Coins -= coins;
        Save();
    }

    public void ClaimFirstRun() => _data.IsFirstRun = false;

    // ---- loading -------------------------------------------------------------------------

    private PreferencesData Load()
    {
        var defaults = new PreferencesData();
        string text;
        try
        {
            text = _store.GetString(PreferencesDataKey, JsonSerializer.Serialize(defaults));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAsideDamaged($"it could not be read: {e.Message}");
        }

        PreferencesData? read;
        try
        {
            read = JsonSerializer.Deserialize<PreferencesData>(text);
        }
        catch (JsonException e)
        {
            return SetAsideDamaged(Describe(e));
        }
        if (read == null) return SetAsideDamaged("it holds null instead of a record");

        // An explicit null must not leave the shared list or nested record missing.
        read.OwnedShellShapes ??= new List<ShellShapes>();
        read.CurrentTrailProgressData ??= new CurrentTrailProgressData();
        return read;
    }

    /// <summary>Keeps the unreadable record beside the new one under another name, so nothing the player earned is
    /// overwritten, and starts from a first launch's record.</summary>
    private PreferencesData SetAsideDamaged(string reason)
    {
        var original = _store.Describe(PreferencesDataKey);
        string outcome;
        try
        {
            var kept = _store.Quarantine(PreferencesDataKey, DamagedSuffix());
            outcome = kept != null ? $"kept it as {kept}" : "it could not be found to keep";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not keep a copy ({e.Message})";
        }
        Log.Warning($"saved record {original} is damaged: {reason}; {outcome} and started from a fresh record");
        return new PreferencesData();
    }

    private string DamagedSuffix()
    {
        if (_wallClock != null)
            return "damaged-" + _wallClock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        int n = 1;
        while (_store.HasKey(PreferencesDataKey + ".damaged-" + n.ToString(CultureInfo.InvariantCulture))) n++;
        return "damaged-" + n.ToString(CultureInfo.InvariantCulture);
    }

    private static string Describe(JsonException e)
    {
        // The reader's own message repeats the place in zero-based numbers; keep only its first part.
        var what = e.Message;
        int cut = what.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) what = what[..cut];
        what = what.TrimEnd(' ', '.');
        var where = e.LineNumber.HasValue
            ? $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}"
            : "unknown position";
        var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $"field {e.Path}, ";
        return $"{field}{where}: {what}";
    }
}
