/*
 * Checks the order in which scene loads, container services, components and systems act, by having
 * them all append text to one shared list. RegisterLevel stores a builder for a scene with a
 * context, a scene service and a probe object, and InstallProject sets the project's bindings.
 * Neither logs anything until a scene is loaded, so tests call them first, then load, step or
 * dispose, and compare the list.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Scenes;
using Shellstack.Engine.Signals;

namespace Shellstack.Engine.Tests.Scenes;

/// <summary>Scene loading and container wiring, as a system of the runtime: where they fall in a frame and at disposal.</summary>
public sealed class SceneLoaderTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly List<string> _log = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The service has a method for each stage the container drives, so the list shows when it was
    /// started, ticked and disposed.
    /// </summary>
    private sealed class Service : IInitializable, ITickable, IDisposable
    {
        private readonly List<string> _log;
        private readonly string _name;
        public Service(List<string> log, string name) { _log = log; _name = name; }
        public void Initialize() => _log.Add(_name + " initialize");
        public void Tick() => _log.Add(_name + " tick");
        public void Dispose() => _log.Add(_name + " dispose");
    }

    private sealed class Probe : Component
    {
        public List<string> Log = null!;
        public Action? OnUpdateAction;
        protected override void OnUpdate() { Log.Add(Name + " update"); OnUpdateAction?.Invoke(); }
        protected override void OnLateUpdate() => Log.Add(Name + " late");
        protected override void OnDestroyed() => Log.Add(Name + " destroyed");
    }

    private sealed class ServiceInstaller : MonoInstaller
    {
        public List<string> Log = null!;
        public override void InstallBindings(DiContainer container) =>
            container.Bind<Service>().FromInstance(new Service(Log, "scene")).NonLazy();
    }

    /// <summary>
    /// Order decides the place in the frame, lower first: -50 falls before the component updates
    /// and 50 after the container ticks.
    /// </summary>
    private sealed class LoggingSystem : IEngineSystem
    {
        public List<string> Log = null!;
        public int Order { get; init; }
        public void Tick(Runtime runtime) => Log.Add("system " + Order);
    }

    private Probe AddProbe(string name)
    {
        var probe = new GameObject(name).AddComponent<Probe>();
        probe.Log = _log;
        return probe;
    }

    private void RegisterLevel(string name)
    {
        _rt.Scenes.Register(name, _ =>
        {
            // The installer needs its Log and its place in Installers before the context installs
            // its bindings, so both are set while the builder is still running.
            var go = new GameObject(name + " context");
            var installer = go.AddComponent<ServiceInstaller>();
            installer.Log = _log;
            go.AddComponent<SceneContext>().Installers.Add(installer);
            AddProbe(name + " object");
        });
    }

    /// <summary>
    /// The id keeps the project's Service apart from the scene's, which is bound without one.
    /// NonLazy has it started although nothing resolves it.
    /// </summary>
    private void InstallProject() =>
        _rt.ProjectInstaller = c =>
        {
            c.Bind<SignalBus>().FromInstance(new SignalBus());
            c.Bind<Service>().WithId("project").FromInstance(new Service(_log, "project")).NonLazy();
        };

    [Fact]
    public void Container_ticks_run_after_the_components_step_and_before_later_systems()
    {
        InstallProject();
        RegisterLevel("Level");
        // The systems are added in the reverse of their running order, so the expected list can
        // only come from Order and not from the order of adding.
        _rt.AddSystem(new LoggingSystem { Log = _log, Order = 50 });
        _rt.AddSystem(new LoggingSystem { Log = _log, Order = -50 });
        _rt.LoadSceneNow("Level");
        _rt.Step();
        // The load and the first frame are dropped from the list, leaving one ordinary frame to
        // compare.
        _log.Clear();

        _rt.Step();

        Assert.Equal(new[] { "system -50", "Level object update", "project tick", "scene tick", "system 50", "Level object late" }, _log);
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_after_that_frames_destroys()
    {
        InstallProject();
        RegisterLevel("Level");
        RegisterLevel("Next");
        _rt.LoadSceneNow("Level");
        var doomed = AddProbe("doomed");
        // Both requests are made in the middle of the update and wait for the end of the frame.
        // The action clears itself so that it runs once.
        doomed.OnUpdateAction = () =>
        {
            GameObject.Destroy(doomed.GameObject);
            _rt.LoadScene("Next");
            doomed.OnUpdateAction = null;
        };
        _rt.Step();

        int destroyed = _log.IndexOf("doomed destroyed");
        int sceneDisposed = _log.IndexOf("scene dispose");
        // IndexOf gives -1 for a missing entry. Requiring destroyed to be at least 0 and the other
        // to be larger proves that both entries exist as well as their order.
        Assert.True(destroyed >= 0 && sceneDisposed > destroyed, string.Join(", ", _log));
        Assert.Equal("Next", _rt.ActiveScene!.Name);
        Assert.False(_rt.IsSceneLoadPending);
    }

    [Fact]
    public void A_scene_container_is_a_child_of_the_project_container_with_its_own_bus()
    {
        InstallProject();
        RegisterLevel("Level");
        var scene = _rt.LoadSceneNow("Level");

        var project = _rt.ProjectContainer!;
        Assert.Same(project, scene.Container!.Parent);
        // The installer binds no bus for the scene, yet resolving there gives one whose parent is
        // the project's, so signals have a separate bus in each container.
        Assert.Same(project.Resolve<SignalBus>(), scene.Container.Resolve<SignalBus>().Parent);
        Assert.Same(_rt.SceneLoader, SceneLoader.Of(_rt));
        // Both services are started during the load itself, the parent's first, without any Step.
        Assert.Equal(new[] { "project initialize", "scene initialize" }, _log);
    }

    [Fact]
    public void A_scene_without_a_context_builds_no_container()
    {
        InstallProject();
        _rt.Scenes.Register("Bare", _ => AddProbe("bare"));
        var scene = _rt.LoadSceneNow("Bare");
        Assert.Null(scene.Container);
        // The project installer is set, but its container is only built for a scene that has a
        // context.
        Assert.Null(_rt.ProjectContainer);
    }

    [Fact]
    public void Disposing_unloads_the_scene_then_destroys_loose_objects_then_disposes_the_project()
    {
        InstallProject();
        RegisterLevel("Level");
        _rt.LoadSceneNow("Level");
        // With no active scene, the new probe belongs to none. The level is then made active again
        // through one of its objects, so that disposing has a scene to unload.
        _rt.ActiveScene = null;
        AddProbe("loose");
        _rt.ActiveScene = _rt.AllObjects[0].Scene;
        _log.Clear();

        // The test class disposes the same Runtime again afterwards, so a second Dispose has to be
        // harmless.
        _rt.Dispose();

        Assert.Equal(new[] { "scene dispose", "Level object destroyed", "loose destroyed", "project dispose" }, _log);
    }
}
