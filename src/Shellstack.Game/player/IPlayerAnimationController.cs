using Shellstack.Engine;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Player;

/// <summary>What the special moves need of the player: the forward run switch and the transforms they move.</summary>
public interface IPlayerAnimationController
{
    void StartVerticalMovement();
    void StopVerticalMovement();
    StackController StackController { get; }
    Transform StackTransform { get; }
    Transform PlayerTransform { get; }
}
