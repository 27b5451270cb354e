using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>What a carrier (a lift, a water slide) holds: the player's stack.</summary>
public interface ICarriable
{
    Transform CarriableTransform { get; }
    /// <summary>True while a carrier holds the stack, which then leaves its own height alone.</summary>
    bool HeightOverriden { get; set; }
    /// <summary>Size of the top shell.</summary>
    Vector3 CurrentSize { get; }
}
