namespace Shellstack.Game.Collectibles;

/// <summary>What a picked-up coin is reported to: in the game scene the level event router.</summary>
public interface ICoinRouter
{
    void OnPlayerCollectedCoin();
}
