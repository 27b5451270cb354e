namespace Shellstack.Engine.Signals;

/// <summary>
/// Carries declared signals to their subscribers, synchronously and in subscription order.
/// A scene's bus is a child of the project's: it sees the parent's declarations, and the
/// subscriptions it made to them are removed when the scene's bus is disposed.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private sealed class Declaration
    {
        public bool OptionalSubscriber;
        public readonly List<Subscription> Subscribers = new();
        // The subscribers as a firing began, so handlers may subscribe and unsubscribe meanwhile;
        // kept from one firing to the next (sized as subscribers join) unless a handler fires the
        // same signal again.
        public Subscription[] Snapshot = Array.Empty<Subscription>();
        public bool Firing;

        public void Add(Subscription s)
        {
            Subscribers.Add(s);
            if (Snapshot.Length < Subscribers.Count) Snapshot = new Subscription[Math.Max(4, Subscribers.Count * 2)];
        }
    }

    private sealed class Subscription
    {
        public required Type SignalType;
        public required object Key;
        public required Action<object> Invoke;
        public required Declaration Declaration;
    }

    private readonly Dictionary<Type, Declaration> _declarations = new();
    private readonly List<Subscription> _mine = new();
    private readonly List<(Type Type, object Key, Action<object> Invoke)> _pending = new();

    public SignalBus(SignalBus? parent = null) => Parent = parent;

    public SignalBus? Parent { get; }

    public void DeclareSignal<T>(bool optionalSubscriber = false) where T : class
    {
        if (_declarations.ContainsKey(typeof(T))) throw new InvalidOperationException($"signal {typeof(T).Name} declared twice");
        var d = new Declaration { OptionalSubscriber = optionalSubscriber };
        _declarations[typeof(T)] = d;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Type != typeof(T)) continue;
            var s = new Subscription { SignalType = typeof(T), Key = _pending[i].Key, Invoke = _pending[i].Invoke, Declaration = d };
            d.Add(s);
            _mine.Add(s);
        }
        _pending.RemoveAll(p => p.Type == typeof(T));
    }

    /// <summary>
    /// Subscribes now if the signal is declared, otherwise as soon as this bus declares it: an
    /// installer may bind a handler before a later installer declares the signal.
    /// </summary>
    public void SubscribeWhenDeclared<T>(Action<T> handler) where T : class
    {
        if (FindDeclaration(typeof(T)) != null) { Subscribe(handler); return; }
        _pending.Add((typeof(T), handler, o => handler((T)o)));
    }

    public bool IsDeclared<T>() => FindDeclaration(typeof(T)) != null;

    private Declaration? FindDeclaration(Type t)
    {
        for (var b = this; b != null; b = b.Parent)
            if (b._declarations.TryGetValue(t, out var d)) return d;
        return null;
    }

    private Declaration Require(Type t) =>
        FindDeclaration(t) ?? throw new InvalidOperationException($"signal {t.Name} was fired or subscribed without being declared");

    public void Subscribe<T>(Action<T> handler) where T : class
    {
        var d = Require(typeof(T));
        var s = new Subscription { SignalType = typeof(T), Key = handler, Invoke = o => handler((T)o), Declaration = d };
        d.Add(s);
        _mine.Add(s);
    }

    /// <summary>Subscribes a handler that takes no payload; unsubscribe with the same delegate.</summary>
    public void Subscribe<T>(Action handler) where T : class
    {
        var d = Require(typeof(T));
        var s = new Subscription { SignalType = typeof(T), Key = handler, Invoke = _ => handler(), Declaration = d };
        d.Add(s);
        _mine.Add(s);
    }

    public void Unsubscribe<T>(Action<T> handler) where T : class => Remove(typeof(T), handler);
    public void Unsubscribe<T>(Action handler) where T : class => Remove(typeof(T), handler);

    private void Remove(Type t, object key)
    {
        var d = Require(t);
        var i = d.Subscribers.FindIndex(s => s.Key.Equals(key));
        if (i < 0) return;
        var s = d.Subscribers[i];
        d.Subscribers.RemoveAt(i);
        _mine.Remove(s);
    }

    public void Fire<T>(T signal) where T : class
    {
        var d = Require(typeof(T));
        if (d.Subscribers.Count == 0)
        {
            if (!d.OptionalSubscriber) Log.Warning($"signal {typeof(T).Name} fired with no subscriber");
            return;
        }
        int n = d.Subscribers.Count;
        bool reuse = !d.Firing && d.Snapshot.Length >= n;
        var snapshot = reuse ? d.Snapshot : new Subscription[n];
        d.Subscribers.CopyTo(snapshot);
        if (reuse) d.Firing = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = snapshot[i];
                if (d.Subscribers.Contains(s)) s.Invoke(signal);
            }
        }
        finally
        {
            if (reuse)
            {
                d.Firing = false;
                Array.Clear(snapshot, 0, n);
            }
        }
    }

    public void Fire<T>() where T : class, new() => Fire(new T());

    public int SubscriberCount<T>() => FindDeclaration(typeof(T))?.Subscribers.Count ?? 0;

    public void Dispose()
    {
        foreach (var s in _mine) s.Declaration.Subscribers.Remove(s);
        _mine.Clear();
    }
}
