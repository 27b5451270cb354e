/*
 * Reads typed values out of one JSON object. The getters go through TryGet, which notes the name
 * as asked and looks it up; an absent field gives a default, while one of the wrong kind throws
 * the exception Fault builds from the file, the entry's path and the field's name. FirstUnread
 * compares the object's names with the noted ones, so it is only meaningful after all reads are
 * done.
 */
using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>The configuration fields of one layout entry, read with defaults; faults name file and field.</summary>
public sealed class LayoutFields
{
    private readonly JsonElement _fields;
    /// <summary>
    /// Created by the first lookup; while it is null, FirstUnread returns the first field there is.
    /// </summary>
    private HashSet<string>? _asked;

    public LayoutFields(string file, string path, JsonElement fields)
    {
        File = file;
        Path = path;
        _fields = fields;
    }

    public string File { get; }
    public string Path { get; }

    /// <summary>
    /// Notes the name before looking it up, so a bare Has, or a read that then fails, counts as
    /// asking too.
    /// </summary>
    private bool TryGet(string name, out JsonElement value)
    {
        (_asked ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
        // A field given as null counts as present, so the getters refuse it as the wrong kind
        // instead of using the default.
        if (_fields.ValueKind == JsonValueKind.Object && _fields.TryGetProperty(name, out value)) return true;
        value = default;
        return false;
    }

    public ContentException Fault(string name, string problem) => new(File, $"{Path}.{name}", problem);

    public bool Has(string name) => TryGet(name, out _);

    /// <summary>The first field given that no read has asked for, or null.</summary>
    public string? FirstUnread()
    {
        if (_fields.ValueKind != JsonValueKind.Object) return null;
        foreach (var p in _fields.EnumerateObject())
            if (_asked == null || !_asked.Contains(p.Name)) return p.Name;
        return null;
    }

    public float GetFloat(string name, float defaultValue)
    {
        if (!TryGet(name, out var v)) return defaultValue;
        // A number too big for a float, such as 1e40, can come back as infinity, which the finite
        // check refuses.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fault(name, "expected a number");
        return f;
    }

    public int GetInt(string name, int defaultValue)
    {
        if (!TryGet(name, out var v)) return defaultValue;
        // Fractions such as 2.5 and numbers beyond the int range, such as 3000000000, are refused,
        // not rounded or cut.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fault(name, "expected a whole number");
        return i;
    }

    public bool GetBool(string name, bool defaultValue)
    {
        if (!TryGet(name, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(name, "expected true or false"),
        };
    }

    public string GetString(string name, string defaultValue)
    {
        if (!TryGet(name, out var v)) return defaultValue;
        if (v.ValueKind != JsonValueKind.String) throw Fault(name, "expected a string");
        return v.GetString()!;
    }

    public Vector3 GetVector3(string name, Vector3 defaultValue)
    {
        if (!TryGet(name, out var v)) return defaultValue;
        return ReadVector3(v, () => Fault(name, "expected an array of three numbers"));
    }

    public Color GetColor(string name, Color defaultValue)
    {
        var s = GetString(name, "");
        // An absent field and an empty string both give the default.
        if (s.Length == 0) return defaultValue;
        try { return Color.FromHex(s); }
        catch (FormatException e) { throw Fault(name, e.Message); }
    }

    public JsonElement GetArray(string name)
    {
        // The default element has the kind Undefined and throws when enumerated, so callers check
        // the kind first.
        if (!TryGet(name, out var v)) return default;
        if (v.ValueKind != JsonValueKind.Array) throw Fault(name, "expected an array");
        return v;
    }

    /// <summary>
    /// The fault comes as a delegate so that the exception is built only when a check fails.
    /// </summary>
    public static Vector3 ReadVector3(JsonElement v, Func<Exception> fault)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw fault();
        Span<float> c = stackalloc float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The length check above keeps i within 0 to 2.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out c[i]) || !float.IsFinite(c[i])) throw fault();
            i++;
        }
        return new Vector3(c[0], c[1], c[2]);
    }
}
