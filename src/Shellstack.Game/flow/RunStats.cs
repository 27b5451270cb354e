namespace Shellstack.Game.Flow;

/// <summary>Counts of this run (since the program started), for the run summary and the debug overlay.</summary>
public sealed class RunStats : IOfferCounter
{
    // Room for every kind from the start: the first contact of a kind mid-run makes no garbage.
    private readonly Dictionary<string, int> _contacts = new(32);
    private readonly SortedDictionary<string, int> _offersShown = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _offersTaken = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _boostsUsed = new(StringComparer.Ordinal);

    public int LevelsPlayed { get; private set; }
    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }
    /// <summary>Shells taken by obstacles on the road (finish walls are the score, not a loss).</summary>
    public int ShellsLost { get; private set; }
    /// <summary>Obstacle kind, as level files name it, to its contacts.</summary>
    public IReadOnlyDictionary<string, int> Contacts => _contacts;

    /// <summary>Offer kind (see <see cref="OfferKinds"/>) to the times it was put before the player.</summary>
    public IReadOnlyDictionary<string, int> OffersShown => _offersShown;
    /// <summary>Offer kind to the times its reward was granted (the advertisement watched to the end).</summary>
    public IReadOnlyDictionary<string, int> OffersTaken => _offersTaken;
    /// <summary>Boost kind ("shield", "ghost", "magnet") to the runs it was fired in.</summary>
    public IReadOnlyDictionary<string, int> BoostsUsed => _boostsUsed;

    public void LevelEnded(bool won)
    {
        LevelsPlayed++;
        if (won) LevelsWon++;
        else LevelsLost++;
    }

    public void CountContact(string kind) => _contacts[kind] = _contacts.TryGetValue(kind, out var n) ? n + 1 : 1;

    public void CountShellsLost(int count) => ShellsLost += count;

    public int DuelsWon { get; private set; }
    public int DuelsLost { get; private set; }

    public void DuelDecided(bool won)
    {
        if (won) DuelsWon++;
        else DuelsLost++;
    }
    public void OfferShown(string kind) => Add(_offersShown, kind);
    public void OfferTaken(string kind) => Add(_offersTaken, kind);
    public void BoostUsed(string kind) => Add(_boostsUsed, kind);

    private static void Add(SortedDictionary<string, int> counts, string kind)
    {
        counts.TryGetValue(kind, out int n);
        counts[kind] = n + 1;
    }
}
