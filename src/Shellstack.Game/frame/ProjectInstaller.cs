/*
 * Registers the run-long services in the project container: the host's options and store first,
 * then the signal bus, managers, ads and reporting, and last the object templates and materials.
 * Options and store come through the constructor, while templates and materials are properties
 * that the host sets before calling InstallBindings. Several bindings are factories that read the
 * options when they run. Order counts, as the scene signals are declared before SceneManager,
 * which fires them, is bound.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Signals;
using Shellstack.Engine.Storage;
using Shellstack.Game.Analytics;
using Shellstack.Game.Debug;
using Shellstack.Game.Flow;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

/// <summary>The services that live for the whole run, created in this order.</summary>
public sealed class ProjectInstaller
{
    private readonly LaunchOptions _options;
    private readonly IKeyValueStore _store;

    public ProjectInstaller(LaunchOptions options, IKeyValueStore store)
    {
        _options = options;
        _store = store;
    }

    /// <summary>
    /// The four templates are optional: one left null is simply not bound.
    /// </summary>
    public ObjectTemplate? platform { get; set; }
    public ObjectTemplate? environmentBuild { get; set; }
    public ObjectTemplate? collectible { get; set; }
    public ObjectTemplate? obstacle { get; set; }
    /// <summary>
    /// Filled with the default materials on construction; a host that wants other ones replaces the
    /// list before InstallBindings.
    /// </summary>
    public List<Material> gameMaterialList { get; set; } = GameMaterials.CreateGameMaterialList();

    /// <summary>The record's claim on the disk, shared with the logs (the file store's, when it has one).</summary>
    private StorageBudget? Budget => (_store as FileKeyValueStore)?.Budget;

    /// <summary>
    /// Reads the template and material properties once, so assigning another object to them
    /// afterwards does not reach the container.
    /// </summary>
    public void InstallBindings(DiContainer container)
    {
        // What this desktop host supplies in place of device services.
        container.Bind<LaunchOptions>().FromInstance(_options);
        container.Bind<IKeyValueStore>().FromInstance(_store);
        // Bound only when the options carry a clock, so a consumer must cope with there being no
        // such binding.
        if (_options.WallClock != null) container.Bind<Func<DateTime>>().FromInstance(_options.WallClock);
        // One registration for both types, so offers counted through IOfferCounter land in the
        // same RunStats that others read.
        container.Bind(typeof(RunStats), typeof(IOfferCounter)).To<RunStats>().AsSingle();
        // Bytes in the options win over the file, and the path is still passed along with them.
        // Without bytes the source gets the path alone, and a missing file is worth a warning only
        // if RemoteConfigFile was set explicitly.
        container.Bind<RemoteConfigSource>().FromMethod(_ => _options.RemoteConfigBytes is { } bytes
            ? RemoteConfigSource.FromBytes(bytes, _options.RemoteConfigPath)
            : new RemoteConfigSource(_options.RemoteConfigPath, warnIfMissing: _options.RemoteConfigFile != null)).AsSingle();

        container.Bind<SignalBus>().FromInstance(new SignalBus());
        container.BindInterfacesTo<ConfigManager>().AsSingle().NonLazy();
        // Resolves the instance bound just above, so the signals are declared on the same bus that
        // SceneManager receives.
        var bus = container.Resolve<SignalBus>();
        bus.DeclareSignal<SceneLoadSignal>(optionalSubscriber: true);
        bus.DeclareSignal<SceneUnloadSignal>(optionalSubscriber: true);
        container.BindInterfacesTo<SceneManager>().AsSingle().NonLazy();
        container.BindInterfacesTo<ThreadManager>().AsSingle().NonLazy();
        container.BindInterfacesTo<PreferencesManager>().AsSingle().NonLazy();
        // The desktop player's own settings: a record of their own, never the saved game's.
        container.Bind<DesktopSettings>().FromMethod(_ => new DesktopSettings(_store, _options.WallClock)).AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<VibrationManager>().AsSingle().NonLazy();
        container.Bind<IDebugManager>().To<DebugManager>().AsSingle().NonLazy();
        container.BindInterfacesTo<LogManager>().AsCached().NonLazy();
        // Budget is null unless the store is a FileKeyValueStore. With one, this manager,
        // AdjustManager and ControllerFirebase all draw on the store's own budget.
        container.BindInterfacesTo<AnalyticsManager>().FromMethod(_ => new AnalyticsManager(_options.DataDirectory, Budget)).AsCached().NonLazy();
        container.BindInterfacesTo<AdjustManager>().FromMethod(_ => new AdjustManager(_options.DataDirectory, null, Budget)).AsCached().NonLazy();

        Ads.AdsInstaller.InstallProject(container, _options.AdsMode, _options.Seed);
        // After the ad network, whose impressions it reports.
        container.Bind<ControllerFirebase>().FromMethod(c => new ControllerFirebase(_options.DataDirectory,
            c.Resolve<IAdImpressionSource>(), c.Resolve<IHyperCasualPreferencesManager>(), Budget)).AsSingle().NonLazy();

        // All four share the type ObjectTemplate, so the id is what tells them apart; a changed id
        // must change at the places that ask for it too.
        BindTemplate(container, "platform", platform);
        BindTemplate(container, "environmentBuild", environmentBuild);
        BindTemplate(container, "collectible", collectible);
        BindTemplate(container, "obstacle", obstacle);
        container.Bind<List<Material>>().WithId("gameMaterials").FromInstance(gameMaterialList).AsCached().NonLazy();
    }

    private static void BindTemplate(DiContainer container, string id, ObjectTemplate? template)
    {
        if (template != null) container.Bind<ObjectTemplate>().WithId(id).FromInstance(template).AsCached().NonLazy();
    }
}
