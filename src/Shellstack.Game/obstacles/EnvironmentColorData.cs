using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Obstacles;

/// <summary>One look of the backdrop: the upper colour, the middle picture and the lower colour.</summary>
public sealed class EnvironmentColorData
{
    public Color upperColor;
    public Sprite? middleColor;
    public Color lowerColor;

    public EnvironmentColorData(Color upper, Sprite? middle, Color lower)
    {
        upperColor = upper;
        middleColor = middle;
        lowerColor = lower;
    }

    public Color UpperColor => upperColor;
    public Sprite? MiddleColor => middleColor;
    public Color LowerColor => lowerColor;
}
