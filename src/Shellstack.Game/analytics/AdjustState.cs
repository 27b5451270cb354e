namespace Shellstack.Game.Analytics;

/// <summary>How far the attribution milestones have been reported in this run.</summary>
public enum AdjustState
{
    START = 0,
    FIRST_SEND = 1,
    SECOND_SEND = 2,
    THIRD_SEND = 3,
    FOURTH_SEND = 4,
    FIFTH_SEND = 5,
}
