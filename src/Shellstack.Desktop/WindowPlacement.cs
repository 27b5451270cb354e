/*
 * Remembers where the window stood and how big it was, as a small JSON object that is read at
 * start and written at exit. Load turns a missing or unreadable file, or a field out of range,
 * into null, so the caller falls back to its own defaults. Save throws on failure and leaves the
 * reporting to its caller.
 */
using System.Text.Json;

namespace Shellstack.Desktop;

/// <summary>The window's size and place between runs, kept in window.json in the data folder.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinSize = 160;
    public const int MaxSize = 16384;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Reads the file; a missing file is null, a damaged one is null with one warning on stderr.</summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            // Half the int range leaves room for sums: 1073741823 plus a width of 16384 still fits
            // in an int.
            int x = Field(root, "x", int.MinValue / 2, int.MaxValue / 2);
            int y = Field(root, "y", int.MinValue / 2, int.MaxValue / 2);
            int w = Field(root, "width", MinSize, MaxSize);
            int h = Field(root, "height", MinSize, MaxSize);
            return new WindowPlacement(x, y, w, h);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: {path}: ignored, the window opens at its default size ({e.Message})");
            return null;
        }
    }

    private static int Field(JsonElement root, string name, int min, int max)
    {
        if (!root.TryGetProperty(name, out var v)) throw new FormatException($"field '{name}' is missing");
        // TryGetInt32 returns false for 1.5 and for 3000000000, so fractions and overflow end here
        // instead of being rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw new FormatException($"field '{name}' is not a whole number");
        if (n < min || n > max) throw new FormatException($"field '{name}' is {n}, outside {min}..{max}");
        return n;
    }

    /// <summary>Writes through a temporary file renamed into place, so the file is never half written.</summary>
    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A name of this process's own; CreateNew refuses anything already there, a symbolic link included.
        var tmp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        // A process with the same id may have left this file behind, and CreateNew would then fail
        // on every try.
        if (File.Exists(tmp)) File.Delete(tmp);
        try
        {
            Write(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed delete is swallowed so that the rethrow below reports the first error, the
            // one that explains the lost save.
            try { File.Delete(tmp); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private void Write(string tmp)
    {
        // The JSON writer is disposed first, which pushes its last bytes into the stream; only
        // then does the flush to disk cover the whole text. Both come before the rename in Save,
        // so the final name receives finished content.
        using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
    }
}
