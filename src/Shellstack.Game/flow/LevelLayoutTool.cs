/*
 * Runs a level file's snapping once, outside play, and stores the outcome in the file. Run reads
 * the text and hands it to Layout, which parses it twice: into a Level that is instantiated in a
 * temporary Runtime, and into a JSON tree that is edited. Marks that carry a snapper are recorded,
 * the generator snaps them, and each difference is carried back to the tree through the mark's
 * Path. Write then turns the tree into text, and Run saves it only if something moved or turned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shellstack.Engine;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Flow;

/// <summary>
/// The level generator as a command: builds a level file for editing, lets the generator snap its
/// marked objects once and writes their new places (and spent half turns) back into the file.
/// The level templates must be registered first.
/// </summary>
public static class LevelLayoutTool
{
    /// <summary>
    /// Snapped counts the marks that carry a snapper, whether or not they changed. Layout leaves
    /// Written false; Run sets it once the file has been saved.
    /// </summary>
    public sealed record Result(int Snapped, int Moved, int Turned, bool Written);

    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Result Run(string file, string contentDirectory)
    {
        string text;
        // UnauthorizedAccessException does not derive from IOException, so both are named to give
        // the caller one exception type that carries the file name.
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, $"cannot be read ({e.Message})");
        }
        var (result, newText) = Layout(file, text, contentDirectory);
        // Writing reformats the text and drops its comments, so a level with nothing to change
        // keeps its file exactly as it was.
        if (result.Moved + result.Turned > 0)
        {
            try { SafeFile.WriteAllText(file, newText); }
            catch (IOException e) { throw new ContentException(file, null, e.Message); }
            return result with { Written = true };
        }
        return result;
    }

    /// <summary>The laid-out text of a level file; the file itself is not touched.</summary>
    public static (Result Result, string Text) Layout(string file, string text, string contentDirectory)
    {
        var level = LevelLayoutReader.Read(file, text);
        // This second parse keeps fields in file order and gives nodes that can be edited in
        // place. Comments are skipped here, so they are absent from the text Write produces.
        var root = (JsonObject)JsonNode.Parse(text, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Taken before the new Runtime is created, so that the finally block can make the earlier
        // one current again.
        var previous = Runtime.CurrentOrNull;
        var rt = new Runtime { IsPlaying = false };
        try
        {
            rt.Resources.ContentRoot = contentDirectory;
            rt.Resources.RegisterLoader<Level>(LevelLayoutReader.Read);
            var go = level.LevelTemplate.Instantiate(null);
            var generator = go.GetComponent<LevelGenerator>();
            // With no generator there is nothing to snap: the input text goes back unchanged, and
            // the zero counts keep Run from writing.
            if (generator == null) return (new Result(0, 0, 0, false), text);

            var marks = go.GetComponentsInChildren<LayoutEntry>(includeInactive: true);
            // The state has to be captured before Snap, which changes the transforms and the flip
            // flags in place.
            var before = new Dictionary<LayoutEntry, (Vector3 Position, Quaternion Rotation, bool Flip)>();
            foreach (var m in marks)
                if (m.GetComponent<HeightSnapper>() != null || m.GetComponent<WidthSnapper>() is not null)
                    before[m] = (m.Transform.LocalPosition, m.Transform.LocalRotation, m.GetComponent<WidthSnapper>()?.flip ?? false);
            generator.Snap();

            int moved = 0, turned = 0;
            foreach (var (mark, was) in before)
            {
                var entry = Locate(root, mark.Path) ?? throw new ContentException(file, mark.Path, "entry not found again while writing");
                var t = mark.Transform;
                // The limit applies to a squared distance, so 1e-10 means a shift of more than
                // 0.00001 units; smaller float noise does not count as a move.
                if (Vector3.DistanceSquared(t.LocalPosition, was.Position) > 1e-10f)
                {
                    entry["Position"] = Vector(t.LocalPosition);
                    moved++;
                }
                var ws = mark.GetComponent<WidthSnapper>();
                // A flip that was set before and is clear now has been used up by the snap. The
                // new rotation and the cleared Flip are stored together, or the next run would
                // turn the object again.
                if (was.Flip && ws != null && !ws.flip)
                {
                    entry["Rotation"] = Vector(Normalized(t.LocalEulerAngles));
                    if (entry["Snap"] is JsonObject snap) snap["Flip"] = false;
                    turned++;
                }
            }
            return (new Result(before.Count, moved, turned, false), Write(root));
        }
        finally
        {
            // The temporary runtime is disposed first and the earlier one restored after it, also
            // when reading or snapping throws.
            rt.Dispose();
            RestoreCurrent(previous);
        }
    }

    private static void RestoreCurrent(Runtime? previous)
    {
        // A tool run inside a test or a game keeps that world current afterwards.
        if (previous != null && previous != Runtime.CurrentOrNull) previous.MakeCurrent();
    }

    /// <summary>"Layout[3].Children[0]" to its object in the file.</summary>
    private static JsonObject? Locate(JsonObject root, string path)
    {
        // Each segment steps from an object into one of its arrays: "Layout[3].Children[0]" takes
        // item 3 of Layout, then item 0 of that item's Children. A malformed segment or a missing
        // item gives null, which Layout reports as an error.
        JsonNode? node = root;
        foreach (var segment in path.Split('.'))
        {
            int open = segment.IndexOf('[');
            if (open < 0 || !segment.EndsWith(']')) return null;
            var name = segment[..open];
            // NumberStyles.None refuses signs and spaces, so the index cannot be negative and only
            // the upper bound needs checking below.
            if (!int.TryParse(segment[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return null;
            if (node is not JsonObject o || o[name] is not JsonArray a || index >= a.Count) return null;
            node = a[index];
        }
        return node as JsonObject;
    }

    /// <summary>
    /// Brings each angle, in degrees, into 0 up to 360, so that equal turns are written alike: -90
    /// becomes 270, and 359.9996 rounds to 360 and wraps to 0.
    /// </summary>
    private static Vector3 Normalized(Vector3 e)
    {
        static float N(float a)
        {
            a = MathF.Round(a, 3) % 360f;
            if (a < 0f) a += 360f;
            // Catches angles a hair below a full turn: -0.001 plus 360 is 359.999, which is
            // written as 0.
            return a >= 359.999f ? 0f : a;
        }
        return new Vector3(N(e.X), N(e.Y), N(e.Z));
    }

    private static JsonArray Vector(Vector3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));

    /// <summary>
    /// Rounding after widening to double removes the float's stray digits: 0.1f widens to
    /// 0.100000001490116 and is written as 0.1. A tiny negative such as -0.00003 rounds to minus
    /// zero and is reset to plain 0.
    /// </summary>
    private static JsonNode Number(float f)
    {
        double d = Math.Round(f, 4);
        if (Math.Abs(d) < 1e-4) d = 0;
        return d == Math.Floor(d) && Math.Abs(d) < 1e9 ? JsonValue.Create((long)d) : JsonValue.Create(d);
    }

    /// <summary>The house style of level files: top-level fields one a line, layout entries one a line.</summary>
    public static string Write(JsonObject root)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        int i = 0;
        foreach (var (key, value) in root)
        {
            sb.Append("  ").Append(JsonSerializer.Serialize(key, ValueOptions)).Append(": ");
            // Only the top-level Layout array is spread over lines; a nested array, such as an
            // entry's Children, stays on its entry's line.
            if (value is JsonArray list && key == "Layout")
            {
                sb.Append("[\n");
                for (int k = 0; k < list.Count; k++)
                {
                    sb.Append("    ");
                    Compact(sb, list[k]);
                    sb.Append(k + 1 < list.Count ? ",\n" : "\n");
                }
                sb.Append("  ]");
            }
            else Compact(sb, value);
            // The counter is raised before the comparison, so the last field gets no comma and the
            // output is strict JSON.
            sb.Append(++i < root.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void Compact(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
            {
                sb.Append('{');
                int i = 0;
                foreach (var (key, value) in o)
                {
                    if (i++ > 0) sb.Append(", ");
                    sb.Append(JsonSerializer.Serialize(key, ValueOptions)).Append(": ");
                    Compact(sb, value);
                }
                sb.Append('}');
                break;
            }
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Compact(sb, a[i]);
                }
                sb.Append(']');
                break;
            // JsonNode represents a JSON null as a C# null, so it needs its own case before the
            // default calls a method on the node.
            case null:
                sb.Append("null");
                break;
            default:
                sb.Append(node.ToJsonString(ValueOptions));
                break;
        }
    }
}
