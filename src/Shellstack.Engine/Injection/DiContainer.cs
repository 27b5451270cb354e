/*
 * Stores bindings and builds objects from them by reflection, supplying constructor arguments and
 * [Inject] members. A request goes through TryResolve, which finds a binding in this container or
 * its ancestors and calls its GetInstance; that may come back to Instantiate, which resolves
 * further dependencies in turn. Setup code binds first, then ResolveNonLazy creates the eager
 * objects, and InitializePass, TickPass and DisposePass work on instances the bindings have kept.
 * BindSignal links signal handlers to objects resolved from the container.
 */
using System.Reflection;

namespace Shellstack.Engine.Injection;

/// <summary>Marks a field, property, method or constructor parameter for injection.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Parameter | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
    public string? Id { get; set; }
    public bool Optional { get; set; }
}

public interface IInitializable { void Initialize(); }
public interface ITickable { void Tick(); }

/// <summary>
/// Single gives one object per concrete type in a container, Cached one per binding, and Transient
/// a new one per request unless the binding holds a given instance.
/// </summary>
public enum BindingScope { Single, Cached, Transient }

/// <summary>
/// A small injection container. Bindings keep their order: non-lazy creation and the initialize,
/// tick and dispose passes follow it. A child container falls back to its parent for what it lacks.
/// </summary>
public sealed class DiContainer
{
    private readonly List<Binding> _bindings = new();
    /// <summary>
    /// Objects of Single scope by concrete type, so that several bindings to one class share it.
    /// </summary>
    private readonly Dictionary<Type, object> _singles = new();
    /// <summary>
    /// Types this container is constructing right now; meeting one again means a dependency cycle.
    /// </summary>
    private readonly HashSet<Type> _resolving = new();
    /// <summary>
    /// Null until InitializePass builds it and again after DisposePass, which makes TickPass do
    /// nothing.
    /// </summary>
    private List<ITickable>? _tickables;

    public DiContainer(DiContainer? parent, string name = "")
    {
        Parent = parent;
        Name = name;
        // Binds the container to itself, so a request for DiContainer finds the nearest one before
        // any parent.
        Bind<DiContainer>().FromInstance(this);
    }

    public DiContainer? Parent { get; }
    public string Name { get; }
    internal IReadOnlyList<Binding> Bindings => _bindings;

    // ---- binding -------------------------------------------------------------------------

    public BindingBuilder Bind<T>() => Bind(typeof(T));

    public BindingBuilder Bind(params Type[] contracts)
    {
        var b = new Binding(this, contracts.ToList());
        // Added before the builder configures it, so the order of Bind calls is the order of
        // lookup and of the passes. A second binding for the same contract does not replace the
        // first: single lookups take the first match, ResolveAll takes both.
        _bindings.Add(b);
        return new BindingBuilder(b);
    }

    /// <summary>Binds every interface <typeparamref name="T"/> implements (bar system ones) to it.</summary>
    public BindingBuilder BindInterfacesTo<T>() => Bind(InterfacesOf(typeof(T)).ToArray()).To(typeof(T));

    public BindingBuilder BindInterfacesAndSelfTo<T>() => Bind(InterfacesOf(typeof(T)).Prepend(typeof(T)).ToArray()).To(typeof(T));

    /// <summary>Like <see cref="BindInterfacesAndSelfTo{T}"/> for an existing instance's type.</summary>
    public BindingBuilder BindInterfacesAndSelfTo(Type t) => Bind(InterfacesOf(t).Prepend(t).ToArray()).To(t);

    public BindingBuilder BindInterfacesTo(Type t) => Bind(InterfacesOf(t).ToArray()).To(t);

    /// <summary>
    /// Interfaces in System namespaces are left out because many unrelated classes share them.
    /// IDisposable is the exception and stays a contract.
    /// </summary>
    public static IEnumerable<Type> InterfacesOf(Type t) =>
        t.GetInterfaces().Where(i => i.Namespace == null || !i.Namespace.StartsWith("System", StringComparison.Ordinal) || i == typeof(IDisposable));

    // ---- resolving -----------------------------------------------------------------------

    public T Resolve<T>() => (T)Resolve(typeof(T), null, null);

    public T ResolveId<T>(string id) => (T)Resolve(typeof(T), id, null);

    public bool TryResolve<T>(out T value)
    {
        var v = TryResolve(typeof(T), null, null);
        value = v is T t ? t : default!;
        return v != null;
    }

    public object Resolve(Type type, string? id, Type? injectedInto)
    {
        var v = TryResolve(type, id, injectedInto);
        if (v != null) return v;
        throw new InvalidOperationException(
            $"container '{Name}': nothing bound for {type.Name}{(id != null ? $" with id '{id}'" : "")}{(injectedInto != null ? $" (needed by {injectedInto.Name})" : "")}");
    }

    public object? TryResolve(Type type, string? id, Type? injectedInto)
    {
        // An array request collects the bindings of its element type. With none it yields an empty
        // array rather than null, so Resolve does not throw for a missing array.
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            var all = ResolveAll(elem, id, injectedInto);
            var arr = Array.CreateInstance(elem, all.Count);
            for (int i = 0; i < all.Count; i++) arr.SetValue(all[i], i);
            return arr;
        }
        // The nearest container with a match wins, so a child can override its parent's binding.
        for (var c = this; c != null; c = c.Parent)
        {
            var b = c.Find(type, id, injectedInto);
            if (b != null) return b.GetInstance(this);
        }
        return null;
    }

    /// <summary>Every match from the nearest container that has any.</summary>
    public List<object> ResolveAll(Type type, string? id = null, Type? injectedInto = null)
    {
        var list = new List<object>();
        // Containers are not merged: if a child has one match and its parent three, the result
        // holds just the child's one.
        for (var c = this; c != null && list.Count == 0; c = c.Parent)
            foreach (var b in c._bindings)
                if (b.Matches(type, id, injectedInto))
                    list.Add(b.GetInstance(this));
        return list;
    }

    public T[] ResolveAll<T>() => ResolveAll(typeof(T)).Cast<T>().ToArray();

    private Binding? Find(Type type, string? id, Type? injectedInto)
    {
        foreach (var b in _bindings)
            if (b.Matches(type, id, injectedInto)) return b;
        return null;
    }

    internal object SingleFor(Type concrete, Func<object> make)
    {
        if (_singles.TryGetValue(concrete, out var v)) return v;
        // Stored only after make returns, so a failed construction leaves no entry and the next
        // request tries again.
        v = make();
        _singles[concrete] = v;
        return v;
    }

    /// <summary>Creates an object of <paramref name="type"/> with constructor and member injection.</summary>
    public object Instantiate(Type type)
    {
        // If A needs B and B needs A, the second entry for A throws here instead of recursing
        // until the stack overflows. The check stands outside the try, so this failure does not
        // remove the outer call's entry.
        if (!_resolving.Add(type)) throw new InvalidOperationException($"container '{Name}': circular dependency on {type.Name}");
        try
        {
            var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
            // A constructor marked [Inject] wins; otherwise the one with the most parameters is
            // used. Given a parameterless one and one taking two services, the latter is chosen.
            var ctor = ctors.FirstOrDefault(c => c.GetCustomAttribute<InjectAttribute>() != null)
                       ?? ctors.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
                       ?? throw new InvalidOperationException($"{type.Name} has no public constructor");
            var ps = ctor.GetParameters();
            var args = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                var attr = ps[i].GetCustomAttribute<InjectAttribute>();
                // A parameter may go unbound if it is marked Optional or has a default value: with
                // nothing bound, "int count = 3" receives 3, and an optional one without a default
                // receives null. Any other unbound parameter makes Resolve throw.
                args[i] = attr is { Optional: true } || ps[i].HasDefaultValue
                    ? TryResolve(ps[i].ParameterType, attr?.Id, type) ?? (ps[i].HasDefaultValue ? ps[i].DefaultValue : null)
                    : Resolve(ps[i].ParameterType, attr?.Id, type);
            }
            var obj = ctor.Invoke(args);
            // Members are filled after the constructor has run, so constructor code cannot use
            // them yet. This still happens while the type is in _resolving, so cycles through
            // members are caught as well.
            Inject(obj);
            return obj;
        }
        finally
        {
            _resolving.Remove(type);
        }
    }

    public T Instantiate<T>() => (T)Instantiate(typeof(T));

    /// <summary>Fills the [Inject] fields, properties and methods of an existing object.</summary>
    public void Inject(object target)
    {
        // The runtime type selects the members and is also passed on as injectedInto, which
        // conditional bindings test.
        var type = target.GetType();
        foreach (var m in InjectMembers(type))
        {
            var attr = m.GetCustomAttribute<InjectAttribute>()!;
            switch (m)
            {
                case FieldInfo f:
                    // With nothing bound, an optional member is set to null, replacing any value
                    // from its initializer.
                    f.SetValue(target, attr.Optional ? TryResolve(f.FieldType, attr.Id, type) : Resolve(f.FieldType, attr.Id, type));
                    break;
                case PropertyInfo p:
                    p.SetValue(target, attr.Optional ? TryResolve(p.PropertyType, attr.Id, type) : Resolve(p.PropertyType, attr.Id, type));
                    break;
                case MethodInfo mi:
                    var ps = mi.GetParameters();
                    var args = new object?[ps.Length];
                    for (int i = 0; i < ps.Length; i++)
                    {
                        var pa = ps[i].GetCustomAttribute<InjectAttribute>();
                        // Here only a parameter marked Optional may go unbound; unlike in
                        // constructors, a default value is not consulted.
                        args[i] = pa is { Optional: true } ? TryResolve(ps[i].ParameterType, pa.Id, type) : Resolve(ps[i].ParameterType, pa?.Id, type);
                    }
                    mi.Invoke(target, args);
                    break;
            }
        }
    }

    /// <summary>
    /// Shared by all containers, hence the lock, so the reflection scan runs once per type.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> MemberCache = new();

    private static MemberInfo[] InjectMembers(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<MemberInfo>();
            // Base classes first, so a base's members are set before a subclass's.
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            // DeclaredOnly suits the walk along the chain: each class is asked for its own
            // members, which also reaches private ones in base classes that a query on the
            // subclass would not return.
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                // Within a class, fields come first, then properties, then methods, so an [Inject]
                // method can use the injected fields and properties of its own class. Properties
                // without a setter are skipped.
                list.AddRange(t.GetFields(f).Where(x => x.GetCustomAttribute<InjectAttribute>() != null));
                list.AddRange(t.GetProperties(f).Where(x => x.GetCustomAttribute<InjectAttribute>() != null && x.CanWrite));
                list.AddRange(t.GetMethods(f).Where(x => x.GetCustomAttribute<InjectAttribute>() != null));
            }
            var arr = list.ToArray();
            MemberCache[type] = arr;
            return arr;
        }
    }

    /// <summary>Creates a template's object tree, injects every component in it, then runs their creation steps.</summary>
    public GameObject InstantiateTemplate(ObjectTemplate template, Transform? parent = null)
    {
        var rt = Runtime.Current;
        // Creation steps are held back until EndDeferCreate, so components have their injected
        // members by then. The finally block closes the deferral even if instantiation or
        // injection throws.
        rt.BeginDeferCreate();
        try
        {
            var go = template.Instantiate(parent);
            foreach (var c in go.GetComponentsInChildren<Component>(includeInactive: true)) Inject(c);
            return go;
        }
        finally
        {
            rt.EndDeferCreate();
        }
    }

    // ---- passes --------------------------------------------------------------------------

    public void ResolveNonLazy()
    {
        // Works on a copy because creating an object may bind more, which would break enumeration
        // of the live list. Bindings added meanwhile are not created by this pass.
        foreach (var b in _bindings.ToArray())
            if (b.NonLazy) b.GetInstance(this);
    }

    /// <summary>
    /// Follows binding order, not creation order, and covers this container only. The Contains
    /// check matters when several bindings share a Single object: it is listed once, at its first
    /// binding, and so initialized, ticked and disposed once per pass.
    /// </summary>
    private List<object> CreatedInstancesInOrder()
    {
        var list = new List<object>();
        foreach (var b in _bindings)
            foreach (var inst in b.CreatedInstances())
                if (!list.Contains(inst)) list.Add(inst);
        return list;
    }

    public void InitializePass()
    {
        foreach (var o in CreatedInstancesInOrder())
            if (o is IInitializable i) i.Initialize();
        // Collected again after the Initialize calls, so a kept object created during them is
        // ticked too, although this pass did not initialize it. Objects first created later are
        // not added.
        _tickables = CreatedInstancesInOrder().OfType<ITickable>().ToList();
    }

    public void TickPass()
    {
        if (_tickables == null) return;
        for (int i = 0; i < _tickables.Count; i++) _tickables[i].Tick();
    }

    public void DisposePass()
    {
        // Ticking stops before anything is disposed; disposal then runs in binding order, not in
        // reverse.
        _tickables = null;
        foreach (var o in CreatedInstancesInOrder())
            if (o is IDisposable d && o is not DiContainer) d.Dispose();
    }

    // ---- signals ---------------------------------------------------------------------------

    /// <summary>Binds a handler that resolves <typeparamref name="TTarget"/> from this container when the signal fires.</summary>
    public SignalBindingBuilder<TSignal> BindSignal<TSignal>() where TSignal : class => new(this);
}

public sealed class SignalBindingBuilder<TSignal> where TSignal : class
{
    private readonly DiContainer _container;
    internal SignalBindingBuilder(DiContainer container) => _container = container;

    /// <summary>
    /// The SignalBus must be resolvable when this is called, but the target is looked up anew at
    /// every signal. It may therefore be bound later, and a transient target is a new object each
    /// time.
    /// </summary>
    public void ToMethod<TTarget>(Action<TTarget, TSignal> handler) where TTarget : notnull
    {
        var container = _container;
        container.Resolve<Signals.SignalBus>().SubscribeWhenDeclared<TSignal>(s => handler(container.Resolve<TTarget>(), s));
    }

    public void ToMethod(Action<TSignal> handler) => _container.Resolve<Signals.SignalBus>().SubscribeWhenDeclared(handler);
}
