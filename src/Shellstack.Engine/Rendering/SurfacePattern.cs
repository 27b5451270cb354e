namespace Shellstack.Engine.Rendering;

/// <summary>A painted look on a lit surface (<see cref="Material.Pattern"/>); hosts map each value to their drawing.</summary>
public enum SurfacePattern
{
    None,
    /// <summary>Lane marks along a road surface.</summary>
    Road,
    /// <summary>Alternating bands along a curb.</summary>
    Curb,
    /// <summary>A black and white checkerboard (the finish line).</summary>
    Checker,
}

/// <summary>The look of a <see cref="TrailRibbon"/>; hosts map each value to their drawing.</summary>
public enum RibbonPattern
{
    Plain,
    Checker,
    Diamond,
    Lightning,
    Polka,
    Rainbow,
    Striped,
}
