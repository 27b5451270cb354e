using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Utils;

/// <summary>
/// One language's texts by term. A term without a text is shown as the term itself, with one
/// warning per term so a missing entry is noticed without flooding the console.
/// </summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, string> _terms;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public LocalizationTable(string file, IReadOnlyDictionary<string, string> terms)
    {
        File = file;
        _terms = new Dictionary<string, string>(terms, StringComparer.Ordinal);
    }

    /// <summary>The file the texts came from (named in warnings).</summary>
    public string File { get; }

    public int Count => _terms.Count;

    public bool Contains(string term) => _terms.ContainsKey(term);

    public string Translate(string term)
    {
        if (_terms.TryGetValue(term, out var text)) return text;
        if (_warned.Add(term)) Log.Warning($"{File}: no text for term \"{term}\"; the term itself is shown");
        return term;
    }

    /// <summary>Reads a JSON object of term to text; anything else names the file and the field.</summary>
    public static LocalizationTable Parse(string file, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ContentException(file, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected an object of term to text");
            var terms = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name.Length == 0) throw new ContentException(file, p.Name, "a term cannot be empty");
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, p.Name, $"expected a text, found {Describe(p.Value.ValueKind)}");
                if (!terms.TryAdd(p.Name, p.Value.GetString()!)) throw new ContentException(file, p.Name, "the term is given twice");
            }
            return new LocalizationTable(file, terms);
        }
    }

    /// <summary>
    /// Reads a table file. A missing or damaged file is reported (naming the file and the field)
    /// and gives an empty table, so the game runs on with the terms as texts.
    /// </summary>
    public static LocalizationTable Load(string file)
    {
        if (!System.IO.File.Exists(file))
        {
            Log.Warning($"{file}: localisation table not found; terms are shown as they are");
            return new LocalizationTable(file, new Dictionary<string, string>());
        }
        try
        {
            return Parse(file, System.IO.File.ReadAllText(file));
        }
        catch (ContentException e)
        {
            Log.Error($"{e.Message}; terms are shown as they are");
        }
        catch (IOException e)
        {
            Log.Error($"{file}: could not be read ({e.Message}); terms are shown as they are");
        }
        return new LocalizationTable(file, new Dictionary<string, string>());
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => kind.ToString(),
    };
}
