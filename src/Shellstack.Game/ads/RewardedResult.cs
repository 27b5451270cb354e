namespace Shellstack.Game.Ads;

/// <summary>How a rewarded advertisement ended. Offers grant their reward only on <see cref="Finished"/>.</summary>
public enum RewardedResult
{
    /// <summary>No advertisement could be shown.</summary>
    Failed = 0,
    /// <summary>The player closed it before the end.</summary>
    Skipped = 1,
    /// <summary>Watched to the end.</summary>
    Finished = 2,
}
