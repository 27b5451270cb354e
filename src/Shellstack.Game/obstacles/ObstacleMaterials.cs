/*
 * Holds the one shared material for each obstacle surface, created when the class is first used.
 * ObstacleTemplates hands these same instances to its renderers as shared materials, so a change
 * made to one at run time shows on the obstacles already using it. Nothing here depends on order
 * or on other state.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Obstacles;

/// <summary>The obstacles' colours: warm and strong for what hurts, so each reads against the pale road.</summary>
public static class ObstacleMaterials
{
    public static readonly Material Brick = new("Brick", Color.FromHex("#C8553D"));
    public static readonly Material Rail = new("Rail", Color.FromHex("#5C677D"));
    public static readonly Material Iron = new("Iron", Color.FromHex("#2B2D42"));
    public static readonly Material Hazard = new("Hazard", Color.FromHex("#FFB703"));
    public static readonly Material HazardDark = new("HazardDark", Color.FromHex("#3D2C00"));
    /// <summary>
    /// Its colour also tints the barrel's explosion burst, so the debris follows a change made
    /// here.
    /// </summary>
    public static readonly Material Barrel = new("Barrel", Color.FromHex("#A4431E"));
    public static readonly Material BarrelHoop = new("BarrelHoop", Color.FromHex("#3A2A20"));
    public static readonly Material Post = new("Post", Color.FromHex("#FF7B00"));
    public static readonly Material PostBand = new("PostBand", Color.FromHex("#FFFFFF"));
    public static readonly Material Socket = new("Socket", Color.FromHex("#30343F"));
    public static readonly Material Divider = new("Divider", Color.FromHex("#4CC9F0")) { Pattern = SurfacePattern.Curb };
    public static readonly Material LaneMark = new("LaneMark", Color.FromHex("#4CC9F0"), SurfaceKind.Unlit);
    public static readonly Material Steel = new("Steel", Color.FromHex("#D9DEE8"));
    public static readonly Material Slot = new("SawSlot", Color.FromHex("#22252E"));
    /// <summary>
    /// The 0.9 alpha goes together with the Transparent kind, which lets the road show faintly
    /// through the pool.
    /// </summary>
    public static readonly Material Glue = new("Glue", Color.FromHex("#B5E61D").WithAlpha(0.9f), SurfaceKind.Transparent);
    public static readonly Material GlueBubble = new("GlueBubble", Color.FromHex("#DFFF6B"));
    public static readonly Material Pit = new("Pit", Color.FromHex("#0B0F1E"), SurfaceKind.Unlit);
    public static readonly Material PitEdge = new("PitEdge", Color.FromHex("#5A6275"));
}
