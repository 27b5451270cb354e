namespace Shellstack.Game.Flow;

/// <summary>Counts of this run (since the program started), for the run summary and the debug overlay.</summary>
public sealed class RunStats
{
    private readonly Dictionary<string, int> _contacts = new();

    public int LevelsPlayed { get; private set; }
    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }
    /// <summary>Shells taken by obstacles on the road (finish walls are the score, not a loss).</summary>
    public int ShellsLost { get; private set; }
    /// <summary>Obstacle kind, as level files name it, to its contacts.</summary>
    public IReadOnlyDictionary<string, int> Contacts => _contacts;

    public void LevelEnded(bool won)
    {
        LevelsPlayed++;
        if (won) LevelsWon++;
        else LevelsLost++;
    }

    public void CountContact(string kind) => _contacts[kind] = _contacts.TryGetValue(kind, out var n) ? n + 1 : 1;

    public void CountShellsLost(int count) => ShellsLost += count;
}
