namespace Shellstack.Game.Analytics;

/// <summary>Build configuration of the attribution sink: the event token of each level milestone
/// (six lower-case letters or digits, issued by the attribution service).</summary>
public sealed class AdjustSettings
{
    public string Level10 { get; set; } = "lvl010";
    public string Level20 { get; set; } = "lvl020";
    public string Level30 { get; set; } = "lvl030";
    public string Level40 { get; set; } = "lvl040";
    public string Level50 { get; set; } = "lvl050";
}
