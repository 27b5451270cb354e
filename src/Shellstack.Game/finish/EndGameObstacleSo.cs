/*
 * Supplies the finish area's wall rows from JSON content or from a built-in table. Load registers
 * Parse as the loader for this type, asks the registry for the asset, and turns to CreateDefault
 * when nothing is found or a ContentException arrives. Parse reads each row through ReadColor and
 * ReadInt and throws at the first fault, so a partly read list is never returned.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Finish;

/// <summary>
/// The finish area's tuning: one wall row per platform, in order; row i belongs to platform i and
/// the number of rows is the number of platforms. Authored in content/finish/EndGameObstacleSo.json.
/// </summary>
public sealed class EndGameObstacleSo
{
    public const string ResourcePath = "finish/EndGameObstacleSo";
    public const string ListField = "endGameObstacleDataList";

    public List<EndGameObstacleData> endGameObstacleDataList = new();

    public EndGameObstacleSo() { }

    public EndGameObstacleSo(IEnumerable<EndGameObstacleData> rows) => endGameObstacleDataList.AddRange(rows);

    /// <summary>
    /// The authored rows of the running game (loaded once and kept, so remote coin amounts stay on
    /// the rows for the rest of the run). A missing or damaged file is reported by name and the
    /// built-in rows stand in, so a level can still be finished.
    /// </summary>
    public static EndGameObstacleSo Load(ResourceRegistry resources)
    {
        // Registered before the Load call below, which needs a way to turn the file's text into
        // this type.
        resources.RegisterLoader<EndGameObstacleSo>(Parse);
        try
        {
            var loaded = resources.Load<EndGameObstacleSo>(ResourcePath);
            if (loaded != null) return loaded;
            // Without a content root no file is expected, so the built-in rows are used without a
            // warning.
            if (resources.ContentRoot != null) Log.Warning($"{resources.FileFor(ResourcePath)}: not found; the finish area uses its built-in rows");
        }
        catch (ContentException e)
        {
            // Only ContentException leads to the fallback; any other exception passes on to the
            // caller.
            Log.Error($"{e.Message}; the finish area uses its built-in rows");
        }
        return CreateDefault();
    }

    /// <summary>Rows matching the authored file, for runs without content.</summary>
    public static EndGameObstacleSo CreateDefault() => new(new[]
    {
        new EndGameObstacleData(EndGameObstacleColors.Blue, 5, 2, 4),
        new EndGameObstacleData(EndGameObstacleColors.Green, 6, 3, 4),
        new EndGameObstacleData(EndGameObstacleColors.Yellow, 7, 3, 3),
        new EndGameObstacleData(EndGameObstacleColors.Orange, 8, 4, 4),
        new EndGameObstacleData(EndGameObstacleColors.Red, 10, 4, 3),
        new EndGameObstacleData(EndGameObstacleColors.Pink, 12, 5, 4),
        new EndGameObstacleData(EndGameObstacleColors.Purple, 14, 5, 3),
        new EndGameObstacleData(EndGameObstacleColors.Indigo, 16, 6, 4),
        new EndGameObstacleData(EndGameObstacleColors.Blue, 18, 7, 3),
        new EndGameObstacleData(EndGameObstacleColors.Green, 21, 8, 4),
        new EndGameObstacleData(EndGameObstacleColors.Red, 25, 8, 3),
    });

    /// <summary>Reads the asset; every fault names the file and the field.</summary>
    public static EndGameObstacleSo Parse(string file, string text)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so a hand-edited file may contain both.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})");
        }
        // The elements read below are valid only until the document is disposed. Each row is
        // reduced to an enum and ints before that, so the result keeps no tie to it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected a JSON object");
            if (!root.TryGetProperty(ListField, out var list)) throw new ContentException(file, ListField, "missing");
            if (list.ValueKind != JsonValueKind.Array) throw new ContentException(file, ListField, "expected an array of rows");
            var so = new EndGameObstacleSo();
            int i = 0;
            foreach (var row in list.EnumerateArray())
            {
                // Row numbers in messages start at zero: a bad power in the third row is reported
                // as endGameObstacleDataList[2].power.
                var path = $"{ListField}[{i}]";
                if (row.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected an object");
                var color = ReadColor(file, path, row);
                // Zero coins and zero power are legal, but a row must have at least one wall.
                int coinAmount = ReadInt(file, path, row, "coinAmount", min: 0);
                int power = ReadInt(file, path, row, "power", min: 0);
                int count = ReadInt(file, path, row, "count", min: 1);
                so.endGameObstacleDataList.Add(new EndGameObstacleData(color, coinAmount, power, count));
                i++;
            }
            if (i == 0) throw new ContentException(file, ListField, "needs at least one row (one per finish platform)");
            return so;
        }
    }

    private static EndGameObstacleColors ReadColor(string file, string path, JsonElement row)
    {
        var field = path + ".color";
        if (!row.TryGetProperty("color", out var v)) throw new ContentException(file, field, "missing");
        // Names are case-sensitive, so "Red" passes and "red" does not. Enum.TryParse also accepts
        // digits in a string, which is why "7" is turned away by the int check; IsDefined rejects
        // values outside the enum.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<EndGameObstacleColors>(v.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(named) && !int.TryParse(v.GetString(), out _))
            return named;
        // A bare JSON number is accepted when it matches a member: 7 gives Red, while 9 falls
        // through to the error that lists the valid names.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined((EndGameObstacleColors)n))
            return (EndGameObstacleColors)n;
        throw new ContentException(file, field, $"expected one of {string.Join(", ", Enum.GetNames<EndGameObstacleColors>())}");
    }

    private static int ReadInt(string file, string path, JsonElement row, string name, int min)
    {
        var field = $"{path}.{name}";
        if (!row.TryGetProperty(name, out var v)) throw new ContentException(file, field, "missing");
        // The kind is tested first because TryGetInt32 throws on an element that is not a number.
        // It returns false for 5.5 and for values beyond the int range such as 3000000000, so both
        // get the same message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw new ContentException(file, field, "expected a whole number");
        // The bound is inclusive: with min 1, a value of 1 passes and 0 is refused.
        if (n < min) throw new ContentException(file, field, $"must be at least {min}");
        return n;
    }
}
