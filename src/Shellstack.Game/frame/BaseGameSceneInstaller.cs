/*
 * Binds the camera in _mainCamera under the id "MainCamera", for injection into TScene only; the
 * field must be set before InstallBindings runs.
 */
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Frame;

public abstract class BaseGameSceneInstaller<TScene, TMediator> : BaseSceneInstaller<TScene, TMediator>
    where TScene : BaseGameScene
    where TMediator : BaseSceneMediator
{
    public Camera _mainCamera = null!;

    public override void InstallBindings(DiContainer container)
    {
        base.InstallBindings(container);
        container.Bind<Camera>().WithId("MainCamera").FromInstance(_mainCamera).AsSingle().WhenInjectedInto<TScene>();
    }
}
