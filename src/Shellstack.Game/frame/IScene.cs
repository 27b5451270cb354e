/*
 * Exposes the scene's popup controller, through which views such as HomeView open popups by name.
 */
namespace Shellstack.Game.Frame;

public interface IScene
{
    PopupController PopupController { get; }
}
