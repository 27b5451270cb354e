/*
 * Registers builders that turn level layout entries into road pieces and coins. Each builder gets
 * a parent and the entry's fields, and returns the object that stands for the entry. Builders with
 * fields read and check them before creating anything, so a bad field throws a fault that names it
 * and leaves no half-built group. Row offsets run across the road along x and line offsets run
 * down it along z, both relative to the entry. Registration has to come before a layout using
 * these names is built.
 */
using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// The level layout templates of pieces and coins. Groups build a parent object at the entry's
/// place with the items as its children, offset from it.
/// </summary>
public static class CollectibleTemplates
{
    /// <summary>
    /// Each name is the key its builder is registered under and, for all but Piece, also the name
    /// of the parent object built.
    /// </summary>
    public const string PieceTemplate = "Piece";
    public const string PieceRowTemplate = "PieceRow";
    public const string PieceLineTemplate = "PieceLine";
    public const string CoinTemplate = "Coin";
    public const string CoinLineTemplate = "CoinLine";

    /// <summary>Most items one group entry may hold.</summary>
    public const int MaxCount = 200;

    public static void Register()
    {
        LevelTemplates.Register(PieceTemplate, (parent, f) =>
        {
            var (shape, shouldMove) = PieceFields(f);
            // The piece is returned without a group round it, so placing the entry moves the piece
            // itself. That works because its creation step, which records the resting place, is
            // deferred.
            return GroundCollectible.Create(parent, Vector3.Zero, shape, shouldMove).GameObject;
        });

        LevelTemplates.Register(PieceRowTemplate, (parent, f) =>
        {
            var (shape, shouldMove) = PieceFields(f);
            var xs = RowOffsets(f);
            var group = new GameObject(PieceRowTemplate, parent);
            foreach (var x in xs) GroundCollectible.Create(group.Transform, new Vector3(x, 0f, 0f), shape, shouldMove);
            return group;
        });

        LevelTemplates.Register(PieceLineTemplate, (parent, f) =>
        {
            var (shape, shouldMove) = PieceFields(f);
            var (count, gap, x) = LineFields(f, 5, 2.2f);
            var group = new GameObject(PieceLineTemplate, parent);
            for (int i = 0; i < count; i++) GroundCollectible.Create(group.Transform, new Vector3(x, 0f, i * gap), shape, shouldMove);
            return group;
        });

        LevelTemplates.Register(CoinTemplate, (parent, _) =>
        {
            // The entry places the group on the road; the coin floats above it.
            var group = new GameObject(CoinTemplate, parent);
            // Create adds the coin's height to its local position; without the group, placing the
            // entry would overwrite that height.
            CoinEntity.Create(group.Transform, Vector3.Zero);
            return group;
        });

        LevelTemplates.Register(CoinLineTemplate, (parent, f) =>
        {
            var (count, gap, x) = LineFields(f, 5, 2f);
            var group = new GameObject(CoinLineTemplate, parent);
            for (int i = 0; i < count; i++) CoinEntity.Create(group.Transform, new Vector3(x, 0f, i * gap));
            return group;
        });
    }

    private static (ShellShapes Shape, bool ShouldMove) PieceFields(LayoutFields f)
    {
        // A missing Shape means Cube, and case is ignored. TryParse also accepts comma-joined
        // names and combines their values, so IsDefined is needed to refuse a combination that is
        // no shape.
        var name = f.GetString("Shape", nameof(ShellShapes.Cube));
        // Names only: a number would silently pick whatever shape has that value.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || !Enum.TryParse<ShellShapes>(name, ignoreCase: true, out var shape)
            || !Enum.IsDefined(shape))
            throw f.Fault("Shape", $"'{name}' is not a shell shape (one of {string.Join(", ", Enum.GetNames<ShellShapes>())})");
        return (shape, f.GetBool("ShouldMove", false));
    }

    /// <summary>Across-the-road offsets: an explicit X list, or Count pieces Spacing apart centred on the entry.</summary>
    private static float[] RowOffsets(LayoutFields f)
    {
        var list = f.GetArray("X");
        float[] xs;
        // An X list takes precedence: Spacing is then not read, and Count may be left out but must
        // match the list's length if given.
        if (list.ValueKind == JsonValueKind.Array)
        {
            int n = list.GetArrayLength();
            if (n == 0) throw f.Fault("X", "is empty");
            if (n > MaxCount) throw f.Fault("X", $"holds more than {MaxCount} positions");
            if (f.Has("Count") && f.GetInt("Count", n) != n) throw f.Fault("Count", $"is {f.GetInt("Count", n)} but X lists {n} positions");
            xs = new float[n];
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out xs[i]) || !float.IsFinite(xs[i]))
                    throw f.Fault($"X[{i}]", "expected a number");
                i++;
            }
        }
        else
        {
            int count = Count(f, 3);
            float spacing = f.GetFloat("Spacing", 4f);
            if (spacing <= 0f) throw f.Fault("Spacing", "must be above 0");
            xs = new float[count];
            // Subtracting half the index range centres the row: 3 pieces 4 apart stand at -4, 0
            // and 4, and 4 pieces at -6, -2, 2 and 6.
            for (int i = 0; i < count; i++) xs[i] = (i - (count - 1) * 0.5f) * spacing;
        }
        // Both ways of giving offsets are held to the road's width; a computed row that is too
        // wide is reported against Spacing, even when Count is what widened it.
        for (int i = 0; i < xs.Length; i++)
            if (MathF.Abs(xs[i]) > GameData.PlatformBound)
                throw f.Fault(list.ValueKind == JsonValueKind.Array ? $"X[{i}]" : "Spacing",
                    $"puts a piece at x {xs[i]}, off the road (half width {GameData.PlatformBound})");
        return xs;
    }

    /// <summary>
    /// The first item stands at the entry and the rest follow towards +z: 5 items 2.2 apart end at
    /// 8.8. Only x is checked against the road.
    /// </summary>
    private static (int Count, float Gap, float X) LineFields(LayoutFields f, int defaultCount, float defaultGap)
    {
        int count = Count(f, defaultCount);
        float gap = f.GetFloat("Gap", defaultGap);
        if (gap <= 0f) throw f.Fault("Gap", "must be above 0");
        float x = f.GetFloat("X", 0f);
        if (MathF.Abs(x) > GameData.PlatformBound) throw f.Fault("X", $"is off the road (half width {GameData.PlatformBound})");
        return (count, gap, x);
    }

    private static int Count(LayoutFields f, int defaultCount)
    {
        int count = f.GetInt("Count", defaultCount);
        if (count < 1 || count > MaxCount) throw f.Fault("Count", $"must be from 1 to {MaxCount}");
        return count;
    }
}
