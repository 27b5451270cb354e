namespace Shellstack.Game.Collectibles;

/// <summary>What a turntable's ring is made of.</summary>
public enum InteractiveType
{
    Collectible = 0,
    Obstacle = 1,
}
