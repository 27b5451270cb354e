/*
 * Holds the materials of the finish area as shared static instances and hands them out in lists.
 * Each Create method returns a new list, so a caller may reorder or trim its own, but the
 * materials inside are the same objects everywhere, and editing one recolours everything that uses
 * it. Wall colours are built on first request and then served from a locked cache.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Finish;

/// <summary>The finish area's palette: two greys for the platforms' rims, bright platform colours, and two tones per wall colour.</summary>
public static class FinishMaterials
{
    public static readonly Material GrayLight = new("FinishGrayLight", Color.FromHex("#C9D0DC"));
    public static readonly Material GrayDark = new("FinishGrayDark", Color.FromHex("#A3ADBD"));

    public static readonly Material PlatformRed = new("FinishPlatformRed", Color.FromHex("#FF6F7D"));
    public static readonly Material PlatformOrange = new("FinishPlatformOrange", Color.FromHex("#FFAE45"));
    public static readonly Material PlatformYellow = new("FinishPlatformYellow", Color.FromHex("#FFDB5C"));
    public static readonly Material PlatformGreen = new("FinishPlatformGreen", Color.FromHex("#5ADB86"));
    public static readonly Material PlatformCyan = new("FinishPlatformCyan", Color.FromHex("#4FD0F5"));
    public static readonly Material PlatformBlue = new("FinishPlatformBlue", Color.FromHex("#6A83F2"));
    public static readonly Material PlatformPurple = new("FinishPlatformPurple", Color.FromHex("#B07CEB"));

    public static readonly Material FlagCloth = new("FinishFlagCloth", Color.FromHex("#FF4D5E"));
    public static readonly Material FlagPole = new("FinishFlagPole", Color.FromHex("#F4F6FB"));

    /// <summary>
    /// Order matters: FinishAreaGenerator alternates between the first two entries, so with this
    /// list platforms 1, 3, 5 get the light grey and 2, 4, 6 the dark one.
    /// </summary>
    public static List<Material> CreateGrayMaterials() => new() { GrayLight, GrayDark };

    /// <summary>
    /// List order is the order along the track when the generator uses this list; it wraps after
    /// seven, so the eighth platform is red again.
    /// </summary>
    public static List<Material> CreatePlatformMaterials() => new()
    {
        PlatformRed, PlatformOrange, PlatformYellow, PlatformGreen, PlatformCyan, PlatformBlue, PlatformPurple,
    };

    /// <summary>Each wall colour: a body tone and a lighter cap tone.</summary>
    public static List<EndGameObstacleColorData> CreateWallColors() => new()
    {
        Wall(EndGameObstacleColors.Blue, "#3A86FF", "#8FB8FF"),
        Wall(EndGameObstacleColors.Gray, "#8D99AE", "#C3CAD6"),
        Wall(EndGameObstacleColors.Green, "#2BB673", "#82E0AA"),
        Wall(EndGameObstacleColors.Indigo, "#4B3FD1", "#9088F0"),
        Wall(EndGameObstacleColors.Orange, "#FF8C1A", "#FFC078"),
        Wall(EndGameObstacleColors.Pink, "#F15BB5", "#F9A8D9"),
        Wall(EndGameObstacleColors.Purple, "#8E44CF", "#C49BEB"),
        Wall(EndGameObstacleColors.Red, "#E63946", "#F4989F"),
        Wall(EndGameObstacleColors.Yellow, "#F5C400", "#FFE57A"),
    };

    /// <summary>
    /// Keyed by wall colour alone and never cleared, so entries last as long as the process.
    /// </summary>
    private static readonly Dictionary<EndGameObstacleColors, EndGameObstacleColorData> WallCache = new();

    /// <summary>
    /// The hex strings count only on the first call for a colour; a later call with other tones
    /// gets the cached pair back.
    /// </summary>
    private static EndGameObstacleColorData Wall(EndGameObstacleColors color, string body, string cap)
    {
        // Materials are shared by every finish area, so build each pair once.
        lock (WallCache)
        {
            // Lookup and insert happen under the same lock, so two threads cannot each build a
            // pair for one colour.
            if (WallCache.TryGetValue(color, out var data)) return data;
            // The colour's name goes into the material names, so Blue gives FinishWallBlue and
            // FinishWallBlueCap.
            data = new EndGameObstacleColorData(color,
                new Material($"FinishWall{color}", Color.FromHex(body)),
                new Material($"FinishWall{color}Cap", Color.FromHex(cap)));
            WallCache[color] = data;
            return data;
        }
    }
}
