/*
 * Turns level text into a Level in two steps. Read parses and checks the JSON into a tree of Entry
 * records, then wraps that tree in two builders, so one parse can serve many builds. Each builder
 * runs BuildLevel, which makes the root object and calls Build for the entries and, recursively,
 * their children. A fault list passed along decides the manner of failing: with null the first
 * fault throws, with a list the faulty entry is noted and its siblings go on. Templates must be
 * registered before reading, since unknown names are rejected there.
 */
using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Flow;

/// <summary>
/// Reads a level file: its incomes and a layout of template entries (position, rotation, scale,
/// fields, children). Every fault names the file and the field.
/// </summary>
public static class LevelLayoutReader
{
    /// <summary>
    /// One checked entry, kept for repeated builds. Path is its place in the file, Rotation holds
    /// Euler angles, and a null Name keeps the name the template gave.
    /// </summary>
    private sealed record Entry(string Path, string Template, string? Name, Vector3 Position, Vector3 Rotation, Vector3 Scale, LayoutFields Fields, Entry[] Children, Snap? Snap);

    /// <summary>An entry's marks for the level generator: a standard height, a lane, a half turn.</summary>
    private sealed record Snap(LevelGenerator.Height? Height, LevelGenerator.Width? Width, bool Flip, SerializableDictionary<LevelGenerator.Width, float>? Lanes);

    public const string SnapField = "Snap";
    public const string SnapHeightsField = "SnapHeights";

    /// <summary>
    /// A key missing from these lists is a fault, and the match is case-sensitive, so a new key
    /// must be added here as well as read below.
    /// </summary>
    private static readonly string[] EntryKeys = { "Template", "Name", "Position", "Rotation", "Scale", "Fields", "Children", SnapField };
    private static readonly string[] TopKeys = { "Name", "ShellIncome", "CoinIncome", "Layout", SnapHeightsField };

    /// <summary>Reads a level; the first fault throws (as loading for play does).</summary>
    public static Level Read(string file, string text) => Read(file, text, null);

    /// <summary>
    /// Reads a level. With <paramref name="faults"/>, a fault inside an entry is added there and the
    /// entry left out, so one pass finds them all; faults of the file as a whole still throw.
    /// </summary>
    public static Level Read(string file, string text, List<ContentException>? faults)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero; people count from one.
            throw new ContentException(file, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {FirstLine(e.Message)}");
        }
        // The clone outlives the document. Entries keep elements of it in their LayoutFields, and
        // templates read those later, at build time, when the document is long disposed.
        var root = doc.RootElement.Clone();
        doc.Dispose();
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected a JSON object");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(TopKeys, p.Name) < 0) Fault(faults, new ContentException(file, p.Name, $"not a level field ({string.Join(", ", TopKeys)})"));
        // Incomes take no fault list, so a bad one throws even while faults are being collected.
        int shellIncome = ReadTopInt(root, file, "ShellIncome", 2);
        int coinIncome = ReadTopInt(root, file, "CoinIncome", 1);
        if (root.TryGetProperty("Name", out var nameValue) && nameValue.ValueKind != JsonValueKind.String)
            Fault(faults, new ContentException(file, "Name", "expected a string"));
        // The file name serves when Name is absent or, while collecting, not a string:
        // "levels/07.json" gives "07".
        string name = root.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
        if (!root.TryGetProperty("Layout", out var layout)) throw new ContentException(file, "Layout", "missing");
        var entries = ReadEntries(file, "Layout", layout, faults);
        // While collecting, the list may be empty only because its entries were faulty; those
        // faults already explain it.
        if (entries.Length == 0 && (faults == null || faults.Count == 0)) throw new ContentException(file, "Layout", "is empty");
        var heights = ReadHeights(file, root);
        bool snaps = AnySnap(entries);
        // This builder passes no fault list and so throws at the first fault; BuildCollecting
        // below shares the same entries but reports into the caller's list.
        var template = new ObjectTemplate(name, parent => BuildLevel(name, parent, entries, snaps, heights, null));
        return new Level(template, shellIncome, coinIncome)
        {
            SourceFile = file,
            Name = name,
            BuildCollecting = found => BuildLevel(name, null, entries, snaps, heights, found),
        };
    }

    /// <summary>
    /// Returns only when collecting, so code after a call must be able to go on with the faulty
    /// value.
    /// </summary>
    private static void Fault(List<ContentException>? faults, ContentException e)
    {
        if (faults == null) throw e;
        faults.Add(e);
    }

    /// <summary>
    /// Creation is deferred around the whole build, so components get their values and children
    /// before the deferral ends. Ending it in finally keeps a throwing template from leaving the
    /// runtime in deferred mode.
    /// </summary>
    private static GameObject BuildLevel(string name, Transform? parent, Entry[] entries, bool snaps, SerializableDictionary<LevelGenerator.Height, float>? heights, List<ContentException>? faults)
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try
        {
            var go = new GameObject(name, parent);
            foreach (var e in entries)
            {
                if (faults == null)
                {
                    Build(e, go.Transform, null);
                    continue;
                }
                // A fault that escapes one entry costs that entry only; the next one is still
                // built.
                try { Build(e, go.Transform, faults); }
                catch (ContentException x) { faults.Add(x); }
            }
            // Added after the entries, and only when some entry carries a Snap; SnapHeights alone
            // does not bring it in. Without SnapHeights the generator keeps its own heights.
            if (snaps)
            {
                var generator = go.AddComponent<LevelGenerator>();
                if (heights != null) generator.heightDictionary = heights;
            }
            go.AddComponent<BatchGroup>();
            return go;
        }
        finally
        {
            rt.EndDeferCreate();
        }
    }

    /// <summary>
    /// Cuts the parser's message after its first full stop, dropping the position details that
    /// follow, as the caller gives its own. Text without one is returned whole.
    /// </summary>
    private static string FirstLine(string s)
    {
        int i = s.IndexOf('.');
        return i > 0 ? s[..(i + 1)] : s;
    }

    /// <summary>
    /// An absent value gives the default; a present one must be a whole number that fits an int, so
    /// 2.5 is refused.
    /// </summary>
    private static int ReadTopInt(JsonElement root, string file, string name, int defaultValue)
    {
        if (!root.TryGetProperty(name, out var v)) return defaultValue;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new ContentException(file, name, "expected a whole number");
        if (i < 0) throw new ContentException(file, name, "must be 0 or more");
        return i;
    }

    /// <summary>
    /// A value that is not an array throws. For Children, the ReadEntries call one level up catches
    /// it and drops the parent entry; for Layout it leaves Read.
    /// </summary>
    private static Entry[] ReadEntries(string file, string path, JsonElement array, List<ContentException>? faults)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "expected an array of entries");
        var list = new List<Entry>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The index counts faulty entries too, so Layout[2] keeps its name when Layout[1] is
            // left out.
            var p = $"{path}[{i}]";
            i++;
            if (faults == null)
            {
                list.Add(ReadEntry(file, p, item, null));
                continue;
            }
            try { list.Add(ReadEntry(file, p, item, faults)); }
            catch (ContentException e) { faults.Add(e); }
        }
        return list.ToArray();
    }

    /// <summary>
    /// The entry's own first fault throws and drops it together with its children. Faults among the
    /// children go to the list and leave this entry standing.
    /// </summary>
    private static Entry ReadEntry(string file, string p, JsonElement item, List<ContentException>? faults)
    {
        {
            if (item.ValueKind != JsonValueKind.Object) throw new ContentException(file, p, "expected an object");
            if (!item.TryGetProperty("Template", out var t) || t.ValueKind != JsonValueKind.String)
                throw new ContentException(file, p + ".Template", "missing or not a string");
            var templateName = t.GetString()!;
            if (!LevelTemplates.Contains(templateName)) throw new ContentException(file, p + ".Template", $"no template named '{templateName}'");
            foreach (var key in item.EnumerateObject())
                if (Array.IndexOf(EntryKeys, key.Name) < 0) throw new ContentException(file, $"{p}.{key.Name}", $"not an entry field ({string.Join(", ", EntryKeys)})");
            string? name = null;
            if (item.TryGetProperty("Name", out var nm))
            {
                if (nm.ValueKind != JsonValueKind.String) throw new ContentException(file, p + ".Name", "expected a string");
                name = nm.GetString();
            }
            var pos = OptionalVector(file, p, item, "Position", Vector3.Zero);
            var rot = OptionalVector(file, p, item, "Rotation", Vector3.Zero);
            var scale = OptionalVector(file, p, item, "Scale", Vector3.One);
            // A default element has the kind Undefined, which marks absent fields; an explicit
            // null is refused.
            var fields = item.TryGetProperty("Fields", out var f) ? f : default;
            if (fields.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object)) throw new ContentException(file, p + ".Fields", "expected an object");
            // Children are read before this entry's field rules and Snap are judged, so their
            // faults are still collected when one of those throws.
            var children = item.TryGetProperty("Children", out var c) ? ReadEntries(file, p + ".Children", c, faults) : Array.Empty<Entry>();
            var layoutFields = new LayoutFields(file, p + ".Fields", fields);
            // Kinds with field rules are judged by their rules; the others by what their template reads.
            if (LevelTemplates.FieldsOf(templateName) is { } rules) LayoutFieldRule.Validate(templateName, layoutFields, fields, rules);
            var snap = item.TryGetProperty(SnapField, out var sn) ? ReadSnap(file, p + "." + SnapField, sn) : null;
            return new Entry(p, templateName, name, pos, rot, scale, layoutFields, children, snap);
        }
    }

    /// <summary>
    /// Searches the whole tree, since a nested entry alone is enough to need the generator.
    /// </summary>
    private static bool AnySnap(Entry[] entries)
    {
        foreach (var e in entries)
            if (e.Snap != null || AnySnap(e.Children)) return true;
        return false;
    }

    /// <summary>
    /// An empty object still yields a Snap with nothing set, which counts for AnySnap.
    /// </summary>
    private static Snap ReadSnap(string file, string path, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected an object of Height, Width, Flip and Lanes");
        LevelGenerator.Height? height = null;
        LevelGenerator.Width? width = null;
        bool flip = false;
        SerializableDictionary<LevelGenerator.Width, float>? lanes = null;
        foreach (var p in v.EnumerateObject())
        {
            var field = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "Height": height = ReadName<LevelGenerator.Height>(file, field, p.Value); break;
                case "Width": width = ReadName<LevelGenerator.Width>(file, field, p.Value); break;
                case "Flip":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, field, "expected true or false");
                    flip = p.Value.GetBoolean();
                    break;
                case "Lanes":
                    lanes = ReadTable<LevelGenerator.Width>(file, field, p.Value);
                    break;
                default: throw new ContentException(file, field, "not a snap field (Height, Width, Flip, Lanes)");
            }
        }
        // Checked after the loop because Flip may come before Width in the file.
        if (flip && width == null) throw new ContentException(file, path + ".Flip", "turns an object snapped to a lane: give Width too");
        return new Snap(height, width, flip, lanes);
    }

    private static SerializableDictionary<LevelGenerator.Height, float>? ReadHeights(string file, JsonElement root) =>
        root.TryGetProperty(SnapHeightsField, out var v) ? ReadTable<LevelGenerator.Height>(file, SnapHeightsField, v) : null;

    /// <summary>
    /// Reads an object whose keys are names of T and whose values are numbers.
    /// </summary>
    private static SerializableDictionary<T, float> ReadTable<T>(string file, string path, JsonElement v) where T : struct, Enum
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected an object of name to number");
        var table = new SerializableDictionary<T, float>();
        foreach (var p in v.EnumerateObject())
        {
            var key = ReadName<T>(file, $"{path}.{p.Name}", p.Name);
            // A number too large for a float can come back as infinity, so finiteness is tested as
            // well.
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f))
                throw new ContentException(file, $"{path}.{p.Name}", "expected a number");
            // Keys are compared as enum values, so two spellings that differ only in case also
            // count as given twice.
            if (table.ContainsKey(key)) throw new ContentException(file, $"{path}.{p.Name}", "given twice");
            table.Add(key, f);
        }
        return table;
    }

    private static T ReadName<T>(string file, string path, JsonElement v) where T : struct, Enum
    {
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, path, $"expected one of {string.Join(", ", Enum.GetNames<T>())}");
        return ReadName<T>(file, path, v.GetString()!);
    }

    /// <summary>Names only: a number would silently pick whatever value it happens to be.</summary>
    private static T ReadName<T>(string file, string path, string name) where T : struct, Enum
    {
        // Case is ignored in the match, and the declared spelling is what gets parsed.
        foreach (var n in Enum.GetNames<T>())
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(n);
        throw new ContentException(file, path, $"'{name}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// The exception is made by a delegate, so it is only built when the value is bad.
    /// </summary>
    private static Vector3 OptionalVector(string file, string path, JsonElement item, string name, Vector3 defaultValue) =>
        item.TryGetProperty(name, out var v)
            ? LayoutFields.ReadVector3(v, () => new ContentException(file, $"{path}.{name}", "expected an array of three numbers"))
            : defaultValue;

    /// <summary>
    /// Makes one object and then its children. The template runs first because reading its fields
    /// is what marks them as used; asking for an unread field earlier would find fault with valid
    /// ones.
    /// </summary>
    private static void Build(Entry e, Transform parent, List<ContentException>? faults)
    {
        var go = LevelTemplates.Build(e.Template, parent, e.Fields);
        // A field the template never asked for is a typo or a leftover: it would be ignored silently.
        if (e.Fields.FirstUnread() is { } unread) Fault(faults, e.Fields.Fault(unread, $"not a field {e.Template} uses"));
        if (e.Name != null) go.Name = e.Name;
        var t = go.Transform;
        // A template may leave its object elsewhere. False keeps the local values, which the next
        // lines then place relative to the parent.
        if (t.Parent != parent) t.SetParent(parent, false);
        t.LocalPosition = e.Position;
        if (e.Rotation != Vector3.Zero) t.LocalRotation = Mathf.Euler(e.Rotation);
        // Position replaces the template's, but scale multiplies it: a template scale of (2, 1, 1)
        // with an entry scale of (1, 3, 1) gives (2, 3, 1). A zero rotation keeps the template's
        // own.
        if (e.Scale != Vector3.One) t.LocalScale = e.Scale * t.LocalScale;
        // LevelChecker finds and names entries by this mark; an object without it would not be
        // measured.
        var mark = go.AddComponent<LayoutEntry>();
        mark.Path = e.Path;
        mark.Template = e.Template;
        if (e.Snap is { } snap)
        {
            if (snap.Height is { } h) go.AddComponent<HeightSnapper>().height = h;
            if (snap.Width is { } w)
            {
                var ws = go.AddComponent<WidthSnapper>();
                ws.width = w;
                ws.flip = snap.Flip;
                // Without Lanes the snapper keeps its own lane positions.
                if (snap.Lanes != null) ws.widthDictionary = snap.Lanes;
            }
        }
        foreach (var child in e.Children)
        {
            if (faults == null)
            {
                Build(child, t, null);
                continue;
            }
            // A failing child is noted here, so its parent and siblings stay in the level.
            try { Build(child, t, faults); }
            catch (ContentException x) { faults.Add(x); }
        }
    }
}
