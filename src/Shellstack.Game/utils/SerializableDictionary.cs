using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Shellstack.Engine;

namespace Shellstack.Game.Utils;

/// <summary>
/// An authored lookup table: a plain list of pairs in authoring order, looked up by walking the
/// list. Tables are small and read a few times per level, so no hash index is kept. Duplicate
/// keys are allowed; lookups see the first entry with a key.
/// </summary>
public sealed class SerializableDictionary<TKey, TValue> : IEnumerable<Pair<TKey, TValue>>
{
    private readonly List<Pair<TKey, TValue>> _elements;
    // Taken with the table: looked up at the first lookup, it would be made then, mid-run.
    private readonly EqualityComparer<TKey> _keyComparer = EqualityComparer<TKey>.Default;

    public SerializableDictionary() => _elements = new List<Pair<TKey, TValue>>();

    public SerializableDictionary(IEnumerable<Pair<TKey, TValue>> elements) => _elements = new List<Pair<TKey, TValue>>(elements);

    public int Count => _elements.Count;

    /// <summary>Appends an entry (authoring; also lets a table be written as a collection initializer).</summary>
    public void Add(TKey key, TValue value) => _elements.Add(new Pair<TKey, TValue>(key, value));

    public List<Pair<TKey, TValue>>.Enumerator GetEnumerator() => _elements.GetEnumerator();
    IEnumerator<Pair<TKey, TValue>> IEnumerable<Pair<TKey, TValue>>.GetEnumerator() => _elements.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _elements.GetEnumerator();

    /// <summary>The value of the first entry with <paramref name="key"/>, or the value type's empty value.</summary>
    public TValue? GetValue(TKey key) => TryGetValue(key, out var value) ? value : default;

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int i = IndexOfKey(key);
        if (i < 0)
        {
            value = default;
            return false;
        }
        value = _elements[i].Value;
        return true;
    }

    public bool ContainsKey(TKey key) => IndexOfKey(key) >= 0;

    public bool ContainsValue(TValue value)
    {
        var comparer = EqualityComparer<TValue>.Default;
        for (int i = 0; i < _elements.Count; i++)
            if (comparer.Equals(_elements[i].Value, value)) return true;
        return false;
    }

    /// <summary>The value at a uniformly chosen position; an empty table has none and fails.</summary>
    public TValue GetValueRandomly()
    {
        if (_elements.Count == 0) throw new InvalidOperationException("an empty table has no value to pick");
        return _elements[Chance.Range(0, _elements.Count)].Value;
    }

    private int IndexOfKey(TKey key)
    {
        for (int i = 0; i < _elements.Count; i++)
            if (_keyComparer.Equals(_elements[i].Key, key)) return i;
        return -1;
    }
}
