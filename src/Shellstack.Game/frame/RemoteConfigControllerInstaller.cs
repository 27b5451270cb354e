/*
 * Binds RemoteConfigController under its interfaces as one shared instance, created without
 * waiting for a first request.
 */
using Shellstack.Engine.Injection;
using Shellstack.Game.State;

namespace Shellstack.Game.Frame;

public static class RemoteConfigControllerInstaller
{
    public static void Install(DiContainer container) => container.BindInterfacesTo<RemoteConfigController>().AsSingle().NonLazy();
}
