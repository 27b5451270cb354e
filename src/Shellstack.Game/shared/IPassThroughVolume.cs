namespace Shellstack.Game.Shared;

/// <summary>
/// A component whose trigger volume marks a stretch the player runs through (a lane, the approach
/// to a saw) rather than a thing standing on the road: other things may lie inside it.
/// </summary>
public interface IPassThroughVolume
{
}
