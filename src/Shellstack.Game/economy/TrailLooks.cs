using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Economy;

/// <summary>
/// The look of every trail: ribbon colours, widths, lifetime and pattern name, the icon the progress
/// bar shows, and the templates the trail controller makes trails from.
/// </summary>
public static class TrailLooks
{
    /// <summary>Seconds a point of the ribbon lives: about ten units of road at running speed.</summary>
    public const float Lifetime = 0.8f;
    public const float MinVertexDistance = 0.25f;
    /// <summary>Width at the oldest end; the newest end follows the shell count.</summary>
    public const float EndWidth = 0.6f;

    /// <summary>The pattern of each look, as hosts read it from <see cref="TrailRibbon.Pattern"/>.</summary>
    public static RibbonPattern PatternOf(TrailTypes type) => type switch
    {
        TrailTypes.Checker => RibbonPattern.Checker,
        TrailTypes.Diamond => RibbonPattern.Diamond,
        TrailTypes.Lightning => RibbonPattern.Lightning,
        TrailTypes.Polka => RibbonPattern.Polka,
        TrailTypes.Rainbow => RibbonPattern.Rainbow,
        TrailTypes.Striped => RibbonPattern.Striped,
        _ => RibbonPattern.Plain,
    };

    /// <summary>The icon of each trail for the progress bar.</summary>
    public static SpriteId SpriteOf(TrailTypes type) => GameSprites.TrailIcon(type);

    /// <summary>Colour at the newest end; the ribbon fades to <see cref="EndColorOf"/>.</summary>
    public static Color StartColorOf(TrailTypes type) => type switch
    {
        TrailTypes.Checker => Color.White,
        TrailTypes.Diamond => Color.FromHex("#36D6FF"),
        TrailTypes.Lightning => Color.FromHex("#FFE14D"),
        TrailTypes.Polka => Color.FromHex("#FF5FA2"),
        TrailTypes.Rainbow => Color.White,
        TrailTypes.Striped => Color.FromHex("#FF3B3B"),
        // The plain trail takes the stack's colour as soon as the stack reports one.
        _ => Color.White,
    };

    public static Color EndColorOf(TrailTypes type) => type switch
    {
        TrailTypes.Diamond => Color.FromHex("#8A5CFF").WithAlpha(0f),
        TrailTypes.Lightning => Color.FromHex("#FF7A1A").WithAlpha(0f),
        TrailTypes.Polka => Color.FromHex("#FFB3D1").WithAlpha(0f),
        TrailTypes.Striped => Color.FromHex("#FFD0D0").WithAlpha(0f),
        _ => StartColorOf(type).WithAlpha(0f),
    };

    /// <summary>The template of one trail: a <see cref="TrailEntity"/> (the plain look a <see cref="DefaultTrailEntity"/>) with its ribbon.</summary>
    public static ObjectTemplate CreateTemplate(TrailTypes type) =>
        new("Trail" + type, parent => Build(type, parent));

    /// <summary>One entry per trail type, for <see cref="TrailController.trailDataList"/>.</summary>
    public static List<TrailData> CreateTrailDataList()
    {
        var list = new List<TrailData>();
        foreach (var type in Enum.GetValues<TrailTypes>())
            list.Add(new TrailData(type, SpriteOf(type), CreateTemplate(type)));
        return list;
    }

    private static GameObject Build(TrailTypes type, Transform? parent)
    {
        var go = new GameObject("Trail" + type, parent);
        var ribbon = go.AddComponent<TrailRibbon>();
        Configure(ribbon, type);
        if (type == TrailTypes.Default) go.AddComponent<DefaultTrailEntity>();
        else go.AddComponent<TrailEntity>();
        return go;
    }

    /// <summary>Gives a ribbon the look of <paramref name="type"/>.</summary>
    public static void Configure(TrailRibbon ribbon, TrailTypes type)
    {
        ribbon.Time = Lifetime;
        ribbon.MinVertexDistance = MinVertexDistance;
        ribbon.StartWidth = TrailEntity.BaseWidth;
        ribbon.EndWidth = EndWidth;
        ribbon.StartColor = StartColorOf(type);
        ribbon.EndColor = EndColorOf(type);
        ribbon.Pattern = PatternOf(type);
        ribbon.Emitting = true;
    }
}
