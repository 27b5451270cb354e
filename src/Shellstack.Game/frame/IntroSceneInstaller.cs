/*
 * Ties IntroScene to IntroSceneMediator through the base installer; IntroSceneLayout fills in its
 * canvases and components.
 */
namespace Shellstack.Game.Frame;

public sealed class IntroSceneInstaller : BaseSceneInstaller<IntroScene, IntroSceneMediator>
{
}
