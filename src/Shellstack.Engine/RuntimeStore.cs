using System.Diagnostics.CodeAnalysis;

namespace Shellstack.Engine;

/// <summary>
/// The class-wide state of one running game: one instance per type, made on first use and dropped
/// when the runtime is disposed, so nothing a game shares outlives it.
/// </summary>
public sealed class RuntimeStore
{
    // Locked: a worker thread may look up state through the runtime it names.
    private readonly Dictionary<Type, object> _items = new();

    public T Get<T>() where T : class, new()
    {
        lock (_items)
        {
            if (_items.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = new T();
            _items[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The state of type T if something has made it.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? value) where T : class
    {
        lock (_items)
        {
            if (_items.TryGetValue(typeof(T), out var found))
            {
                value = (T)found;
                return true;
            }
        }
        value = null;
        return false;
    }

    public int Count
    {
        get { lock (_items) return _items.Count; }
    }

    internal void Clear()
    {
        lock (_items) _items.Clear();
    }
}
