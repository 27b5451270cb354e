/*
 * Start creates a runtime from the seed, configures it and loads the intro at once, while
 * Configure does the registration alone. Registration has to come before the first scene load,
 * because scenes are built by the functions registered here. Loaders, scenes and the project
 * installer belong to one runtime, but the templates are registered once for the process.
 */
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Frame;

/// <summary>Builds a runtime with the game's scenes, content and services, and opens the intro.</summary>
public static class GameBootstrap
{
    private static readonly object TemplatesGate = new();
    private static bool _templatesRegistered;

    public static Runtime Start(LaunchOptions options, IKeyValueStore? store = null)
    {
        var rt = new Runtime(options.Seed);
        // A store passed by the caller replaces the file store, and then nothing is opened in the
        // data directory here.
        Configure(rt, options, store ?? new FileKeyValueStore(options.DataDirectory, new StorageBudget()));
        rt.LoadSceneNow(SceneNames.INTRO);
        return rt;
    }

    /// <summary>Registers everything the game needs on a runtime without opening a scene.</summary>
    public static void Configure(Runtime rt, LaunchOptions options, IKeyValueStore store)
    {
        rt.Resources.ContentRoot = options.ContentDirectory;
        rt.Resources.RegisterLoader<Level>(LevelLayoutReader.Read);
        RegisterTemplates();
        Economy.PopupTemplates.Register(rt);
        rt.Scenes.Register(SceneNames.INTRO, IntroSceneLayout.Build);
        rt.Scenes.Register(SceneNames.GAME, scene => GameSceneLayout.Build(scene, options));
        var installer = new ProjectInstaller(options, store);
        rt.ProjectInstaller = installer.InstallBindings;
        if (options.Autoplay) new Debug.AutoplayBot { Reckless = options.AutoplayReckless }.Attach(rt);
    }

    public static void RegisterTemplates()
    {
        lock (TemplatesGate)
        {
            // The flag is set only after the last Register call returns. If one throws, the flag
            // stays false and the next call begins again from the first.
            if (_templatesRegistered) return;
            RoadPieceEntity.Register();
            ReplaceArea.Register();
            LensTemplate.Register();
            Collectibles.CollectibleTemplates.Register();
            Finish.FinishTemplates.Register();
            Obstacles.ObstacleTemplates.Register();
            Obstacles.PlatformTemplates.Register();
            Stack.EnemyTemplates.Register();
            _templatesRegistered = true;
        }
    }
}
