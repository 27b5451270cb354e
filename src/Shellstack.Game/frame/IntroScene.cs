/*
 * Adds nothing to BaseScene but a distinct type, which IntroSceneInstaller names as its scene.
 */
namespace Shellstack.Game.Frame;

public sealed class IntroScene : BaseScene
{
}
