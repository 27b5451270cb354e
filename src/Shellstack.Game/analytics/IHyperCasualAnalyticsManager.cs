/*
 * Defines the reports that game code can make about levels, buttons, rewarded popups and coins,
 * independent of where they end up. No operation returns a result, so a caller cannot learn
 * whether an event was recorded. AnalyticsManagerExtension loops over an array of sinks for the
 * level and basic coin operations; an exception from one sink ends that loop, and the sinks after
 * it miss the event. No member has a default body, so adding one means changing each implementing
 * class.
 */
namespace Shellstack.Game.Analytics;

/// <summary>
/// An analytics sink. Every operation takes the level number as <c>levelName</c>. Reporters are
/// given every bound sink and call the same operation on each in turn.
/// </summary>
public interface IHyperCasualAnalyticsManager
{
    /// <summary>Level loaded; the publisher's sink sends nothing, the attribution sink reports milestones.</summary>
    void SendLevelLoadedEvent(int levelName);
    void SendLevelStartedEvent(int levelName);
    /// <summary>
    /// Carries no coins; those are reported separately through SendTransactionEvent.
    /// </summary>
    void SendLevelFinishedEvent(int levelName);
    void SendLevelFailedEvent(int levelName);
    /// <summary>
    /// This and the next operation report button clicks; SendRewardedShell and
    /// SendRewardedStartIncome are separate events, which AnalyticsManager logs under different
    /// names.
    /// </summary>
    void ShellButtonClickedEvent(int levelName);
    void SendIncomeButtonClickedEvent(int levelName);
    void SendSmashWallEvent(int levelName);
    void SendJumpEvent(int levelName);
    /// <summary>
    /// Has no amounts: the coins of a claim go through SendClaimTransactionEvent.
    /// </summary>
    void SendRewardedStartClaim(int levelName);
    void SendRewardedStartIncome(int levelName);
    void SendRewardedShell(int levelName);
    /// <summary>Coins of a watched multiplier claim: balance after, amount, multiplier.</summary>
    void SendClaimTransactionEvent(int levelName, int totalCoin, int earnedCoin, int mult);
    /// <summary>Coins of a won level: balance after, amount.</summary>
    void SendTransactionEvent(int levelName, int totalCoin, int earnedCoin);
    /// <summary>Coins of a lost level: balance after, amount.</summary>
    void SendFailTransactionEvent(int levelName, int totalCoin, int earnedCoin);
    // Rewarded popups: per family Offer, Reject, Accept, Claim, Fail, Skip.
    void SendShellPopupOfferEvent(int levelName);
    /// <summary>
    /// The six steps of a family are independent calls, and the interface carries no popup
    /// identity, so a sink can relate them only by family, level and order of arrival.
    /// </summary>
    void SendShellPopupRejectEvent(int levelName);
    void SendShellPopupAcceptEvent(int levelName);
    void SendShellPopupClaimEvent(int levelName);
    void SendShellPopupFailEvent(int levelName);
    void SendShellPopupSkipEvent(int levelName);
    void SendIncomePopupOfferEvent(int levelName);
    void SendIncomePopupRejectEvent(int levelName);
    void SendIncomePopupAcceptEvent(int levelName);
    void SendIncomePopupClaimEvent(int levelName);
    void SendIncomePopupFailEvent(int levelName);
    void SendIncomePopupSkipEvent(int levelName);
    void SendShapePopupOfferEvent(int levelName);
    void SendShapePopupRejectEvent(int levelName);
    void SendShapePopupAcceptEvent(int levelName);
    void SendShapePopupClaimEvent(int levelName);
    void SendShapePopupFailEvent(int levelName);
    void SendShapePopupSkipEvent(int levelName);
    void SendTrailPopupOfferEvent(int levelName);
    void SendTrailPopupRejectEvent(int levelName);
    void SendTrailPopupAcceptEvent(int levelName);
    void SendTrailPopupClaimEvent(int levelName);
    void SendTrailPopupFailEvent(int levelName);
    void SendTrailPopupSkipEvent(int levelName);
    /// <summary>
    /// A family apart from the Shell popups above; AnalyticsManager gives the two different key
    /// prefixes.
    /// </summary>
    void SendExtraShellPopupOfferEvent(int levelName);
    void SendExtraShellPopupRejectEvent(int levelName);
    void SendExtraShellPopupAcceptEvent(int levelName);
    void SendExtraShellPopupClaimEvent(int levelName);
    void SendExtraShellPopupFailEvent(int levelName);
    void SendExtraShellPopupSkipEvent(int levelName);
    void SendMagnetPopupOfferEvent(int levelName);
    void SendMagnetPopupRejectEvent(int levelName);
    void SendMagnetPopupAcceptEvent(int levelName);
    void SendMagnetPopupClaimEvent(int levelName);
    void SendMagnetPopupFailEvent(int levelName);
    void SendMagnetPopupSkipEvent(int levelName);
    void SendShieldPopupOfferEvent(int levelName);
    void SendShieldPopupRejectEvent(int levelName);
    void SendShieldPopupAcceptEvent(int levelName);
    void SendShieldPopupClaimEvent(int levelName);
    void SendShieldPopupFailEvent(int levelName);
    void SendShieldPopupSkipEvent(int levelName);
    void SendGhostPopupOfferEvent(int levelName);
    void SendGhostPopupRejectEvent(int levelName);
    void SendGhostPopupAcceptEvent(int levelName);
    void SendGhostPopupClaimEvent(int levelName);
    void SendGhostPopupFailEvent(int levelName);
    void SendGhostPopupSkipEvent(int levelName);
    /// <summary>
    /// Follows the same six steps as the popups, though its names say Button.
    /// </summary>
    void SendTemporaryShellButtonOfferEvent(int levelName);
    void SendTemporaryShellButtonRejectEvent(int levelName);
    void SendTemporaryShellButtonAcceptEvent(int levelName);
    void SendTemporaryShellButtonClaimEvent(int levelName);
    void SendTemporaryShellButtonFailEvent(int levelName);
    void SendTemporaryShellButtonSkipEvent(int levelName);
}
