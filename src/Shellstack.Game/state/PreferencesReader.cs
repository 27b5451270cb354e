using System.Globalization;
using System.Text.Json;
using Shellstack.Game.Economy;
using Shellstack.Game.Stack;

namespace Shellstack.Game.State;

/// <summary>
/// Reads a saved record field by field, as forgiving as the game's other documents are read:
/// member names in any case, whole numbers also written as text ("500") or with a zero fraction
/// (500.0). A member that still cannot be read keeps its default and is named in
/// <see cref="BadFields"/>; every other member is kept.
/// </summary>
public sealed class PreferencesReader
{
    private readonly List<string> _badFields = new();

    /// <summary>The members that could not be read, each with what was wrong.</summary>
    public IReadOnlyList<string> BadFields => _badFields;

    /// <summary>The record in <paramref name="root"/>, which must be a JSON object.</summary>
    public PreferencesData Read(JsonElement root)
    {
        var data = new PreferencesData();
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            switch (member.Name.ToLowerInvariant())
            {
                case "music": data.Music = Bool(nameof(data.Music), v, data.Music); break;
                case "sound": data.Sound = Bool(nameof(data.Sound), v, data.Sound); break;
                case "vibration": data.Vibration = Bool(nameof(data.Vibration), v, data.Vibration); break;
                case "levelindex": data.LevelIndex = Int(nameof(data.LevelIndex), v, data.LevelIndex); break;
                case "coins": data.Coins = Int(nameof(data.Coins), v, data.Coins); break;
                case "isfirstrun": data.IsFirstRun = Bool(nameof(data.IsFirstRun), v, data.IsFirstRun); break;
                case "isshowratepopup": data.IsShowRatePopup = Bool(nameof(data.IsShowRatePopup), v, data.IsShowRatePopup); break;
                case "startindexlevel": data.StartIndexLevel = Int(nameof(data.StartIndexLevel), v, data.StartIndexLevel); break;
                case "incomelevel": data.IncomeLevel = Int(nameof(data.IncomeLevel), v, data.IncomeLevel); break;
                case "highscore": data.HighScore = Int(nameof(data.HighScore), v, data.HighScore); break;
                case "ownedshellshapes": data.OwnedShellShapes = Shapes(v); break;
                case "lastusedandownedshellshape":
                    data.LastUsedAndOwnedShellShape = Enum(nameof(data.LastUsedAndOwnedShellShape), v, data.LastUsedAndOwnedShellShape);
                    break;
                case "currenttrailprogressdata": data.CurrentTrailProgressData = TrailProgress(v); break;
                case "currenttrail": data.CurrentTrail = Enum(nameof(data.CurrentTrail), v, data.CurrentTrail); break;
                case "temporaryshelladindex": data.TemporaryShellAdIndex = Int(nameof(data.TemporaryShellAdIndex), v, data.TemporaryShellAdIndex); break;
                // A member this version does not know is left out of the rewritten record.
            }
        }
        return data;
    }

    private bool Bool(string field, JsonElement v, bool fallback)
    {
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        return Bad(field, v, "true or false", fallback);
    }

    private int Int(string field, JsonElement v, int fallback) =>
        TryInt(v, out int value) ? value : Bad(field, v, "a whole number", fallback);

    private T Enum<T>(string field, JsonElement v, T fallback) where T : struct, System.Enum
    {
        // Numbers this version has no name for are kept: a later version may have added them.
        if (TryInt(v, out int value)) return (T)(object)value;
        return Bad(field, v, $"a {typeof(T).Name} number", fallback);
    }

    private List<ShellShapes> Shapes(JsonElement v)
    {
        var list = new List<ShellShapes>();
        const string field = nameof(PreferencesData.OwnedShellShapes);
        if (v.ValueKind == JsonValueKind.Null) return list;
        if (v.ValueKind != JsonValueKind.Array) return Bad(field, v, "a list of shape numbers", list);
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (TryInt(item, out int n))
            {
                list.Add((ShellShapes)n);
            }
            else
            {
                Bad($"{field}[{i}]", item, "a shape number", 0);
            }
            i++;
        }
        return list;
    }

    private CurrentTrailProgressData TrailProgress(JsonElement v)
    {
        var progress = new CurrentTrailProgressData();
        const string field = nameof(PreferencesData.CurrentTrailProgressData);
        if (v.ValueKind == JsonValueKind.Null) return progress;
        if (v.ValueKind != JsonValueKind.Object) return Bad(field, v, "an object", progress);
        foreach (var member in v.EnumerateObject())
        {
            switch (member.Name.ToLowerInvariant())
            {
                case "index": progress.Index = Int(field + "." + nameof(progress.Index), member.Value, progress.Index); break;
                case "levelcount": progress.LevelCount = Int(field + "." + nameof(progress.LevelCount), member.Value, progress.LevelCount); break;
            }
        }
        return progress;
    }

    /// <summary>A whole number within the int range, as a JSON number (3, 3.0, 3e0) or as text holding one.</summary>
    private static bool TryInt(JsonElement v, out int value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out value)) return true;
            return v.TryGetDouble(out double d) && Whole(d, out value);
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!.Trim();
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && Whole(d, out value);
        }
        return false;
    }

    private static bool Whole(double d, out int value)
    {
        value = 0;
        if (!double.IsFinite(d) || Math.Floor(d) != d || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    private T Bad<T>(string field, JsonElement v, string expected, T fallback)
    {
        _badFields.Add($"{field} holds {Shown(v)}, not {expected}");
        return fallback;
    }

    private static string Shown(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => Clip("\"" + v.GetString() + "\""),
        _ => Clip(v.GetRawText()),
    };

    private static string Clip(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
