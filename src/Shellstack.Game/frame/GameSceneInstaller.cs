/*
 * Adds the game's signals to the base scene bindings and routes them to the mediator, the ad
 * manager and the game manager. The handlers are small lambdas that call a method on the resolved
 * target. The signal bus must already be bound when this runs, since it is resolved here to
 * declare the signals.
 */
using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Game.Ads;
using Shellstack.Game.Flow;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

public sealed class GameSceneInstaller : BaseGameSceneInstaller<GameScene, GameSceneMediator>
{
    public override void InstallBindings(DiContainer container)
    {
        RemoteConfigControllerInstaller.Install(container);
        base.InstallBindings(container);
        var bus = container.Resolve<SignalBus>();
        bus.DeclareSignal<LevelFinishedSignal>();
        bus.DeclareSignal<NextLevelSignal>();
        bus.DeclareSignal<LevelFailedSignal>();
        bus.DeclareSignal<OnPlayerTriggerShellShapeChangerLensSignal>();
        container.BindSignal<LevelLoadedSignal>().ToMethod<GameSceneMediator>((m, _) => m.OnLevelLoaded());
        container.BindSignal<LevelFailedSignal>().ToMethod<GameSceneMediator>((m, s) => m.OnLevelFail(s));
        container.BindSignal<LevelFinishedSignal>().ToMethod<GameSceneMediator>((m, s) => m.OnLevelSucceed(s));
        // After the mediator's handlers: the ad service sees the saved level already advanced.
        container.BindSignal<NextLevelSignal>().ToMethod<AdManager>((a, s) => a.OnNextLevel(s));
        // On a win the mediator's OnLevelSucceed, bound above, raises the saved level index.
        // Moving this line above that binding would change the level number the ad manager finds.
        container.BindSignal<LevelFinishedSignal>().ToMethod<AdManager>((a, s) => a.OnNextLevel(s));
        // A loss takes the same route, but OnLevelFail leaves the saved level index as it was.
        container.BindSignal<LevelFailedSignal>().ToMethod<AdManager>((a, s) => a.OnNextLevel(s));
        container.BindSignal<OnPlayerTriggerShellShapeChangerLensSignal>().ToMethod<GameManager>((g, s) => g.OnPlayerTriggerShellShapeChangerLens(s));
    }
}
