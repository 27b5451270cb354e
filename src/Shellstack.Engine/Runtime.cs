using System.Reflection;

namespace Shellstack.Engine;

/// <summary>
/// One running game world: the clock, the random source, input, every object and component with
/// its lifecycle, and the systems stepped each frame. Scenes and their containers are the
/// <see cref="SceneLoader"/>'s, one of those systems. One runtime per thread is current.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    /// <summary>Systems at this order or above tick after every component's late step (cameras).</summary>
    public const int AfterLateUpdateOrder = 1000;

    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime is current on this thread");
    public static Runtime? CurrentOrNull => _current;

    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _components = new(2048);
    private readonly List<Component> _updates = new(512);
    // By place in the update list: whether that step has said it has nothing to do, so the frame
    // passes it by without reading the component (most bursts are not in the air).
    private bool[] _updateIdle = new bool[512];
    private readonly List<UI.Canvas> _canvases = new(32);
    private readonly List<Component> _lateUpdates = new(128);
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _startBatch = new(256);
    private readonly List<Component> _pendingCreate = new(256);
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = new();
    private readonly List<(LogLevel, string)> _log = new();
    private int _deferCreate;
    private int _creationCounter;
    private bool _objectsRemoved;
    private bool _updatesRemoved;
    private bool _startsPending;

    public Runtime(ulong seed = 12345)
    {
        Random = new GameRandom(seed);
        _current = this;
    }

    public GameClock Clock { get; } = new();
    /// <summary>What the game keeps class-wide, for this runtime only.</summary>
    public RuntimeStore Store { get; } = new();
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    /// <summary>Which control the keyboard and gamepad work on.</summary>
    public UI.FocusNavigator Focus { get; } = new();
    public ResourceRegistry Resources { get; } = new();
    /// <summary>The scene new objects join; the scene loader sets it.</summary>
    public Scene? ActiveScene { get; set; }
    /// <summary>
    /// While true a step advances no clock and runs no system, tween, timer or per-frame step
    /// except those of components that run while paused; input still reaches the controls, and
    /// destroys and scene loads still happen. Clearing it resumes exactly where the game stood.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Set by the game when the player asks to quit; the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The host asks the game to pause (the window lost focus, a gamepad went away);
    /// the game decides whether it can.</summary>
    public event Action? PauseRequested;
    public void RequestPause() => PauseRequested?.Invoke();

    /// <summary>False while an authoring tool runs the world to edit it rather than to play it.</summary>
    public bool IsPlaying { get; set; } = true;
    /// <summary>Writes input for the frame before it is dispatched (a bot playing through the finger).</summary>
    public Action<Runtime>? InputDriver { get; set; }

    public IReadOnlyList<(LogLevel Level, string Message)> LogRecords => _log;
    internal void RecordLog(LogLevel level, string message) { if (_log.Count < 10000) _log.Add((level, message)); }

    private readonly HashSet<string> _warningsSeen = new(StringComparer.Ordinal);

    /// <summary>True the first time a warning text is told in this run: a warning never repeats itself.</summary>
    internal bool FirstTimeWarning(string message) => _warningsSeen.Add(message);

    public void MakeCurrent() => _current = this;

    public bool IsDisposed { get; private set; }

    /// <summary>Lets the systems close down (the scene loader unloads the scene), destroys every
    /// object still alive, made in a scene or not, lets the systems finish (the project services
    /// are disposed) and clears the store.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var previous = _current;
        // Destroy steps reach their class-wide state through the current runtime.
        _current = this;
        try
        {
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnRuntimeDisposing(this);
            DestroyAll();
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnRuntimeDisposed(this);
            Store.Clear();
        }
        finally
        {
            _current = previous == this ? null : previous;
        }
    }

    private void DestroyAll()
    {
        // Roots first, so children go with their parents in hierarchy order; then anything left.
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].IsAlive && _objects[i].Transform.Parent == null) DestroyImmediate(_objects[i]);
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].IsAlive) DestroyImmediate(_objects[i]);
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _startQueue.Clear();
        _pendingCreate.Clear();
        Compact();
    }

    internal int NextCreationOrder() => ++_creationCounter;

    /// <summary>Moves on whenever a component is added or destroyed or an object changes parent,
    /// so lookups up the hierarchy can be cached between such changes.</summary>
    internal int HierarchyVersion;

    /// <summary>Moves on whenever an object is switched on or off or dies, a component is enabled or
    /// disabled, a button's interactability, a layer's sort order or a child's place among its
    /// siblings changes: with <see cref="HierarchyVersion"/>, all the focus search looks at.</summary>
    internal int UiVersion;

    private static int _deaths;

    /// <summary>Moves on whenever an object or a component dies, in any runtime: what was seen alive
    /// at one value is still alive while it stands, so a link checked then need not be checked again.</summary>
    internal static int Deaths => Volatile.Read(ref _deaths);

    // ---- systems -------------------------------------------------------------------------

    /// <summary>The runtime's single system of type T, created on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        AddSystem(made);
        return made;
    }

    /// <summary>The runtime's system of type T, if one was added.</summary>
    public bool TryGetSystem<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? system) where T : class, IEngineSystem
    {
        system = _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;
        return system != null;
    }

    public void AddSystem(IEngineSystem system)
    {
        _systemsByType[system.GetType()] = system;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
    }

    // ---- objects and lifecycle -----------------------------------------------------------

    internal void RegisterObject(GameObject go)
    {
        go.Scene = ActiveScene;
        _objects.Add(go);
        ActiveScene?.AddRoot(go);
    }

    internal void MoveToScene(GameObject go, Scene scene)
    {
        if (go.Scene == scene) return;
        go.Scene = scene;
        for (int i = 0; i < go.Transform.ChildCount; i++) MoveToScene(go.Transform.GetChild(i).GameObject, scene);
    }

    private static readonly Dictionary<Type, (bool update, bool late, bool start)> OverrideCache = new();
    private static readonly object OverrideGate = new();

    private static (bool, bool, bool) Overrides(Type t)
    {
        lock (OverrideGate)
        {
            if (OverrideCache.TryGetValue(t, out var v)) return v;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            bool Has(string name) => t.GetMethod(name, f)!.DeclaringType != typeof(Component);
            v = (Has("OnUpdate"), Has("OnLateUpdate"), Has("OnStart"));
            OverrideCache[t] = v;
            return v;
        }
    }

    internal void RegisterComponent(Component c)
    {
        (c.HasUpdate, c.HasLateUpdate, c.HasStart) = Overrides(c.GetType());
        _components.Add(c);
        ComponentsVersion++;
        HierarchyVersion++;
        if (c is UI.Canvas canvas) _canvases.Add(canvas);
        if (_deferCreate > 0) { _pendingCreate.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Create(c);
    }

    /// <summary>Holds back components' creation steps until the matching <see cref="EndDeferCreate"/>,
    /// so a whole tree can be built and injected first.</summary>
    public void BeginDeferCreate() => _deferCreate++;

    public void EndDeferCreate()
    {
        if (--_deferCreate > 0) return;
        // Creation steps may add components; walk by index.
        for (int i = 0; i < _pendingCreate.Count; i++)
        {
            var c = _pendingCreate[i];
            if (!c.Created && !c.Destroyed && c.GameObject.ActiveInHierarchy) Create(c);
        }
        _pendingCreate.Clear();
    }

    private void Create(Component c)
    {
        c.Created = true;
        c.CallCreated();
        if (c.Enabled && !c.Destroyed && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        if (c.HasUpdate && c.UpdateSlot < 0) AddUpdate(c);
        if (c.HasLateUpdate && !_lateUpdates.Contains(c)) _lateUpdates.Add(c);
        if (!c.Started) { _startQueue.Add(c); _startsPending = true; }
        c.CallEnabled();
    }

    private void AddUpdate(Component c)
    {
        int slot = _updates.Count;
        if (slot == _updateIdle.Length) Array.Resize(ref _updateIdle, slot * 2);
        _updates.Add(c);
        _updateIdle[slot] = c.UpdateIdle;
        c.UpdateSlot = slot;
    }

    internal void SetUpdateIdle(Component c)
    {
        int slot = c.UpdateSlot;
        if (slot >= 0) _updateIdle[slot] = c.UpdateIdle;
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _updatesRemoved = true;
        c.CallDisabled();
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Destroyed) return;
        bool active = c.GameObject.ActiveInHierarchy;
        if (!c.Created)
        {
            if (active && _deferCreate == 0) Create(c);
            return;
        }
        bool should = c.Enabled && active;
        if (should && !c.EnabledCalled) Enable(c);
        else if (!should && c.EnabledCalled) Disable(c);
    }

    internal void RefreshHierarchy(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) RefreshEnabled(comps[i]);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshHierarchy(children[i].GameObject);
    }

    internal void Destroy(GameObject go)
    {
        if (go.PendingDestroy || !go.IsAlive) return;
        go.PendingDestroy = true;
        _destroyQueue.Add(go);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once: disabled and destroyed steps for the object and its children, then detached.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (!go.IsAlive) return;
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i], detach: false);
        go.IsAlive = false;
        Interlocked.Increment(ref _deaths);
        UiVersion++;
        go.Transform.SetParent(null, false);
        go.Scene?.RemoveRoot(go);
        _objectsRemoved = true;
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.Destroyed) return;
        Disable(c);
        c.Destroyed = true;
        Interlocked.Increment(ref _deaths);
        HierarchyVersion++;
        if (c.Created) c.CallDestroyed();
        if (detach) c.GameObject.RemoveComponentInternal(c);
        _objectsRemoved = true;
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i], detach: true);
        _componentDestroyQueue.Clear();
        // Destroy steps may queue more objects; walk by index.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        Compact();
    }

    private static readonly Predicate<GameObject> DeadObject = o => !o.IsAlive;
    private static readonly Predicate<Component> DeadComponent = c => c.Destroyed;
    private static readonly Predicate<UI.Canvas> DeadCanvas = c => c.Destroyed;
    private static readonly Predicate<Component> NotEnabled = c => !c.EnabledCalled;

    private void Compact()
    {
        if (_objectsRemoved)
        {
            _objects.RemoveAll(DeadObject);
            if (_components.RemoveAll(DeadComponent) > 0) ComponentsVersion++;
            _canvases.RemoveAll(DeadCanvas);
            _objectsRemoved = false;
        }
        if (_updatesRemoved)
        {
            CompactUpdates();
            _lateUpdates.RemoveAll(NotEnabled);
            _updatesRemoved = false;
        }
    }

    /// <summary>Drops the steps no longer enabled, keeping the order, each one's place and idle mark.</summary>
    private void CompactUpdates()
    {
        int w = 0;
        int n = _updates.Count;
        for (int r = 0; r < n; r++)
        {
            var c = _updates[r];
            if (!c.EnabledCalled) { c.UpdateSlot = -1; continue; }
            _updates[w] = c;
            _updateIdle[w] = _updateIdle[r];
            c.UpdateSlot = w;
            w++;
        }
        _updates.RemoveRange(w, n - w);
    }

    // ---- searches --------------------------------------------------------------------------

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && c.GameObject.IsAlive && (includeInactive || c.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && !c.Destroyed && c.GameObject.IsAlive && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Moves on whenever <see cref="AllComponents"/> gains or loses a component, so a host can keep its own lists of some kinds.</summary>
    public int ComponentsVersion { get; private set; }

    /// <summary>Moves on whenever any component's <see cref="Component.IsActiveAndEnabled"/> may have changed
    /// (with <see cref="HierarchyVersion"/> and <see cref="UiVersion"/>), so a host can keep which ones are.</summary>
    public long ActivityVersion => ((long)HierarchyVersion << 32) | (uint)UiVersion;

    /// <summary>Every live component, in creation order (for hosts that draw them).</summary>
    public IReadOnlyList<Component> AllComponents => _components;
    public IReadOnlyList<GameObject> AllObjects => _objects;
    /// <summary>Every live canvas, in creation order (a subset of <see cref="AllComponents"/>, kept for the focus search).</summary>
    internal List<UI.Canvas> AllCanvases => _canvases;

    // ---- frame -----------------------------------------------------------------------------

    /// <summary>Runs one fixed frame.</summary>
    public void Step()
    {
        _current = this;
        if (Paused)
        {
            StepPaused();
            return;
        }
        Clock.Advance();
        InputDriver?.Invoke(this);
        Input.Dispatch(this);
        RunStarts();
        int s = 0;
        for (; s < _systems.Count && _systems[s].Order < 0; s++) _systems[s].Tick(this);

        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            // Read afresh each time: a step may wake a later one, or grow the marks.
            if (_updateIdle[i]) continue;
            var c = _updates[i];
            if (c.EnabledCalled && c.Started) c.CallUpdate();
        }
        for (; s < _systems.Count && _systems[s].Order < AfterLateUpdateOrder; s++) _systems[s].Tick(this);
        n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdates[i];
            if (c.EnabledCalled && c.Started) c.CallLateUpdate();
        }
        for (; s < _systems.Count; s++) _systems[s].Tick(this);
        FlushDestroys();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameEnd(this);
        Input.EndFrame();
    }

    private void StepPaused()
    {
        Input.Dispatch(this);
        RunStarts();
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            if (_updateIdle[i]) continue;
            var c = _updates[i];
            if (c.UpdatesWhilePaused && c.EnabledCalled && c.Started) c.CallUpdate();
        }
        FlushDestroys();
        // Frame-end work (a scene load asked for while paused) still happens.
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrameEnd(this);
        Input.EndFrame();
    }

    private void RunStarts()
    {
        // Queued components that were never enabled wait here (pooled objects parked inactive);
        // only an enable since the last pass can make one of them ready to start.
        if (!_startsPending) return;
        _startsPending = false;
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (c.Started || !c.EnabledCalled) { if (!c.Started && !c.Destroyed) _startQueue.Add(c); continue; }
            c.Started = true;
            if (c.HasStart) c.CallStart();
        }
        _startBatch.Clear();
    }

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Destroys every object of <paramref name="scene"/> at once, parented elsewhere or not,
    /// and drops what was still queued for the frame.</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyImmediate(root);
        // Objects parented elsewhere but created in this scene.
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].Scene == scene && _objects[i].IsAlive) DestroyImmediate(_objects[i]);
        _destroyQueue.Clear();
        _startQueue.Clear();
        Compact();
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnloaded(scene);
    }
}
