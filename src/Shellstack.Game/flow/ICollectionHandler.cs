/*
 * Turns a collectible's touch data into a collected piece, or null.
 */
using Shellstack.Game.Collectibles;

namespace Shellstack.Game.Flow;

public interface ICollectionHandler
{
    ICollectedPiece? CollectPiece(CollectibleTouchData collectibleTouchData);
}
