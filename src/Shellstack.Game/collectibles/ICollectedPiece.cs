using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Collectibles;

/// <summary>What the stack keeps of a piece flying into it.</summary>
public interface ICollectedPiece
{
    Material? Material { get; }
    void Break();
}
