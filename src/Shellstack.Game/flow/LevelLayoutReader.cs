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
    private sealed record Entry(string Path, string Template, string? Name, Vector3 Position, Vector3 Rotation, Vector3 Scale, LayoutFields Fields, Entry[] Children, Snap? Snap);

    /// <summary>An entry's marks for the level generator: a standard height, a lane, a half turn.</summary>
    private sealed record Snap(LevelGenerator.Height? Height, LevelGenerator.Width? Width, bool Flip, SerializableDictionary<LevelGenerator.Width, float>? Lanes);

    public const string SnapField = "Snap";
    public const string SnapHeightsField = "SnapHeights";

    public static Level Read(string file, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {FirstLine(e.Message)}");
        }
        var root = doc.RootElement.Clone();
        doc.Dispose();
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected a JSON object");
        int shellIncome = ReadTopInt(root, file, "ShellIncome", 2);
        int coinIncome = ReadTopInt(root, file, "CoinIncome", 1);
        string name = root.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
        if (!root.TryGetProperty("Layout", out var layout)) throw new ContentException(file, "Layout", "missing");
        var entries = ReadEntries(file, "Layout", layout);
        if (entries.Length == 0) throw new ContentException(file, "Layout", "is empty");
        var heights = ReadHeights(file, root);
        bool snaps = AnySnap(entries);
        var template = new ObjectTemplate(name, parent =>
        {
            var go = new GameObject(name, parent);
            foreach (var e in entries) Build(e, go.Transform);
            if (snaps)
            {
                var generator = go.AddComponent<LevelGenerator>();
                if (heights != null) generator.heightDictionary = heights;
            }
            return go;
        });
        return new Level(template, shellIncome, coinIncome) { SourceFile = file, Name = name };
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('.');
        return i > 0 ? s[..(i + 1)] : s;
    }

    private static int ReadTopInt(JsonElement root, string file, string name, int defaultValue)
    {
        if (!root.TryGetProperty(name, out var v)) return defaultValue;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new ContentException(file, name, "expected a whole number");
        return i;
    }

    private static Entry[] ReadEntries(string file, string path, JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "expected an array of entries");
        var list = new List<Entry>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            var p = $"{path}[{i}]";
            if (item.ValueKind != JsonValueKind.Object) throw new ContentException(file, p, "expected an object");
            if (!item.TryGetProperty("Template", out var t) || t.ValueKind != JsonValueKind.String)
                throw new ContentException(file, p + ".Template", "missing or not a string");
            var templateName = t.GetString()!;
            if (!LevelTemplates.Contains(templateName)) throw new ContentException(file, p + ".Template", $"no template named '{templateName}'");
            string? name = null;
            if (item.TryGetProperty("Name", out var nm))
            {
                if (nm.ValueKind != JsonValueKind.String) throw new ContentException(file, p + ".Name", "expected a string");
                name = nm.GetString();
            }
            var pos = OptionalVector(file, p, item, "Position", Vector3.Zero);
            var rot = OptionalVector(file, p, item, "Rotation", Vector3.Zero);
            var scale = OptionalVector(file, p, item, "Scale", Vector3.One);
            var fields = item.TryGetProperty("Fields", out var f) ? f : default;
            if (fields.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object)) throw new ContentException(file, p + ".Fields", "expected an object");
            var children = item.TryGetProperty("Children", out var c) ? ReadEntries(file, p + ".Children", c) : Array.Empty<Entry>();
            var layoutFields = new LayoutFields(file, p + ".Fields", fields);
            if (LevelTemplates.FieldsOf(templateName) is { } rules) LayoutFieldRule.Validate(templateName, layoutFields, fields, rules);
            var snap = item.TryGetProperty(SnapField, out var sn) ? ReadSnap(file, p + "." + SnapField, sn) : null;
            list.Add(new Entry(p, templateName, name, pos, rot, scale, layoutFields, children, snap));
            i++;
        }
        return list.ToArray();
    }

    private static bool AnySnap(Entry[] entries)
    {
        foreach (var e in entries)
            if (e.Snap != null || AnySnap(e.Children)) return true;
        return false;
    }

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
        if (flip && width == null) throw new ContentException(file, path + ".Flip", "turns an object snapped to a lane: give Width too");
        return new Snap(height, width, flip, lanes);
    }

    private static SerializableDictionary<LevelGenerator.Height, float>? ReadHeights(string file, JsonElement root) =>
        root.TryGetProperty(SnapHeightsField, out var v) ? ReadTable<LevelGenerator.Height>(file, SnapHeightsField, v) : null;

    private static SerializableDictionary<T, float> ReadTable<T>(string file, string path, JsonElement v) where T : struct, Enum
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected an object of name to number");
        var table = new SerializableDictionary<T, float>();
        foreach (var p in v.EnumerateObject())
        {
            var key = ReadName<T>(file, $"{path}.{p.Name}", p.Name);
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f))
                throw new ContentException(file, $"{path}.{p.Name}", "expected a number");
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
        foreach (var n in Enum.GetNames<T>())
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(n);
        throw new ContentException(file, path, $"'{name}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    private static Vector3 OptionalVector(string file, string path, JsonElement item, string name, Vector3 defaultValue) =>
        item.TryGetProperty(name, out var v)
            ? LayoutFields.ReadVector3(v, () => new ContentException(file, $"{path}.{name}", "expected an array of three numbers"))
            : defaultValue;

    private static void Build(Entry e, Transform parent)
    {
        var go = LevelTemplates.Build(e.Template, parent, e.Fields);
        if (e.Name != null) go.Name = e.Name;
        var t = go.Transform;
        if (t.Parent != parent) t.SetParent(parent, false);
        t.LocalPosition = e.Position;
        if (e.Rotation != Vector3.Zero) t.LocalRotation = Mathf.Euler(e.Rotation);
        if (e.Scale != Vector3.One) t.LocalScale = e.Scale * t.LocalScale;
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
                if (snap.Lanes != null) ws.widthDictionary = snap.Lanes;
            }
        }
        foreach (var child in e.Children) Build(child, t);
    }
}
