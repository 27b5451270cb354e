namespace Shellstack.Game.Flow;

/// <summary>Counts of this run (since the program started), for the run summary and the debug overlay.</summary>
public sealed class RunStats
{
    public int LevelsPlayed { get; private set; }
    public int LevelsWon { get; private set; }

    public void LevelEnded(bool won)
    {
        LevelsPlayed++;
        if (won) LevelsWon++;
    }
}
