/*
 * Reads and checks the level path table. Load finds the file and passes its text to Parse, which
 * returns a table only when every entry passes; a missing file, bad JSON or a bad entry raises
 * ContentException with the file name and, for an entry, its key.
 */
using System.Globalization;
using System.Text.Json;
using Shellstack.Game.Flow;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Frame;

/// <summary>Reads the level path table: a JSON object of level number to resource path, in order.</summary>
public static class LevelPathTable
{
    public const string FileName = "levels/LevelPaths.json";

    public static SerializableDictionary<int, string> Load(string contentDirectory)
    {
        var file = Path.Combine(contentDirectory, FileName);
        if (!File.Exists(file)) throw new ContentException(file, null, "level path table not found");
        return Parse(file, File.ReadAllText(file));
    }

    public static SerializableDictionary<int, string> Parse(string file, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new ContentException(file, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})"); }
        // The table may outlive the document, since GetString returns ordinary strings.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected an object of level number to path");
            var table = new SerializableDictionary<int, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // NumberStyles.None allows digits only, so "-1", "+1" and " 1" fail to parse; "0"
                // parses but fails the range check.
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var key) || key < 1)
                    throw new ContentException(file, p.Name, "a key must be a level number from 1 up");
                if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                    throw new ContentException(file, p.Name, "expected a resource path");
                var path = p.Value.GetString()!;
                // Refuses two dots in a row anywhere, so "a..b" is rejected as well as "../a".
                if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
                    throw new ContentException(file, p.Name, "a resource path stays inside the content folder");
                table.Add(key, path);
            }
            // An empty object {} passes the earlier checks and is stopped here.
            if (table.Count == 0) throw new ContentException(file, null, "the table must hold at least one level");
            return table;
        }
    }
}
