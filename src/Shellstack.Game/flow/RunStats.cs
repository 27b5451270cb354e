namespace Shellstack.Game.Flow;

/// <summary>Counts of this run (since the program started), for the run summary and the debug overlay.</summary>
public sealed class RunStats : IOfferCounter
{
    private readonly SortedDictionary<string, int> _offersShown = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _offersTaken = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _boostsUsed = new(StringComparer.Ordinal);

    public int LevelsPlayed { get; private set; }
    public int LevelsWon { get; private set; }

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
