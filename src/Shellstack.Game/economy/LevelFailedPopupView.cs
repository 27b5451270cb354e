namespace Shellstack.Game.Economy;

/// <summary>The lost-level popup: the same multiplier claim on the coins collected before the loss.</summary>
public sealed class LevelFailedPopupView : ResultPopupView
{
    public void InitWithData(int collectedCoins)
    {
        InitializeClaim(collectedCoins);
        _claimController.Show(collectedCoins);
    }
}
