namespace Shellstack.Game.Shared;

/// <summary>What the offer popups may do to the market's start and income levels.</summary>
public interface IMarketBoostHandler
{
    void IncreaseAndSaveStartIndex(int shellCount);
    void UpgradeStartIndex(int shellCount);
    void UpgradeStartIndexForPopup();
    void UpgradeIncomeForPopup();
}
