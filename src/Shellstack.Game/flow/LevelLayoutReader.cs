using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;

namespace Shellstack.Game.Flow;

/// <summary>
/// Reads a level file: its incomes and a layout of template entries (position, rotation, scale,
/// fields, children). Every fault names the file and the field.
/// </summary>
public static class LevelLayoutReader
{
    private sealed record Entry(string Template, string? Name, Vector3 Position, Vector3 Rotation, Vector3 Scale, LayoutFields Fields, Entry[] Children);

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
        var template = new ObjectTemplate(name, parent =>
        {
            var go = new GameObject(name, parent);
            foreach (var e in entries) Build(e, go.Transform);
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
            if (LevelTemplates.FieldsOf(templateName) is { } specs) LayoutFieldSpec.Validate(templateName, layoutFields, fields, specs);
            list.Add(new Entry(templateName, name, pos, rot, scale, layoutFields, children));
            i++;
        }
        return list.ToArray();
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
        foreach (var child in e.Children) Build(child, t);
    }
}
