namespace Shellstack.Engine.Rendering;

public enum SurfaceKind { Lit, Unlit, Transparent }

/// <summary>Surface look: a colour and a kind. Renderers copy shared materials on first write.</summary>
public sealed class Material
{
    public Material(string name, Color color, SurfaceKind kind = SurfaceKind.Lit)
    {
        Name = name;
        Color = color;
        Kind = kind;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public SurfaceKind Kind { get; set; }
    /// <summary>Extra look painted on the surface (lane marks, curb bands, a checkerboard).</summary>
    public SurfacePattern Pattern { get; set; }
    /// <summary>Emissive strength 0..1 (glow) for hosts that support it.</summary>
    public float Emission { get; set; }

    public Material Clone() => new(Name + " (Instance)", Color, Kind) { Pattern = Pattern, Emission = Emission };

    public override string ToString() => Name;
}
