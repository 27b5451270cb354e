namespace Shellstack.Game.Shared;

/// <summary>A piece that has arrived in the stack, and the slot it was sent to.</summary>
public readonly record struct PieceCollectedData(ICollectedPiece CollectedPiece, int CollectedIndex);
