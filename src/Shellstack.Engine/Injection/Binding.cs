/*
 * Describes how a container answers a request for some contract types: from a given instance, a
 * factory method or a constructed type. BindingBuilder fills in a Binding through chained calls;
 * the container then asks Matches whether it fits a request and GetInstance for the object. The
 * scope decides whether the result is kept for later requests.
 */
namespace Shellstack.Engine.Injection;

public sealed class Binding
{
    private readonly DiContainer _owner;
    private object? _instance;
    private bool _hasInstance;

    internal Binding(DiContainer owner, List<Type> contracts)
    {
        _owner = owner;
        Contracts = contracts;
    }

    public List<Type> Contracts { get; }
    public Type? Concrete { get; internal set; }
    public object? Instance { get; internal set; }
    public Func<DiContainer, object>? Method { get; internal set; }
    public string? Id { get; internal set; }
    public BindingScope Scope { get; internal set; } = BindingScope.Transient;
    public bool NonLazy { get; internal set; }
    public Type? WhenInjectedInto { get; internal set; }

    /// <summary>
    /// Contracts are compared by exact type, so a binding for a class does not answer for its base
    /// or interfaces unless they are listed too. A request without an id does not match a binding
    /// that has one, and a conditional binding does not match a direct Resolve, which passes no
    /// injectedInto.
    /// </summary>
    internal bool Matches(Type type, string? id, Type? injectedInto)
    {
        if (Id != id) return false;
        if (WhenInjectedInto != null && (injectedInto == null || !WhenInjectedInto.IsAssignableFrom(injectedInto))) return false;
        foreach (var c in Contracts)
            if (c == type) return true;
        return false;
    }

    internal IEnumerable<object> CreatedInstances()
    {
        // Transient objects are not kept, so they do not appear here; a given instance appears
        // only after its first GetInstance.
        if (_hasInstance && _instance != null) yield return _instance;
    }

    internal object GetInstance(DiContainer requester)
    {
        if (_hasInstance) return _instance!;
        if (Instance != null)
        {
            _instance = Instance;
            _hasInstance = true;
            return _instance;
        }
        // A factory method takes precedence over the concrete type. Both work through the owner,
        // so dependencies are looked up from the container that holds the binding, not from a
        // child that asked.
        object Make() => Method != null ? Method(_owner) : _owner.Instantiate(Concrete ?? Contracts[0]);
        switch (Scope)
        {
            case BindingScope.Single:
                // Single shares by concrete type across the owner's bindings, whereas Cached keeps
                // one object per binding.
                _instance = _owner.SingleFor(Concrete ?? Contracts[0], Make);
                _hasInstance = true;
                return _instance;
            case BindingScope.Cached:
                _instance = Make();
                _hasInstance = true;
                return _instance;
            default:
                return Make();
        }
    }
}

/// <summary>Fluent set-up of one binding.</summary>
public sealed class BindingBuilder
{
    private readonly Binding _b;
    internal BindingBuilder(Binding b) => _b = b;

    public BindingBuilder To<T>() => To(typeof(T));
    public BindingBuilder To(Type t) { _b.Concrete = t; return this; }
    public BindingBuilder FromInstance(object instance) { _b.Instance = instance; _b.Concrete = instance.GetType(); _b.Scope = BindingScope.Cached; return this; }
    public BindingBuilder FromMethod(Func<DiContainer, object> make) { _b.Method = make; return this; }
    /// <summary>A component found in the loaded scene (first match, inactive included).</summary>
    public BindingBuilder FromComponentInHierarchy()
    {
        // The type is read now, so To must come before this call; the scene search itself waits
        // until the binding is resolved.
        var t = _b.Concrete ?? _b.Contracts[0];
        _b.Method = _ => Runtime.Current.FindObjectsOfType<object>(includeInactive: true).FirstOrDefault(t.IsInstanceOfType)
                         ?? throw new InvalidOperationException($"no {t.Name} in the scene");
        return this;
    }
    public BindingBuilder WithId(string id) { _b.Id = id; return this; }
    public BindingBuilder AsSingle() { _b.Scope = BindingScope.Single; return this; }
    public BindingBuilder AsCached() { _b.Scope = BindingScope.Cached; return this; }
    public BindingBuilder AsTransient() { _b.Scope = BindingScope.Transient; return this; }
    public BindingBuilder NonLazy() { _b.NonLazy = true; return this; }
    public BindingBuilder WhenInjectedInto<T>() { _b.WhenInjectedInto = typeof(T); return this; }
}
