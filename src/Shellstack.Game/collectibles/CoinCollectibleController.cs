using Shellstack.Engine;

namespace Shellstack.Game.Collectibles;

/// <summary>Connects every coin of the level to the level event router.</summary>
public sealed class CoinCollectibleController : Component
{
    public ICoinRouter gameAreaController = null!;

    /// <summary>Coins picked up since the level was set up.</summary>
    public int CollectedCoinCount { get; private set; }

    /// <summary>Hands every active coin of the loaded level to this controller.</summary>
    public void Initialize()
    {
        CollectedCoinCount = 0;
        var coins = Runtime.Current.FindObjectsOfType<CoinEntity>();
        for (int i = 0; i < coins.Count; i++) coins[i].CoinCollectibleController = this;
    }

    public void OnPlayerCollectedCoin()
    {
        CollectedCoinCount++;
        if (gameAreaController != null) gameAreaController.OnPlayerCollectedCoin();
    }
}
