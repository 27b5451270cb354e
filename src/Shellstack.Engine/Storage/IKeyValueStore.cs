namespace Shellstack.Engine.Storage;

/// <summary>Stored settings: string values by key, kept across runs.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Makes every value set so far durable.</summary>
    void Flush();

    /// <summary>Where the record for <paramref name="key"/> lives, for messages (a file path for file stores).</summary>
    string Describe(string key) => key;

    /// <summary>
    /// Moves the record of <paramref name="key"/> aside under a new key built from the key and
    /// <paramref name="suffix"/>, never replacing an existing record, so a damaged record is kept
    /// rather than overwritten. Returns where it was kept (see <see cref="Describe"/>), or null
    /// when nothing is stored under the key.
    /// </summary>
    string? Quarantine(string key, string suffix)
    {
        if (!HasKey(key)) return null;
        var kept = key + "." + suffix;
        for (int n = 2; HasKey(kept); n++) kept = key + "." + suffix + "-" + n;
        SetString(kept, GetString(key, ""));
        DeleteKey(key);
        return Describe(kept);
    }

    /// <summary>
    /// Keeps an exact copy of the record of <paramref name="key"/> under a new key built from the key
    /// and <paramref name="suffix"/>, leaving the record itself in place. Returns where the copy was
    /// kept, or null when nothing is stored under the key.
    /// </summary>
    string? KeepCopy(string key, string suffix)
    {
        if (!HasKey(key)) return null;
        var kept = key + "." + suffix;
        for (int n = 2; HasKey(kept); n++) kept = key + "." + suffix + "-" + n;
        SetString(kept, GetString(key, ""));
        return Describe(kept);
    }
}
