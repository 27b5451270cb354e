/*
 * Keeps a key and a value that other code can only replace as a pair, through Set, because both
 * property setters are private.
 */
using System.Text.Json.Serialization;

namespace Shellstack.Game.Utils;

/// <summary>One authored entry of a <see cref="SerializableDictionary{TKey, TValue}"/>.</summary>
public sealed class Pair<TKey, TValue>
{
    private TKey _key = default!;
    private TValue _value = default!;

    /// <summary>
    /// Leaves both halves at their type's default, null for reference types, until Set is called.
    /// </summary>
    public Pair() { }

    [JsonConstructor]
    public Pair(TKey key, TValue value) => Set(key, value);

    public TKey Key
    {
        get => _key;
        private set => _key = value;
    }

    public TValue Value
    {
        get => _value;
        private set => _value = value;
    }

    public void Set(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public override string ToString() => $"({_key}, {_value})";
}
