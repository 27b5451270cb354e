using Shellstack.Engine;

namespace Shellstack.Game.Player;

/// <summary>What the collectible controller reads of the player every frame.</summary>
public interface ICollector
{
    Transform PlayerTransform { get; }
    int StackIndex { get; }
}
