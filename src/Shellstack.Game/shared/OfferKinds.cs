namespace Shellstack.Game.Shared;

/// <summary>Names of the rewarded offers and boosts in the run counts.</summary>
public static class OfferKinds
{
    public const string DoubleIncome = "doubleIncome";
    public const string Shield = "shield";
    public const string Ghost = "ghost";
    public const string Magnet = "magnet";
    public const string DoubleShell = "doubleShell";
    public const string ExtraShell = "extraShell";
    public const string ShellShape = "shellShape";
    public const string Trail = "trail";
    public const string TemporaryShell = "temporaryShell";
}
