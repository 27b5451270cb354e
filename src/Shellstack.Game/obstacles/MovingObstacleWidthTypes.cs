/*
 * Sets a rail wall's width type; level files give it by name.
 */
namespace Shellstack.Game.Obstacles;

public enum MovingObstacleWidthTypes
{
    Full = 0,
    Half = 1,
}
