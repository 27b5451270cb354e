using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Shared;

/// <summary>What the stack keeps of a piece flying into it.</summary>
public interface ICollectedPiece
{
    Material? Material { get; }
    void Break();
}
