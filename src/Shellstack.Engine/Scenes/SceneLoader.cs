using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;

namespace Shellstack.Engine.Scenes;

/// <summary>
/// Loads scenes by name and wires their containers: the project container, built once when the
/// first scene with a context loads, and one child container per scene with its own signal bus.
/// Steps the containers' per-frame pass after the components' step.
/// </summary>
public sealed class SceneLoader : IEngineSystem
{
    /// <summary>Container ticks run here: after components' per-frame step, before tweens.</summary>
    public const int ContainerTickOrder = 0;

    private readonly Runtime _runtime;
    private PendingLoad? _pendingLoad;

    public SceneLoader(Runtime runtime) => _runtime = runtime;

    public int Order => ContainerTickOrder;
    public SceneRegistry Scenes { get; } = new();
    public DiContainer? ProjectContainer { get; private set; }
    public Action<DiContainer>? ProjectInstaller { get; set; }
    public Scene? ActiveScene => _runtime.ActiveScene;

    /// <summary>Raised after a scene's objects exist, are injected and created, before its initialize pass.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The runtime's loader, added the first time anything asks for it.</summary>
    public static SceneLoader Of(Runtime runtime)
    {
        if (runtime.TryGetSystem<SceneLoader>(out var loader)) return loader;
        loader = new SceneLoader(runtime);
        runtime.AddSystem(loader);
        return loader;
    }

    public void Tick(Runtime runtime)
    {
        ProjectContainer?.TickPass();
        runtime.ActiveScene?.Container?.TickPass();
    }

    public void OnFrameEnd(Runtime runtime)
    {
        if (_pendingLoad is not { } load) return;
        _pendingLoad = null;
        LoadSceneNow(load.Name, load.Mode, load.ExtraBindings);
    }

    public void OnRuntimeDisposing(Runtime runtime)
    {
        _pendingLoad = null;
        if (runtime.ActiveScene != null) UnloadScene(runtime.ActiveScene);
    }

    public void OnRuntimeDisposed(Runtime runtime) => ProjectContainer?.DisposePass();

    private sealed record PendingLoad(string Name, LoadSceneMode Mode, Action<DiContainer>? ExtraBindings);

    /// <summary>Asks for a scene load at the end of the current frame (single mode replaces everything).</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<DiContainer>? extraBindings = null)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"no scene named '{name}'");
        _pendingLoad = new PendingLoad(name, mode, extraBindings);
    }

    public bool IsSceneLoadPending => _pendingLoad != null;

    /// <summary>Loads a scene right now (used for the first scene and at the end of a frame).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<DiContainer>? extraBindings = null)
    {
        var rt = _runtime;
        rt.MakeCurrent();
        var definition = Scenes.Get(name);
        if (mode == LoadSceneMode.Single && rt.ActiveScene != null) UnloadScene(rt.ActiveScene);

        var scene = new Scene(name);
        var previous = rt.ActiveScene;
        rt.ActiveScene = scene;
        rt.BeginDeferCreate();
        try
        {
            definition(scene);
            var context = FindSceneContext(scene);
            if (context != null) WireSceneContainer(scene, context, extraBindings);
        }
        finally
        {
            rt.EndDeferCreate();
        }
        if (mode != LoadSceneMode.Single && previous != null) rt.ActiveScene = previous;
        SceneLoaded?.Invoke(scene, mode);
        scene.Container?.InitializePass();
        return scene;
    }

    private void WireSceneContainer(Scene scene, SceneContext context, Action<DiContainer>? extraBindings)
    {
        EnsureProjectContainer();
        var container = new DiContainer(ProjectContainer, scene.Name);
        scene.Container = container;
        // Each scene has its own bus over the project's: its subscriptions end with the scene.
        ProjectContainer!.TryResolve<SignalBus>(out var parentBus);
        container.Bind<SignalBus>().FromInstance(new SignalBus(parentBus));
        foreach (var installer in context.Installers) installer.InstallBindings(container);
        extraBindings?.Invoke(container);
        container.ResolveNonLazy();
        var comps = new List<Component>();
        foreach (var root in scene.Roots.ToArray()) root.GetComponentsInChildren(comps, includeInactive: true);
        foreach (var c in comps) container.Inject(c);
    }

    private static SceneContext? FindSceneContext(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            var ctx = root.GetComponentInChildren<SceneContext>(includeInactive: true);
            if (ctx != null) return ctx;
        }
        return null;
    }

    /// <summary>Builds the project container once, the first time a scene with a context loads.</summary>
    public DiContainer EnsureProjectContainer()
    {
        if (ProjectContainer != null) return ProjectContainer;
        var c = new DiContainer(null, "Project");
        ProjectContainer = c;
        ProjectInstaller?.Invoke(c);
        c.ResolveNonLazy();
        c.InitializePass();
        return c;
    }

    public void UnloadScene(Scene scene)
    {
        scene.Container?.DisposePass();
        _runtime.DestroySceneObjects(scene);
        if (_runtime.ActiveScene == scene) _runtime.ActiveScene = null;
        scene.Container = null;
        scene.IsLoaded = false;
        _runtime.NotifySceneUnloaded(scene);
        SceneUnloaded?.Invoke(scene);
    }
}
