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

    private string? _instanceName;
    private string? _instanceNameOf;

    /// <summary>Works out now the name its copies take, so that a first copy made mid-run (a shared
    /// look the stack first takes on the road) makes no garbage.</summary>
    public Material WithCopyNameReady()
    {
        _ = InstanceName;
        return this;
    }

    public Material Clone() => new(InstanceName, Color, Kind) { Pattern = Pattern, Emission = Emission };

    /// <summary>Takes the whole look of <paramref name="source"/>, as a fresh <see cref="Clone"/> of it would have it.</summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        Name = source.InstanceName;
        Color = source.Color;
        Kind = source.Kind;
        Pattern = source.Pattern;
        Emission = source.Emission;
    }

    // Copies are named after their source; the name is made once, not on every copy.
    private string InstanceName
    {
        get
        {
            if (!ReferenceEquals(_instanceNameOf, Name))
            {
                _instanceName = Name + " (Instance)";
                _instanceNameOf = Name;
            }
            return _instanceName!;
        }
    }

    public override string ToString() => Name;
}
