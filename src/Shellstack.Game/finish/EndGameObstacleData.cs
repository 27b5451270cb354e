namespace Shellstack.Game.Finish;

/// <summary>One finish platform's wall row: its colour, the coins each wall pays, the shells each wall costs and how many walls.</summary>
public sealed class EndGameObstacleData
{
    private readonly EndGameObstacleColors color;
    private int coinAmount;
    private readonly int power;
    private readonly int count;

    public EndGameObstacleData(EndGameObstacleColors color, int coinAmount, int power, int count)
    {
        this.color = color;
        this.coinAmount = coinAmount;
        this.power = power;
        this.count = count;
    }

    public EndGameObstacleColors Color => color;

    /// <summary>Written once per level from remote configuration; the row keeps it for the rest of the run.</summary>
    public int CoinAmount
    {
        get => coinAmount;
        set => coinAmount = value;
    }

    public int Power => power;
    public int Count => count;

    public override string ToString() => $"{color} coins {coinAmount} power {power} x{count}";
}
