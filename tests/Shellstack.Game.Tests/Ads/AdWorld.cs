using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Engine.Storage;
using Shellstack.Game.Ads;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Ads;

/// <summary>
/// A small game world for the ad service: a project container with the saved record (in memory),
/// a recording scene manager and the ad network, and a "Game" scene holding the
/// <see cref="AdManager"/>, the remote configuration and the three signals it handles.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public static readonly (string, LoadSceneMode) GameLoad = (SceneNames.GAME, LoadSceneMode.Single);

    private readonly string _remoteJson;

    /// <param name="reload">When true a requested scene load really happens (at the end of the frame).</param>
    /// <param name="stepFirstFrame">When false the scene is loaded but its first frame has not run.</param>
    public AdWorld(string mode = "always", string remoteJson = "{}", IAdNetwork? network = null,
        bool reload = false, bool stepFirstFrame = true, AdSettings? settings = null, ulong seed = 7)
    {
        _remoteJson = remoteJson;
        Runtime = new Runtime(seed);
        SceneManager = new RecordingSceneManager(Runtime) { Reload = reload };
        Prefs = new PreferencesManager(new MemoryKeyValueStore());
        Runtime.ProjectInstaller = c =>
        {
            c.Bind<SignalBus>().FromInstance(new SignalBus());
            c.Bind<ISceneManager>().FromInstance(SceneManager);
            c.Bind<IHyperCasualPreferencesManager>().FromInstance(Prefs);
            if (network == null)
            {
                AdsInstaller.InstallProject(c, mode, seed, settings);
            }
            else
            {
                c.Bind<IAdNetwork>().FromInstance(network);
                if (settings != null) c.Bind<AdSettings>().FromInstance(settings);
            }
        };
        Runtime.Scenes.Register(SceneNames.GAME, BuildScene);
        Runtime.LoadSceneNow(SceneNames.GAME);
        if (stepFirstFrame) Runtime.Step();
    }

    public Runtime Runtime { get; }
    public RecordingSceneManager SceneManager { get; }
    public PreferencesManager Prefs { get; }

    public List<(string, LoadSceneMode)> SceneLoads => SceneManager.Loads;
    /// <summary>The current level's ad service.</summary>
    public AdManager Ads => Runtime.FindObjectOfType<AdManager>() ?? throw new InvalidOperationException("no AdManager");
    public SimulatedAdNetwork Network => Runtime.ProjectContainer!.Resolve<SimulatedAdNetwork>();

    public void Fire<T>(T signal) where T : class => Runtime.ActiveScene!.Container!.Resolve<SignalBus>().Fire(signal);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>Runs whole frames for about <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / GameClock.FixedStep));

    public List<string> InfoLogsSince(int mark)
    {
        var list = new List<string>();
        var records = Runtime.LogRecords;
        for (int i = mark; i < records.Count; i++)
            if (records[i].Level == LogLevel.Info) list.Add(records[i].Message);
        return list;
    }

    private void BuildScene(Scene scene)
    {
        var root = new GameObject("SceneContext");
        var context = root.AddComponent<SceneContext>();
        var installer = root.AddComponent<AdTestInstaller>();
        installer.RemoteJson = _remoteJson;
        installer.AdManager = AdManagerFactory.Create(null);
        context.Installers.Add(installer);
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>The game scene's bindings that the ad service needs, as the game's installer makes them.</summary>
internal sealed class AdTestInstaller : MonoInstaller
{
    public string RemoteJson = "{}";
    public AdManager AdManager = null!;

    public override void InstallBindings(DiContainer container)
    {
        container.Bind<IRemoteConfigController>().FromInstance(new RemoteConfigController(RemoteConfigSource.FromJson(RemoteJson)));
        container.Bind<AdManager>().FromInstance(AdManager);
        var bus = container.Resolve<SignalBus>();
        bus.DeclareSignal<LevelFinishedSignal>();
        bus.DeclareSignal<NextLevelSignal>();
        bus.DeclareSignal<LevelFailedSignal>();
        container.BindSignal<NextLevelSignal>().ToMethod<AdManager>((a, s) => a.OnNextLevel(s));
        container.BindSignal<LevelFinishedSignal>().ToMethod<AdManager>((a, s) => a.OnNextLevel(s));
        container.BindSignal<LevelFailedSignal>().ToMethod<AdManager>((a, s) => a.OnNextLevel(s));
    }
}

/// <summary>Records scene loads; loads for real when asked to.</summary>
internal sealed class RecordingSceneManager : ISceneManager
{
    private readonly Runtime _runtime;

    public RecordingSceneManager(Runtime runtime) => _runtime = runtime;

    public bool Reload { get; set; }
    public List<(string, LoadSceneMode)> Loads { get; } = new();

    public void LoadScene(string name, LoadSceneMode mode, Action<DiContainer>? extraBindings = null)
    {
        Loads.Add((name, mode));
        if (Reload) _runtime.LoadScene(name, mode, extraBindings);
    }

    public void LoadSceneAsync(string name, LoadSceneMode mode, Action<DiContainer>? extraBindings = null) =>
        throw new InvalidOperationException("the game never loads in the background");

    public void UnloadActiveScene() => throw new InvalidOperationException("the game never unloads the active scene");
}
