namespace Shellstack.Engine.Storage;

/// <summary>A store that keeps values in memory only, for tests and throwaway runs.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Stored keys, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    public bool HasKey(string key)
    {
        StoreKeys.Validate(key);
        return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue)
    {
        StoreKeys.Validate(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        StoreKeys.Validate(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void DeleteKey(string key)
    {
        StoreKeys.Validate(key);
        _values.Remove(key);
    }

    public void Flush() => FlushCount++;
}
