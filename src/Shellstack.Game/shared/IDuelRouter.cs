using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>What an enemy asks of the level's router: the player's whereabouts and the outcome of a duel.</summary>
public interface IDuelRouter : ILevelEventRouter
{
    Transform GetStackTransform();
    int GetLevelIndex();
    void PlayerLostAgainstTheEnemy(int damage);
    /// <summary>Hands one of an enemy's shells to the player, as if a road piece had been touched.</summary>
    void GivePlayerCollectible(Transform collectibleTransform);
    /// <summary>For the run's counts: a duel was decided.</summary>
    void CountDuel(bool won);
}
