namespace Shellstack.Engine.Rendering;

/// <summary>A backdrop picture; hosts map each value to their drawing.</summary>
public enum BackdropPicture
{
    Hills,
    Dunes,
    Peaks,
    Waves,
    Clouds,
    Skyline,
}

/// <summary>A picture with the tint it is drawn in.</summary>
public sealed record Sprite(BackdropPicture Picture, Color Tint);

/// <summary>
/// A flat picture in its object's xy plane (a unit square, sized by the transform's scale), drawn
/// unlit behind the whole world in <see cref="SortingOrder"/>: the scene's backdrop layers.
/// Without a sprite it is a plain rectangle of <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
}
