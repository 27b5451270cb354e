namespace Shellstack.Game.Economy;

/// <summary>The level's working copy of the saved coins and upgrade levels.</summary>
public sealed class TempMarketData
{
    public int StartIndexLevel { get; set; }
    public int IncomeLevel { get; set; }
    /// <summary>Whole coins, counted exactly at any size (the saved field is an int32).</summary>
    public long Coins { get; set; }
    /// <summary>The part of a coin earned on top of <see cref="Coins"/> (income multipliers pay fractions), from 0 up to 1.</summary>
    public double CoinFraction { get; set; }
}
