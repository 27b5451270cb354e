/*
 * Defines the named materials as static fields, built once when the class is initialised, and
 * offers eight of the colours as a list. CreateGameMaterialList builds a new list on each call, so
 * a caller can reorder or trim its own without affecting the next one.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Shared;

/// <summary>The game's palette: shell band colours first, then road and scenery materials.</summary>
public static class GameMaterials
{
    public static readonly Material Red = new("Red", Color.FromHex("#FF4D5E"));
    public static readonly Material Orange = new("Orange", Color.FromHex("#FF9F1C"));
    public static readonly Material Yellow = new("Yellow", Color.FromHex("#FFD23F"));
    public static readonly Material Green = new("Green", Color.FromHex("#3BCE6B"));
    public static readonly Material Cyan = new("Cyan", Color.FromHex("#2EC4F0"));
    public static readonly Material Blue = new("Blue", Color.FromHex("#4361EE"));
    public static readonly Material Purple = new("Purple", Color.FromHex("#9B5DE5"));
    public static readonly Material Pink = new("Pink", Color.FromHex("#F15BB5"));
    /// <summary>
    /// Not in the list from CreateGameMaterialList, unlike the eight colours above it.
    /// </summary>
    public static readonly Material White = new("White", Color.FromHex("#F4F6FB"));

    /// <summary>
    /// Road, Curb and FinishLine each set a surface pattern as well as a colour; RoadSide sets none
    /// and keeps the default.
    /// </summary>
    public static readonly Material Road = new("Road", Color.FromHex("#E9EEF6")) { Pattern = SurfacePattern.Road };
    public static readonly Material RoadSide = new("RoadSide", Color.FromHex("#7A8AA8"));
    public static readonly Material Curb = new("Curb", Color.FromHex("#FF6B6B")) { Pattern = SurfacePattern.Curb };
    public static readonly Material FinishLine = new("FinishLine", Color.White) { Pattern = SurfacePattern.Checker };

    /// <summary>The list offered to the container under "gameMaterials": the bright colours.</summary>
    public static List<Material> CreateGameMaterialList() => new() { Red, Orange, Yellow, Green, Cyan, Blue, Purple, Pink };
}
