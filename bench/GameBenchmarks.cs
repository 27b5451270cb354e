using BenchmarkDotNet.Attributes;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Engine.Storage;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Game.State;

namespace Shellstack.Bench;

/// <summary>
/// The game's costs that matter on any machine, each on the real containers, scenes and content,
/// headless on the fixed clock: a tick of the busiest level, a level reload, a save of the
/// record, a frame with a popup's tweens running, and a build of the game scene's containers.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(BenchConfig))]
public class GameBenchmarks
{
    /// <summary>The shipped level with the most on the road (the longest layout).</summary>
    public const int BusiestLevel = 32;
    public const int TicksPerIteration = 600;

    private string _dataDir = "";
    private Runtime _runtime = null!;
    private IHyperCasualPreferencesManager _prefs = null!;
    private LaunchOptions _options = null!;

    private Runtime Start(bool autoplay, int level)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "shellstack-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        _options = new LaunchOptions
        {
            DataDirectory = _dataDir,
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
            Autoplay = autoplay,
            PlayingLevelIndex = level,
        };
        var rt = GameBootstrap.Start(_options, new FileKeyValueStore(_dataDir));
        for (int i = 0; i < 600 && rt.ActiveScene?.Name != SceneNames.GAME; i++) rt.Step();
        if (rt.ActiveScene?.Name != SceneNames.GAME) throw new InvalidOperationException("the game scene never loaded");
        _prefs = rt.ProjectContainer!.Resolve<IHyperCasualPreferencesManager>();
        return rt;
    }

    private void Stop()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    // ---- one tick of the busiest level ---------------------------------------------------------

    /// <summary>Level starts played through before measuring, so the tick's code has settled in its
    /// final, optimised form (the few warm-up iterations alone leave much of it half-compiled).</summary>
    public const int WarmUpRuns = 20;

    [GlobalSetup(Target = nameof(RunningTick))]
    public void SetUpRun()
    {
        _runtime = Start(autoplay: true, BusiestLevel);
        for (int run = 0; run < WarmUpRuns; run++)
        {
            RestartBusiestLevel();
            RunningTick();
        }
        // The runtime compiles hot code in its final form only after a spell with no new methods
        // and on a thread of its own, which a busy machine holds back: give it pauses to catch up,
        // playing between them. Stopping at the first run no faster than the last left some runs
        // measuring code that had not moved on yet, so every pause is taken.
        for (int round = 0; round < SettleRounds; round++)
        {
            Thread.Sleep(SettlePauseMs);
            RestartBusiestLevel();
            RunningTick();
        }
    }

    private const int SettleRounds = 12;
    private const int SettlePauseMs = 250;

    /// <summary>Each iteration starts the busiest level afresh and runs its first seconds of road.</summary>
    [IterationSetup(Target = nameof(RunningTick))]
    public void RestartBusiestLevel()
    {
        _prefs.LevelIndex = BusiestLevel;
        _runtime.LoadSceneNow(SceneNames.GAME);
        var manager = _runtime.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no game manager");
        for (int i = 0; i < 600 && manager.GameState != GameStates.Running; i++) _runtime.Step();
        if (manager.GameState != GameStates.Running) throw new InvalidOperationException("the bot never started the run");
        for (int i = 0; i < 30; i++) _runtime.Step();
    }

    [Benchmark(Description = "tick, busiest level", OperationsPerInvoke = TicksPerIteration)]
    [InvocationCount(1)]
    public void RunningTick()
    {
        for (int i = 0; i < TicksPerIteration; i++) _runtime.Step();
    }

    [GlobalCleanup(Target = nameof(RunningTick))]
    public void TearDownRun() => Stop();

    // ---- a level reload -------------------------------------------------------------------------

    [GlobalSetup(Target = nameof(LevelReload))]
    public void SetUpReload() => _runtime = Start(autoplay: false, BusiestLevel);

    [Benchmark(Description = "level reload (next level)")]
    public void LevelReload()
    {
        _runtime.LoadSceneNow(SceneNames.GAME);
        _runtime.Step();
    }

    [GlobalCleanup(Target = nameof(LevelReload))]
    public void TearDownReload() => Stop();

    // ---- one save of the record ----------------------------------------------------------------

    [GlobalSetup(Target = nameof(SaveRecord))]
    public void SetUpSave() => _runtime = Start(autoplay: false, 1);

    [Benchmark(Description = "save of the record")]
    public void SaveRecord() => _runtime.ProjectContainer!.Resolve<IPreferencesManager>().Save();

    [GlobalCleanup(Target = nameof(SaveRecord))]
    public void TearDownSave() => Stop();

    // ---- a frame with a popup and its tweens -----------------------------------------------------

    [GlobalSetup(Target = nameof(PopupFrame))]
    public void SetUpPopup()
    {
        _runtime = Start(autoplay: false, 2);
        _runtime.ActiveScene!.Container!.Resolve<SignalBus>().Fire(new LevelFinishedSignal { GainedCoins = 40 });
        // The popup's opening tweens are done; its pointer swings for ever.
        for (int i = 0; i < 240; i++) _runtime.Step();
    }

    [Benchmark(Description = "frame, result popup open")]
    public void PopupFrame() => _runtime.Step();

    [GlobalCleanup(Target = nameof(PopupFrame))]
    public void TearDownPopup() => Stop();

    // ---- a build of the game scene's containers --------------------------------------------------

    [GlobalSetup(Target = nameof(GameSceneContainerBuild))]
    public void SetUpContainers() => _runtime = Start(autoplay: false, 1);

    /// <summary>The game scene's container over the project's, every binding made and the non-lazy
    /// services created, as a scene load does before its objects are injected; then disposed.</summary>
    [Benchmark(Description = "game scene container build")]
    public void GameSceneContainerBuild()
    {
        var project = _runtime.ProjectContainer!;
        var scene = new DiContainer(project, SceneNames.GAME);
        scene.Bind<SignalBus>().FromInstance(new SignalBus(project.Resolve<SignalBus>()));
        var context = _runtime.FindObjectOfType<SceneContext>(includeInactive: true) ?? throw new InvalidOperationException("no scene context");
        foreach (var installer in context.Installers) installer.InstallBindings(scene);
        scene.ResolveNonLazy();
        scene.DisposePass();
    }

    [GlobalCleanup(Target = nameof(GameSceneContainerBuild))]
    public void TearDownContainers() => Stop();
}
