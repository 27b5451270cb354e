using Shellstack.Engine;

namespace Shellstack.Game.Flow;

/// <summary>One level's data: its layout and its incomes.</summary>
public sealed class Level
{
    public Level(ObjectTemplate levelTemplate, int shellIncome = 2, int coinIncome = 1)
    {
        LevelTemplate = levelTemplate;
        ShellIncome = shellIncome;
        CoinIncome = coinIncome;
    }

    public ObjectTemplate LevelTemplate { get; }
    public int ShellIncome { get; } = 2;
    public int CoinIncome { get; } = 1;
    /// <summary>The file it was read from, for messages.</summary>
    public string SourceFile { get; init; } = "";
    public string Name { get; init; } = "";
    /// <summary>Builds the level without a parent, adding each entry's fault to the list instead of stopping at the first.</summary>
    public Func<List<ContentException>, GameObject>? BuildCollecting { get; init; }
}
