/*
 * Declares how a touched collectible is handed over; callers must allow for a null piece.
 */
namespace Shellstack.Game.Shared;

public interface ICollectionHandler
{
    ICollectedPiece? CollectPiece(CollectibleTouchData collectibleTouchData);
}
