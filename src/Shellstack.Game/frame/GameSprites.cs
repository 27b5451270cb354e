using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Frame;

/// <summary>
/// The game's one table of pictures: a trail icon per trail type, a shape icon per shell shape and the tutorial hand.
/// Hosts decode an id with <see cref="TryTrailIcon"/> and <see cref="TryShapeIcon"/>; every id the
/// game hands out is in <see cref="All"/>.
/// </summary>
public static class GameSprites
{
    private const int TrailBase = 1;
    private const int ShapeBase = 100;
    private const int HandValue = 200;
    private static readonly int TrailCount = CountOf<TrailTypes>();
    private static readonly int ShapeCount = CountOf<ShellShapes>();

    public static SpriteId TrailIcon(TrailTypes type) => new(TrailBase + (int)type);

    public static SpriteId ShapeIcon(ShellShapes shape) => new(ShapeBase + (int)shape);

    /// <summary>The tutorial's pointing hand.</summary>
    public static SpriteId TutorialHand { get; } = new(HandValue);

    public static bool TryTrailIcon(SpriteId id, out TrailTypes type)
    {
        type = (TrailTypes)(id.Value - TrailBase);
        return (uint)(id.Value - TrailBase) < (uint)TrailCount;
    }

    public static bool TryShapeIcon(SpriteId id, out ShellShapes shape)
    {
        shape = (ShellShapes)(id.Value - ShapeBase);
        return (uint)(id.Value - ShapeBase) < (uint)ShapeCount;
    }

    /// <summary>Every picture the game can ask for.</summary>
    public static IReadOnlyList<SpriteId> All { get; } = Build();

    private static SpriteId[] Build()
    {
        var list = new List<SpriteId>();
        foreach (var t in Enum.GetValues<TrailTypes>()) list.Add(TrailIcon(t));
        foreach (var s in Enum.GetValues<ShellShapes>()) list.Add(ShapeIcon(s));
        list.Add(TutorialHand);
        return list.ToArray();
    }

    // The enumerations run 0, 1, 2...: the saved record stores them as those numbers.
    private static int CountOf<T>() where T : struct, Enum
    {
        int n = 0;
        foreach (var v in Enum.GetValues<T>()) n = Math.Max(n, Convert.ToInt32(v) + 1);
        return n;
    }
}
