/*
 * Adds injected references to the scene root; the mediator reaches the game manager and the game
 * view through them.
 */
using Shellstack.Engine.Injection;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Frame;

public sealed class GameScene : BaseGameScene
{
    [Inject] public HomeView HomeView { get; set; } = null!;
    [Inject] public GameView GameView { get; set; } = null!;
    [Inject] public GameManager GameManager { get; set; } = null!;
}
