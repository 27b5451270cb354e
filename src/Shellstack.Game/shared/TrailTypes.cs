namespace Shellstack.Game.Shared;

/// <summary>The trail effects behind the character; stored in the save as these integers.</summary>
public enum TrailTypes
{
    Default = 0,
    Checker = 1,
    Diamond = 2,
    Lightning = 3,
    Polka = 4,
    Rainbow = 5,
    Striped = 6,
}
