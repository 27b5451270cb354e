namespace Shellstack.Game.Economy;

/// <summary>The level's working copy of the saved coins and upgrade levels.</summary>
public sealed class TempMarketData
{
    public int StartIndexLevel { get; set; }
    public int IncomeLevel { get; set; }
    public float Coins { get; set; }
}
