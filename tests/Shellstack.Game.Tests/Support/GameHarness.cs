/*
 * Runs the whole game in a test without a window. The constructor prepares a private data folder,
 * the launch options and a store, then starts the game; a test moves time on with Step or ToGame
 * and inspects the result through the containers. Nothing advances on its own between those calls.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Storage;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Support;

/// <summary>
/// The real game on a headless runtime: real project and scene containers, real scenes and
/// content, a temporary data folder, stepped on the fixed clock.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const int IntroFrames = 121;

    public GameHarness(Action<LaunchOptions>? configure = null, IKeyValueStore? store = null, string? remoteConfigJson = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "shellstack-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Options = new LaunchOptions
        {
            DataDirectory = DataDirectory,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
        };
        // Written before configure runs, so it lands at the path of the initial options, and the
        // callback can still change the file or point the options elsewhere.
        if (remoteConfigJson != null) File.WriteAllText(Options.RemoteConfigPath, remoteConfigJson);
        configure?.Invoke(Options);
        Store = store ?? new FileKeyValueStore(DataDirectory);
        Runtime = GameBootstrap.Start(Options, Store);
    }

    public string DataDirectory { get; }
    public LaunchOptions Options { get; }
    public IKeyValueStore Store { get; }
    public Runtime Runtime { get; }

    public DiContainer Project => Runtime.ProjectContainer!;
    /// <summary>
    /// Resolved afresh on each use, so it follows scene changes; it needs an active scene.
    /// </summary>
    public DiContainer SceneContainer => Runtime.ActiveScene!.Container!;
    public IHyperCasualPreferencesManager Prefs => Project.Resolve<IHyperCasualPreferencesManager>();
    /// <summary>
    /// Empty while no scene is active, which lets ToGame compare names from the first step.
    /// </summary>
    public string SceneName => Runtime.ActiveScene?.Name ?? "";
    public T Scene<T>() => SceneContainer.Resolve<T>();
    public T Find<T>() where T : class => Runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>Steps until the game scene has loaded (through the intro).</summary>
    public GameHarness ToGame()
    {
        // The limit of 400 steps turns a scene that never loads into an exception instead of an
        // endless loop.
        for (int i = 0; i < 400 && SceneName != SceneNames.GAME; i++) Runtime.Step();
        if (SceneName != SceneNames.GAME) throw new InvalidOperationException("the game scene never loaded");
        return this;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // The runtime is disposed first. A folder that cannot be deleted because of an IOException
        // is left behind and does not fail the test.
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
