using Shellstack.Engine;

namespace Shellstack.Game.Economy;

/// <summary>How one trail looks: its type, the icon the progress bar shows and the template of the trail effect.</summary>
public sealed class TrailData
{
    public TrailTypes trailType;
    /// <summary>Name of the icon, which hosts know how to draw.</summary>
    public string? sprite;
    /// <summary>Builds the trail effect; its root carries a <see cref="Economy.TrailEntity"/>.</summary>
    public ObjectTemplate? trailEntity;

    public TrailData() { }

    public TrailData(TrailTypes trailType, string? sprite, ObjectTemplate? trailEntity)
    {
        this.trailType = trailType;
        this.sprite = sprite;
        this.trailEntity = trailEntity;
    }

    public TrailTypes TrailType => trailType;
    public string? Sprite => sprite;
    public ObjectTemplate? TrailEntity => trailEntity;

    public override string ToString() => $"{trailType} ({sprite})";
}
