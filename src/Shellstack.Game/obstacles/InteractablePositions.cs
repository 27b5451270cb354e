/*
 * Left, Middle and Right place a half-width moving wall; Up makes it move vertically.
 */
namespace Shellstack.Game.Obstacles;

public enum InteractablePositions
{
    Left = 0,
    Middle = 1,
    Right = 2,
    Up = 3,
}
