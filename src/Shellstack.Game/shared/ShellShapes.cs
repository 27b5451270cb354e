namespace Shellstack.Game.Shared;

/// <summary>The shapes a shell can take; stored in the save as these integers.</summary>
public enum ShellShapes
{
    Cube = 0,
    Heart = 1,
    Star = 2,
    Triangle = 3,
    Diamond = 4,
    Cylinder = 5,
}
