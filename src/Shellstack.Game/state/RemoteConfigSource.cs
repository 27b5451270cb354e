using System.Globalization;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Storage;
using Shellstack.Game.Frame;

namespace Shellstack.Game.State;

/// <summary>
/// The remote tuning values of this run: one JSON object of key to value (booleans, numbers,
/// strings) read once from a file. No file means no values, so every read answers its default.
/// A file that is not a JSON object is reported once and ignored as a whole; a value of the
/// wrong type for a read answers that read's default and is reported once per key.
/// </summary>
/// <remarks>
/// Conversions: a string read of a number or a boolean answers its JSON text as written
/// ("2.50", "true"), so a text value never needs quoting; a float read accepts any finite
/// number; an int read accepts a number with no fractional part within the int range (3, 3.0,
/// 1e2); a boolean read accepts only true and false. A JSON null counts as no value.
/// </remarks>
public sealed class RemoteConfigSource
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        // The file is edited by hand; comments and a trailing comma are no reason to drop it.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, RemoteValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);

    /// <summary>Reads the file at <paramref name="path"/>; an absent file gives a source without values, with a
    /// warning when <paramref name="warnIfMissing"/> (a file the player named, rather than the usual place).</summary>
    public RemoteConfigSource(string path, bool warnIfMissing = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SourceName = Path.GetFullPath(path);
        // Checked before opening: a FIFO would block the scene load and a device never ends.
        var kind = FileKind.Of(SourceName);
        if (kind == FileKindResult.Missing)
        {
            if (warnIfMissing) Log.Warning($"remote configuration {SourceName} does not exist; every value takes its default");
            return;
        }
        if (kind == FileKindResult.SymbolicLink)
        {
            var target = new FileInfo(SourceName).ResolveLinkTarget(returnFinalTarget: true);
            kind = target == null || !target.Exists ? FileKindResult.Missing : FileKind.Of(target.FullName);
            if (kind == FileKindResult.Missing)
            {
                Log.Warning($"remote configuration {SourceName} is a link to nothing; every value takes its default");
                return;
            }
        }
        if (kind != FileKindResult.RegularFile)
        {
            Log.Warning($"remote configuration {SourceName} is not a regular file ({(kind == FileKindResult.Directory ? "a folder" : "a device or pipe")}); every value takes its default");
            return;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(SourceName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            // Read at most one byte past the limit, whatever length the file claims.
            var buffer = new byte[MaxBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxBytes)
            {
                Log.Warning($"remote configuration {SourceName} is larger than 1 MiB; every value takes its default");
                return;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote configuration {SourceName} could not be read ({e.Message}); every value takes its default");
            return;
        }
        Parse(bytes);
    }

    /// <summary>Largest remote configuration file read: far above any real one, small enough to read at once.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Reads the file named by the launch options.</summary>
    [Inject]
    public RemoteConfigSource(LaunchOptions options) : this(options.RemoteConfigPath, warnIfMissing: options.RemoteConfigFile != null) { }

    private RemoteConfigSource(string sourceName, byte[] json)
    {
        SourceName = sourceName;
        Parse(json);
    }

    /// <summary>A source holding the values of a JSON text, named <paramref name="sourceName"/> in messages.</summary>
    public static RemoteConfigSource FromJson(string json, string sourceName = "(remote configuration text)") =>
        new(sourceName, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>A source holding the values of a file's bytes read earlier, named <paramref name="sourceName"/> in messages.</summary>
    public static RemoteConfigSource FromBytes(byte[] json, string sourceName) => new(sourceName, json);

    /// <summary>Reads a remote configuration file's bytes as the game would: only a regular file of at most
    /// <see cref="MaxBytes"/>. Null when there is no such file to read (the game then warns as it reads it).</summary>
    public static byte[]? TryReadFile(string path)
    {
        var kind = FileKind.Of(path);
        if (kind == FileKindResult.SymbolicLink)
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            kind = target == null || !target.Exists ? FileKindResult.Missing : FileKind.Of(target.FullName);
        }
        if (kind != FileKindResult.RegularFile) return null;
        try
        {
            if (new FileInfo(path).Length > MaxBytes) return null;
            var bytes = File.ReadAllBytes(path);
            return bytes.Length > MaxBytes ? null : bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The file (or name) the values came from.</summary>
    public string SourceName { get; }

    /// <summary>Number of keys that hold a value.</summary>
    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == ValueKind.Bool) return v.Bool;
        WrongType(key, v, "a boolean", defaultValue ? "true" : "false");
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == ValueKind.Number && v.IsInt) return v.Int;
        WrongType(key, v, "a whole number within the int range", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == ValueKind.Number && v.IsFloat) return v.Float;
        WrongType(key, v, "a number within the float range", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>An int read kept within a range; a value outside it is clamped, with one warning naming the key.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        int v = GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int clamped = Math.Clamp(v, min, max);
        OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture),
            max.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary>A float read kept within a range; a value outside it is clamped, with one warning naming the key.</summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        float v = GetFloat(key, defaultValue);
        if (v >= min && v <= max) return v;
        float clamped = float.IsNaN(v) ? defaultValue : Math.Clamp(v, min, max);
        OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture),
            max.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    private void OutOfRange(string key, string value, string min, string max, string used)
    {
        if (!_warnedKeys.Add(key)) return;
        Log.Warning($"remote configuration {SourceName}: key \"{key}\" is {value}, outside {min} to {max}; using {used}");
    }

    public string GetString(string key, string defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind is ValueKind.String or ValueKind.Number or ValueKind.Bool) return v.Text;
        WrongType(key, v, "a text", "\"" + defaultValue + "\"");
        return defaultValue;
    }

    private void WrongType(string key, in RemoteValue v, string expected, string defaultText)
    {
        if (!_warnedKeys.Add(key)) return;
        Log.Warning($"remote configuration {SourceName}: key \"{key}\" holds {v.Describe()}, but {expected} is read; using the default {defaultText}");
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems begin UTF-8 files with a byte order mark.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, ParseOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"remote configuration {SourceName}: line 1: the file holds {KindName(root.ValueKind)}, not a JSON object of key to value; every value takes its default");
                return;
            }
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null) _values.Remove(member.Name);
                else _values[member.Name] = RemoteValue.From(member.Value);
            }
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}" : "unknown position";
            var what = e.Message;
            int cut = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) what = what[..cut].TrimEnd(' ', '|', '.') + ".";
            Log.Warning($"remote configuration {SourceName}: not a valid JSON object at {where}: {what} Every value takes its default.");
        }
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    private enum ValueKind { Bool, Number, String, Other }

    /// <summary>A value converted once at load, so reads allocate nothing.</summary>
    private readonly struct RemoteValue
    {
        public ValueKind Kind { get; init; }
        public JsonValueKind JsonKind { get; init; }
        public string Text { get; init; }
        public bool Bool { get; init; }
        public bool IsInt { get; init; }
        public int Int { get; init; }
        public bool IsFloat { get; init; }
        public float Float { get; init; }

        public static RemoteValue From(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.True:
                case JsonValueKind.False:
                    return new RemoteValue { Kind = ValueKind.Bool, JsonKind = e.ValueKind, Bool = e.ValueKind == JsonValueKind.True, Text = e.GetRawText() };
                case JsonValueKind.String:
                    return new RemoteValue { Kind = ValueKind.String, JsonKind = e.ValueKind, Text = e.GetString()! };
                case JsonValueKind.Number:
                {
                    bool isInt = e.TryGetInt32(out int i);
                    if (!isInt && e.TryGetDouble(out double d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
                    {
                        isInt = true;
                        i = (int)d;
                    }
                    bool isFloat = e.TryGetSingle(out float f) && float.IsFinite(f);
                    return new RemoteValue { Kind = ValueKind.Number, JsonKind = e.ValueKind, Text = e.GetRawText(), IsInt = isInt, Int = i, IsFloat = isFloat, Float = f };
                }
                default:
                    return new RemoteValue { Kind = ValueKind.Other, JsonKind = e.ValueKind, Text = "" };
            }
        }

        public string Describe() => Kind switch
        {
            ValueKind.String => $"the text \"{Text}\"",
            ValueKind.Number => $"the number {Text}",
            ValueKind.Bool => $"the boolean {Text}",
            _ => KindName(JsonKind),
        };
    }
}
