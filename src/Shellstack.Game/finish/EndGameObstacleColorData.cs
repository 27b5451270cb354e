/*
 * Pairs a wall colour with two materials. The three values are stored as given at construction and
 * only read afterwards, so changing a pairing means building a new object, and the caller is
 * responsible for matching materials to colour.
 */
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Finish;

/// <summary>The two materials a wall of one colour wears.</summary>
public sealed class EndGameObstacleColorData
{
    private readonly EndGameObstacleColors endGameObstacleColors;
    private readonly Material firstMaterial;
    private readonly Material secondMaterial;

    public EndGameObstacleColorData(EndGameObstacleColors endGameObstacleColors, Material firstMaterial, Material secondMaterial)
    {
        this.endGameObstacleColors = endGameObstacleColors;
        this.firstMaterial = firstMaterial;
        this.secondMaterial = secondMaterial;
    }

    public EndGameObstacleColors EndGameObstacleColors => endGameObstacleColors;
    public Material FirstMaterial => firstMaterial;
    public Material SecondMaterial => secondMaterial;
}
