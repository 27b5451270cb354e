namespace Shellstack.Game.Economy;

/// <summary>What the trail controller and the trail offer need from the level: hand a trail to the character, unlock the offered one.</summary>
public interface ITrailHandler : IActivableTrailHandler
{
    /// <summary>Gives the character this freshly made trail; the character attaches it under its trail parent.</summary>
    void ChangeTrail(TrailEntity trailEntity);
}
