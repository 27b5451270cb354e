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
    private readonly PreferencesWriter _writer = new();
    private readonly Func<DateTime>? _wallClock;
    private PreferencesData _data;
    private bool _saveFailing;
    // The stored record exists but could not be read: it is left as it is for this whole run.
    private bool _readFailed;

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

    /// <summary>False while progress cannot reach storage (the last save failed, or the stored record
    /// could not be read and is being left alone); the screen shows a mark while it lasts.</summary>
    public bool CanSaveProgress => !_saveFailing && !_readFailed;

    public void Save()
    {
        if (_readFailed) return;
        var text = _writer.Write(_data);
        try
        {
            _store.SetString(PreferencesDataKey, text);
            _store.Flush();
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record stays in memory and the next save tries again; say so once per run of failures.
            if (!_saveFailing) Log.Warning($"could not save {_store.Describe(PreferencesDataKey)}: {(e.InnerException ?? e).Message}; progress is kept in memory and saved again with the next change");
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
            text = _store.GetString(PreferencesDataKey, _writer.Write(defaults));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only out of reach (permissions, a failing disk): moving it aside or writing
            // over it would lose what it holds, so it is left exactly where it is.
            _readFailed = true;
            Log.Warning($"saved record {_store.Describe(PreferencesDataKey)} could not be read ({e.Message}); it is left untouched, " +
                        "this run plays on a fresh record in memory and saves nothing");
            return defaults;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return SetAsideDamaged(Describe(e));
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return SetAsideDamaged("it holds null instead of a record");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return SetAsideDamaged("it holds no record (not a JSON object)");
            var reader = new PreferencesReader();
            var read = reader.Read(doc.RootElement);
            if (reader.BadFields.Count > 0) KeepCopyOfPartlyRead(reader.BadFields);
            ClampLevel(nameof(PreferencesData.StartIndexLevel), read.StartIndexLevel, v => read.StartIndexLevel = v);
            ClampLevel(nameof(PreferencesData.IncomeLevel), read.IncomeLevel, v => read.IncomeLevel = v);
            return read;
        }
    }

    private void ClampLevel(string field, int value, Action<int> set)
    {
        if (value >= 0) return;
        Log.Warning($"saved record {_store.Describe(PreferencesDataKey)}: {field} {value.ToString(CultureInfo.InvariantCulture)} is below 0; using 0");
        set(0);
    }

    /// <summary>Some members could not be read: the rest are kept, and so is a copy of the file as it was.</summary>
    private void KeepCopyOfPartlyRead(IReadOnlyList<string> badFields)
    {
        string outcome;
        try
        {
            var kept = _store.KeepCopy(PreferencesDataKey, DamagedSuffix());
            outcome = kept != null ? $"a copy of the file is kept as {kept}" : "no copy could be kept";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"no copy could be kept ({e.Message})";
        }
        Log.Warning($"saved record {_store.Describe(PreferencesDataKey)}: {string.Join("; ", badFields)}; " +
                    $"{(badFields.Count == 1 ? "that field takes its default" : "those fields take their defaults")}, every other field is kept, {outcome}");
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
