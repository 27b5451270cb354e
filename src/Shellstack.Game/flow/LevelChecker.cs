/*
 * Judges a level in two stages and returns the problems as a list. CheckFile reads the text and
 * passes it to CheckText, which parses it, builds it in a runtime of its own and turns the
 * collected faults into problems. CheckBuilt then measures the finished object tree: road pieces
 * first, then the finish, then where the other entries stand, then overlaps and names.
 * ThrowIfUnsound runs only that last stage on a level already built for play. Entries are named
 * through the LayoutEntry mark that LevelLayoutReader puts on each object it builds.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Finish;

namespace Shellstack.Game.Flow;

/// <summary>
/// The one place a level is judged sound: the reader's and every template's own field checks, then
/// what only the whole level shows (a road to the finish, nothing off the road, nothing on top of
/// something else, names that point at something). Loading a level for play runs the same checks.
/// </summary>
public static class LevelChecker
{
    /// <summary>
    /// Stands in for the entity name when a problem belongs to no single entry.
    /// </summary>
    public const string WholeLevel = "level";
    /// <summary>
    /// Slack in world units for each position test, so pieces that merely touch, or miss by a
    /// rounding error, are not reported.
    /// </summary>
    private const float Tolerance = 0.05f;
    /// <summary>A volume this wide spans the road (a lens, a zone): things pass through it, they do not collide with it.</summary>
    private const float AreaWidth = GameData.PlatformWidth * 0.9f;
    /// <summary>Where the runner starts.</summary>
    public const float StartZ = 0f;

    /// <summary>Every problem of one level file, each naming the entity and the field. Needs the level templates registered.</summary>
    public static List<LevelProblem> CheckFile(string file, string contentDirectory)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<LevelProblem> { new(file, WholeLevel, "-", $"cannot be read ({e.Message})") };
        }
        return CheckText(file, text, contentDirectory);
    }

    /// <summary>
    /// A fault of the file as a whole leaves nothing to build, so it is returned alone. Faults
    /// inside entries are gathered in one list, first by the read and then by the build.
    /// </summary>
    public static List<LevelProblem> CheckText(string file, string text, string contentDirectory)
    {
        var faults = new List<ContentException>();
        var problems = new List<LevelProblem>();
        Level level;
        try
        {
            level = LevelLayoutReader.Read(file, text, faults);
        }
        catch (ContentException e)
        {
            problems.Add(FromFault(e, text));
            return problems;
        }
        // BuildLevel works on Runtime.Current, so the trial build gets a runtime of its own. The
        // one that was current is remembered here and made current again in the finally block,
        // even when the build throws.
        var previous = Runtime.CurrentOrNull;
        var rt = new Runtime();
        try
        {
            rt.Resources.ContentRoot = contentDirectory;
            rt.Resources.RegisterLoader<Level>(LevelLayoutReader.Read);
            var go = level.BuildCollecting!(faults);
            // An entry left out because of a fault is missing from the built level too, so a
            // faulty lone Road also brings the "has no Road" problem.
            foreach (var f in faults) problems.Add(FromFault(f, text));
            problems.AddRange(CheckBuilt(file, go));
        }
        finally
        {
            rt.Dispose();
            if (previous != null && !previous.IsDisposed) previous.MakeCurrent();
        }
        return problems;
    }

    /// <summary>Loading for play: the built level must be sound, or it is not played.</summary>
    public static void ThrowIfUnsound(Level level, GameObject built)
    {
        // Only the first problem is thrown, so the order of the checks in CheckBuilt decides which
        // one is seen.
        var problems = CheckBuilt(level.SourceFile, built);
        if (problems.Count > 0) throw problems[0].ToException();
    }

    /// <summary>
    /// World bounds of one collider. Entity is an index into the names list, and boxes of the same
    /// entry share it.
    /// </summary>
    private readonly record struct Box(Vector3 Min, Vector3 Max, int Entity);

    /// <summary>What only the whole built level shows.</summary>
    public static List<LevelProblem> CheckBuilt(string file, GameObject level)
    {
        var problems = new List<LevelProblem>();
        var entries = level.GetComponentsInChildren<LayoutEntry>(includeInactive: true);

        // The road: pieces laid straight along z.
        var spans = new List<(float Start, float End)>();
        // Shrinks to the narrowest road piece, and that width then limits entries along the whole
        // level.
        float roadHalfWidth = GameData.PlatformBound;
        foreach (var road in level.GetComponentsInChildren<RoadPieceEntity>(includeInactive: true))
        {
            var t = road.Transform;
            var name = EntityOf(road.GameObject);
            // The dot product is the cosine of half the turn, so the limit allows about half a
            // degree. The absolute value is needed because a quaternion and its negative are the
            // same rotation.
            if (MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) < 0.99999f) problems.Add(new(file, name, "Rotation", "a road piece runs straight ahead; it cannot be turned"));
            if (MathF.Abs(t.Position.X) > Tolerance) problems.Add(new(file, name, "Position", $"a road piece lies on the centre line (x 0), not at x {F(t.Position.X)}"));
            // A piece starts at its position and runs forward: at z 10 with length 20 it covers 10
            // to 30.
            spans.Add((t.Position.Z, t.Position.Z + road.length));
            roadHalfWidth = MathF.Min(roadHalfWidth, road.width / 2f);
        }
        if (spans.Count == 0) problems.Add(new(file, WholeLevel, "Layout", "has no Road"));

        // The finish: exactly one, on the centre line, reached by road from the start.
        var finishes = level.GetComponentsInChildren<FinishAreaGenerator>(includeInactive: true);
        // Infinity lets the road's end alone set the limit below when there is no finish.
        float finishZ = float.PositiveInfinity;
        if (finishes.Count == 0) problems.Add(new(file, WholeLevel, "Layout", "has no FinishArea: the level could never be won"));
        for (int i = 0; i < finishes.Count; i++)
        {
            var f = finishes[i];
            var name = EntityOf(f.GameObject);
            var p = f.Transform.Position;
            // The first finish found sets finishZ; a further one is reported as a duplicate and
            // not measured.
            if (i > 0)
            {
                problems.Add(new(file, name, "Template", $"a second FinishArea; the level has one, {EntityOf(finishes[0].GameObject)}"));
                continue;
            }
            finishZ = p.Z;
            if (MathF.Abs(p.X) > Tolerance) problems.Add(new(file, name, "Position", $"the finish area lies on the centre line (x 0), not at x {F(p.X)}"));
            // Holes are looked for only when the finish lies ahead and some road exists, since a
            // missing road has been reported already.
            if (p.Z <= StartZ) problems.Add(new(file, name, "Position", $"the finish line must lie ahead of the start (z above {F(StartZ)})"));
            else if (spans.Count > 0 && FirstHole(spans, StartZ, p.Z) is { } hole)
                problems.Add(new(file, name, "Position", $"cannot be reached: no road from z {F(hole.From)} to z {F(hole.To)}"));
        }

        // Everything else: on the road, before the finish, and clear of each other.
        float roadStart = float.PositiveInfinity, roadEnd = float.NegativeInfinity;
        foreach (var s in spans) { roadStart = MathF.Min(roadStart, s.Start); roadEnd = MathF.Max(roadEnd, s.End); }
        var boxes = new List<Box>();
        var names = new List<string>();
        var colliders = new List<Collider>();
        foreach (var entry in entries)
        {
            // Roads, finishes and replace areas are what other entries stand on or in, so they are
            // not measured. Entries nested in them still get their own turn in this loop.
            if (IsGround(entry)) continue;
            int index = names.Count;
            names.Add(EntityOf(entry.GameObject));
            colliders.Clear();
            Own(entry.GameObject, entry, colliders);
            bool reported = false;
            if (colliders.Count == 0)
            {
                // Without a collider of its own, an entry is tested as a single point at its
                // position.
                var p = entry.Transform.Position;
                reported = OffRoad(file, names[index], p, p, roadHalfWidth, roadStart, MathF.Min(roadEnd, finishZ), problems);
                continue;
            }
            foreach (var c in colliders)
            {
                c.GetWorldBounds(out var min, out var max);
                // One off-road problem per entry is enough, but its remaining colliders must still
                // be collected for the overlap test.
                if (!reported) reported = OffRoad(file, names[index], min, max, roadHalfWidth, roadStart, MathF.Min(roadEnd, finishZ), problems);
                // Wide and pass-through volumes skip only the overlap test; the road test above
                // has already covered them.
                if (max.X - min.X < AreaWidth && c.GetComponent<IPassThroughVolume>() == null) boxes.Add(new Box(min, max, index));
            }
        }
        Overlaps(file, boxes, names, problems);

        // Names that must point at something.
        foreach (var area in level.GetComponentsInChildren<ReplaceArea>(includeInactive: true))
        {
            var name = EntityOf(area.GameObject);
            if (area.GetComponentInChildren<Stack.ShellShapeChangerLensEntity>(includeInactive: true) == null)
                problems.Add(new(file, name, "Children", "holds no ShapeLens to show"));
            // The index goes into the field name so the message points at the exact array element.
            for (int i = 0; i < area.disableObjectNames.Count; i++)
                if (area.Transform.Find(area.disableObjectNames[i]) == null)
                    problems.Add(new(file, name, $"Fields.DisableObjects[{i}]", $"no child named '{area.disableObjectNames[i]}'"));
        }
        return problems;
    }

    /// <summary>
    /// True for an entry that makes up the ground or groups others, judged by the component its
    /// template added.
    /// </summary>
    private static bool IsGround(LayoutEntry e) =>
        e.GetComponent<RoadPieceEntity>() != null || e.GetComponent<FinishAreaGenerator>() != null || e.GetComponent<ReplaceArea>() != null;

    /// <summary>The colliders that belong to this entry and not to an entry nested in it.</summary>
    private static void Own(GameObject go, LayoutEntry entry, List<Collider> found)
    {
        var c = go.GetComponent<Collider>();
        if (c != null) found.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A nested entry ends the descent, because it is measured under its own name;
            // otherwise its colliders would count twice and overlap themselves.
            if (child.GetComponent<LayoutEntry>() is { } nested && nested != entry) continue;
            Own(child, entry, found);
        }
    }

    /// <summary>
    /// Adds at most one problem and returns whether it did. Sideways is tested before lengthways,
    /// so a box that is off both ways is reported for x only.
    /// </summary>
    private static bool OffRoad(string file, string name, Vector3 min, Vector3 max, float halfWidth, float start, float end, List<LevelProblem> problems)
    {
        if (min.X < -halfWidth - Tolerance || max.X > halfWidth + Tolerance)
        {
            // Names the side further from the centre: a box from x -4.3 to 1 reports -4.3.
            problems.Add(new(file, name, "Position", $"reaches x {F(MathF.Abs(min.X) > MathF.Abs(max.X) ? min.X : max.X)}, off the road (half width {F(halfWidth)})"));
            return true;
        }
        if (min.Z < start - Tolerance || max.Z > end + Tolerance)
        {
            // With the end at 100, a box from 102 to 104 "lies at z 102", while one from 98 to 101
            // "reaches z 101".
            string where = max.Z > end + Tolerance
                ? (min.Z > end ? $"lies at z {F(min.Z)}" : $"reaches z {F(max.Z)}") + $", past the road's end before the finish (z {F(end)})"
                : $"lies at z {F(min.Z)}, before the road begins (z {F(start)})";
            problems.Add(new(file, name, "Position", where));
            return true;
        }
        return false;
    }

    private static void Overlaps(string file, List<Box> boxes, List<string> names, List<LevelProblem> problems)
    {
        // Sorted by near edge, the inner loop can stop at the first box that starts beyond the far
        // edge of a, since later ones start no nearer. Without the sort, overlaps would be missed.
        boxes.Sort((a, b) => a.Min.Z.CompareTo(b.Min.Z));
        // Two entries with several colliders each can meet more than once; the pair is reported
        // once.
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i];
            for (int j = i + 1; j < boxes.Count && boxes[j].Min.Z < a.Max.Z - Tolerance; j++)
            {
                var b = boxes[j];
                if (a.Entity == b.Entity) continue;
                // Being apart on one axis is enough to be clear. With a ending at x 1, a box
                // starting at 0.97 counts as touching, one at 0.9 as overlapping.
                if (a.Min.X >= b.Max.X - Tolerance || b.Min.X >= a.Max.X - Tolerance) continue;
                if (a.Min.Y >= b.Max.Y - Tolerance || b.Min.Y >= a.Max.Y - Tolerance) continue;
                // Ordering the pair makes (5, 3) and (3, 5) the same key, and puts the blame on
                // the entry found later in the tree.
                int first = Math.Min(a.Entity, b.Entity), second = Math.Max(a.Entity, b.Entity);
                if (!seen.Add((first, second))) continue;
                problems.Add(new(file, names[second], "Position", $"overlaps {names[first]}"));
            }
        }
    }

    /// <summary>
    /// Returns the first stretch between from and to without road, or null when the road is
    /// unbroken. Pieces 0 to 20 and 25 to 40 with the finish at 40 give the hole 20 to 25.
    /// </summary>
    private static (float From, float To)? FirstHole(List<(float Start, float End)> spans, float from, float to)
    {
        // Reorders the caller's list, which is harmless to CheckBuilt because it takes only the
        // lowest start and highest end afterwards.
        spans.Sort((a, b) => a.Start.CompareTo(b.Start));
        float reach = from;
        bool started = false;
        foreach (var (s, e) in spans)
        {
            // A piece that ends short of the reach lies behind the start or under road already
            // counted.
            if (e < reach) continue;
            if (s > reach + Tolerance) return (reach, MathF.Min(s, to));
            if (!started && s > from + Tolerance) return (from, s);
            started = true;
            reach = MathF.Max(reach, e);
            if (reach >= to - Tolerance) return null;
        }
        // The pieces ran out: road from 0 to 30 with the finish at 50 gives 30 to 50.
        return reach >= to - Tolerance ? null : (reach, to);
    }

    /// <summary>"Layout[3] (PieceLine)", or the object's name when it was not built from an entry.</summary>
    private static string EntityOf(GameObject go)
    {
        // Climbs to the nearest marked ancestor, so a part deep inside a template is reported
        // under the entry that made it.
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<LayoutEntry>() is { } e) return $"{e.Path} ({e.Template})";
        return go.Name;
    }

    /// <summary>A reader's fault as a problem: the entity is the entry the field belongs to.</summary>
    private static LevelProblem FromFault(ContentException e, string text)
    {
        var field = e.Field;
        if (field == null || !field.StartsWith("Layout[", StringComparison.Ordinal)) return new(e.File, WholeLevel, field ?? "-", e.Problem);
        // The entity is the longest Layout[i].Children[j]... prefix; the rest is its field.
        int end = 0;
        int k = 0;
        // Takes one indexed segment per turn. "Layout[3].Children[0].Fields.Color" passes
        // Layout[3], then Children[0], and stops as no bracket follows, leaving "Fields.Color" as
        // the field.
        while (k < field.Length)
        {
            int close = field.IndexOf(']', k);
            if (close < 0) break;
            var segment = field[k..(close + 1)];
            // An array inside the fields, such as Fields.DisableObjects[2], also has a bracket but
            // belongs to the field and not to the entity.
            if (!(segment.StartsWith("Layout[", StringComparison.Ordinal) || segment.StartsWith("Children[", StringComparison.Ordinal))) break;
            end = close + 1;
            if (end >= field.Length || field[end] != '.') break;
            k = end + 1;
        }
        var entity = field[..end];
        var rest = end < field.Length ? field[(end + 1)..] : "-";
        var template = TemplateAt(text, entity);
        return new(e.File, template == null ? entity : $"{entity} ({template})", rest, e.Problem);
    }

    /// <summary>
    /// Looks the template up in the text, because a faulty entry may never have been built. Returns
    /// null when the path leads nowhere or Template is not a string, and the entity is then named
    /// by path alone.
    /// </summary>
    private static string? TemplateAt(string text, string path)
    {
        try
        {
            // Must accept the same comments and trailing commas as LevelLayoutReader, or the
            // template names would be lost for files it can read.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var node = doc.RootElement;
            foreach (var segment in path.Split('.'))
            {
                int open = segment.IndexOf('[');
                // Cuts out the digits between the brackets. NumberStyles.None refuses a sign, so
                // the index cannot be negative.
                if (open < 0 || !int.TryParse(segment[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out int i)) return null;
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty(segment[..open], out var list) || list.ValueKind != JsonValueKind.Array || i >= list.GetArrayLength()) return null;
                node = list[i];
            }
            return node.ValueKind == JsonValueKind.Object && node.TryGetProperty("Template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on each machine; at most two decimals are
    /// shown.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
