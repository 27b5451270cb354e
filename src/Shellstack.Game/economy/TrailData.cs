using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Economy;

/// <summary>How one trail looks: its type, the icon the progress bar shows and the template of the trail effect.</summary>
public sealed class TrailData
{
    public TrailTypes trailType;
    /// <summary>The icon the progress bar shows.</summary>
    public SpriteId sprite;
    /// <summary>Builds the trail effect; its root carries a <see cref="Economy.TrailEntity"/>.</summary>
    public ObjectTemplate? trailEntity;

    public TrailData() { }

    public TrailData(TrailTypes trailType, SpriteId sprite, ObjectTemplate? trailEntity)
    {
        this.trailType = trailType;
        this.sprite = sprite;
        this.trailEntity = trailEntity;
    }

    public TrailTypes TrailType => trailType;
    public SpriteId Sprite => sprite;
    public ObjectTemplate? TrailEntity => trailEntity;

    public override string ToString() => $"{trailType} ({sprite})";
}
