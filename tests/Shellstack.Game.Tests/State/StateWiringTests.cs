/*
 * Rebuilds the containers in miniature to check lifetimes: the configuration source and the
 * preferences live in the project container, while each scene gets its own RemoteConfigController
 * that draws on the shared source. A change to these bindings that gave scenes their own source
 * would make the second scene see the rewritten file.
 */
using Shellstack.Engine.Injection;
using Shellstack.Engine.Storage;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

public sealed class StateWiringTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "state-wiring-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void One_source_and_one_record_serve_every_scene()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "remote-config.json"), "{\"interstitialLevel\":6}");
        var project = new DiContainer(null, "Project");
        project.Bind<LaunchOptions>().FromInstance(new LaunchOptions { DataDirectory = _folder });
        project.Bind<IKeyValueStore>().FromInstance(new FileKeyValueStore(_folder));
        project.Bind<RemoteConfigSource>().AsSingle().NonLazy();
        project.BindInterfacesTo<PreferencesManager>().AsSingle().NonLazy();
        // Creates the NonLazy singletons now, so the configuration file has to be on disk before
        // this call.
        project.ResolveNonLazy();

        IRemoteConfigController SceneRemote()
        {
            // A child of the project container, so what it does not bind itself, such as
            // RemoteConfigSource, is resolved from the parent.
            var scene = new DiContainer(project, "Game");
            scene.BindInterfacesTo<RemoteConfigController>().AsSingle().NonLazy();
            return scene.Resolve<IRemoteConfigController>();
        }

        Assert.Equal(6, SceneRemote().GetInt("interstitialLevel", 3));
        // The file is read once per run: a later scene still sees the values read at start.
        File.WriteAllText(Path.Combine(_folder, "remote-config.json"), "{\"interstitialLevel\":9}");
        Assert.Equal(6, SceneRemote().GetInt("interstitialLevel", 3));
        Assert.Same(project.Resolve<IPreferencesManager>(), project.Resolve<IHyperCasualPreferencesManager>());
        // No preference was set, so the file comes from building the manager.
        Assert.True(File.Exists(Path.Combine(_folder, "PreferencesData.json")));
    }
}
