/*
 * Binds LevelLoaderSystem and hands it the values held in this component's public fields.
 * SignalBus must already be bound, because InstallBindings resolves it first to declare
 * LevelLoadedSignal.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Game.Flow;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Frame;

/// <summary>The game scene's second installer: the level loader and its tables.</summary>
public sealed class LevelLoaderSystemInstaller : MonoInstaller
{
    public int _playingLevelIndex = -1;
    public int _restartLevelIndex = 2;
    public SerializableDictionary<int, string> _levelPathsByIndex = new();

    public override void InstallBindings(DiContainer container)
    {
        container.Resolve<SignalBus>().DeclareSignal<LevelLoadedSignal>();
        container.BindInterfacesAndSelfTo<LevelLoaderSystem>().AsSingle().NonLazy();
        // WhenInjectedInto limits the table to the loader, so other classes cannot receive this
        // dictionary by its type.
        container.Bind<SerializableDictionary<int, string>>().FromInstance(_levelPathsByIndex).AsSingle().NonLazy().WhenInjectedInto<LevelLoaderSystem>();
        // Both settings are plain ints, so the ids are what tell them apart at injection.
        container.Bind<int>().WithId("_restartLevelIndex").FromInstance(_restartLevelIndex).WhenInjectedInto<LevelLoaderSystem>();
        container.Bind<int>().WithId("_playingLevelIndex").FromInstance(_playingLevelIndex).WhenInjectedInto<LevelLoaderSystem>();
    }
}
