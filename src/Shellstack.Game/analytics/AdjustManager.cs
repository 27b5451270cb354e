/*
 * Writes a JSON line through its sink when a loaded level is the milestone that the current state
 * is waiting for. The constructor checks the five tokens and then creates the sink; after that
 * SendLevelLoadedEvent picks the milestone and Track writes it and moves the state on. The state
 * is held in memory by the instance, so a new instance begins again at the first milestone. The
 * remaining event methods are empty, and Dispose releases the sink.
 */
using System.Text.RegularExpressions;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Analytics;

/// <summary>
/// The attribution sink. It reports only the level milestones 10, 20, 30, 40 and 50, in that
/// order and each at most once per run, when a level is loaded; every other operation does
/// nothing. Each milestone is one JSON line in <c>analytics/AdjustManager.jsonl</c> of the data folder.
/// </summary>
public sealed partial class AdjustManager : IHyperCasualAnalyticsManager, IInitializable, IDisposable
{
    public const string TrackOp = "adjust_track";

    /// <summary>
    /// Created by the constructor and owned by this instance, which disposes it in Dispose.
    /// </summary>
    private readonly JsonLineSink _sink;
    /// <summary>
    /// Marks the last milestone written, and so which one may go out next. Track alone moves it,
    /// one step at a time from START to FIFTH_SEND, after which no case in SendLevelLoadedEvent
    /// matches any more.
    /// </summary>
    private AdjustState _adjustState = AdjustState.START;

    /// <param name="dataFolder">The data folder; the log goes to its analytics folder.</param>
    /// <param name="settings">The milestone event tokens; the built-in ones when absent.</param>
    public AdjustManager(string dataFolder, AdjustSettings? settings = null, Engine.Storage.StorageBudget? budget = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        settings ??= new AdjustSettings();
        // Tokens are checked here and not when a milestone is reached, so a malformed setting
        // stops construction at once instead of surfacing at level 10 or later.
        Level10 = CheckToken(settings.Level10, nameof(AdjustSettings.Level10));
        Level20 = CheckToken(settings.Level20, nameof(AdjustSettings.Level20));
        Level30 = CheckToken(settings.Level30, nameof(AdjustSettings.Level30));
        Level40 = CheckToken(settings.Level40, nameof(AdjustSettings.Level40));
        Level50 = CheckToken(settings.Level50, nameof(AdjustSettings.Level50));
        // The sink comes last, so a rejected folder or token throws before there is anything to
        // dispose.
        _sink = new JsonLineSink(Path.Combine(dataFolder, "analytics", "AdjustManager.jsonl"), budget);
    }

    /// <summary>Logs into the data folder of this run.</summary>
    [Inject]
    public AdjustManager(LaunchOptions options, AdjustSettings? settings = null) : this(options.DataDirectory, settings) { }

    public string Level10 { get; }
    public string Level20 { get; }
    public string Level30 { get; }
    public string Level40 { get; }
    public string Level50 { get; }

    public AdjustState State => _adjustState;

    /// <summary>The file the milestones go to.</summary>
    public string LogPath => _sink.FilePath;

    /// <summary>
    /// The constructor has already done the set-up; this only satisfies IInitializable.
    /// </summary>
    public void Initialize() { }

    /// <summary>
    /// Matches the exact level number together with the state, and lets anything else pass
    /// silently. Loading 10, 20, 20, 40 writes two lines: the second 20 finds SECOND_SEND instead
    /// of FIRST_SEND, and 40 needs THIRD_SEND, which only level 30 gives. A run that starts at
    /// level 20 therefore writes nothing until level 10 is loaded.
    /// </summary>
    public void SendLevelLoadedEvent(int levelName)
    {
        // Each milestone needs the one before it in this run, so they go out in order, once each.
        switch (levelName)
        {
            case 10 when _adjustState == AdjustState.START: Track(Level10, levelName, AdjustState.FIRST_SEND); break;
            case 20 when _adjustState == AdjustState.FIRST_SEND: Track(Level20, levelName, AdjustState.SECOND_SEND); break;
            case 30 when _adjustState == AdjustState.SECOND_SEND: Track(Level30, levelName, AdjustState.THIRD_SEND); break;
            case 40 when _adjustState == AdjustState.THIRD_SEND: Track(Level40, levelName, AdjustState.FOURTH_SEND); break;
            case 50 when _adjustState == AdjustState.FOURTH_SEND: Track(Level50, levelName, AdjustState.FIFTH_SEND); break;
        }
    }

    /// <summary>
    /// BeginLine and EndLine must stay paired, with the token written between them. The state moves
    /// only after the line has ended, so if the sink throws, the milestone stays open and a later
    /// load of the same level tries it again.
    /// </summary>
    private void Track(string token, int level, AdjustState next)
    {
        _sink.BeginLine(TrackOp, level).WriteString("token", token);
        _sink.EndLine();
        _adjustState = next;
    }

    /// <summary>
    /// Returns the token unchanged or throws, naming the setting at fault. "abc123" passes, while
    /// "ABC123" and "abc12" are refused. The null test comes first because IsMatch itself throws on
    /// null.
    /// </summary>
    private static string CheckToken(string token, string name)
    {
        if (token == null || !TokenPattern().IsMatch(token))
            throw new ArgumentException($"attribution token {name} must be six lower-case letters or digits, not \"{token}\"");
        return token;
    }

    /// <summary>
    /// The regex source generator supplies the body at build time, which is why both this method
    /// and the class are partial.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]{6}$")]
    private static partial Regex TokenPattern();

    // Everything else is reported by the publisher sink only.
    public void SendLevelStartedEvent(int levelName) { }
    /// <summary>
    /// These bodies are empty because the interface demands the methods. None of them touches the
    /// state, so starting, finishing or failing level 10 does not count as its milestone; only
    /// loading it does.
    /// </summary>
    public void SendLevelFinishedEvent(int levelName) { }
    public void SendLevelFailedEvent(int levelName) { }
    public void ShellButtonClickedEvent(int levelName) { }
    public void SendIncomeButtonClickedEvent(int levelName) { }
    public void SendSmashWallEvent(int levelName) { }
    public void SendJumpEvent(int levelName) { }
    public void SendRewardedStartClaim(int levelName) { }
    public void SendRewardedStartIncome(int levelName) { }
    public void SendRewardedShell(int levelName) { }
    public void SendClaimTransactionEvent(int levelName, int totalCoin, int earnedCoin, int mult) { }
    public void SendTransactionEvent(int levelName, int totalCoin, int earnedCoin) { }
    public void SendFailTransactionEvent(int levelName, int totalCoin, int earnedCoin) { }
    public void SendShellPopupOfferEvent(int levelName) { }
    public void SendShellPopupRejectEvent(int levelName) { }
    public void SendShellPopupAcceptEvent(int levelName) { }
    public void SendShellPopupClaimEvent(int levelName) { }
    public void SendShellPopupFailEvent(int levelName) { }
    public void SendShellPopupSkipEvent(int levelName) { }
    public void SendIncomePopupOfferEvent(int levelName) { }
    public void SendIncomePopupRejectEvent(int levelName) { }
    public void SendIncomePopupAcceptEvent(int levelName) { }
    public void SendIncomePopupClaimEvent(int levelName) { }
    public void SendIncomePopupFailEvent(int levelName) { }
    public void SendIncomePopupSkipEvent(int levelName) { }
    public void SendShapePopupOfferEvent(int levelName) { }
    public void SendShapePopupRejectEvent(int levelName) { }
    public void SendShapePopupAcceptEvent(int levelName) { }
    public void SendShapePopupClaimEvent(int levelName) { }
    public void SendShapePopupFailEvent(int levelName) { }
    public void SendShapePopupSkipEvent(int levelName) { }
    public void SendTrailPopupOfferEvent(int levelName) { }
    public void SendTrailPopupRejectEvent(int levelName) { }
    public void SendTrailPopupAcceptEvent(int levelName) { }
    public void SendTrailPopupClaimEvent(int levelName) { }
    public void SendTrailPopupFailEvent(int levelName) { }
    public void SendTrailPopupSkipEvent(int levelName) { }
    public void SendExtraShellPopupOfferEvent(int levelName) { }
    public void SendExtraShellPopupRejectEvent(int levelName) { }
    public void SendExtraShellPopupAcceptEvent(int levelName) { }
    public void SendExtraShellPopupClaimEvent(int levelName) { }
    public void SendExtraShellPopupFailEvent(int levelName) { }
    public void SendExtraShellPopupSkipEvent(int levelName) { }
    public void SendMagnetPopupOfferEvent(int levelName) { }
    public void SendMagnetPopupRejectEvent(int levelName) { }
    public void SendMagnetPopupAcceptEvent(int levelName) { }
    public void SendMagnetPopupClaimEvent(int levelName) { }
    public void SendMagnetPopupFailEvent(int levelName) { }
    public void SendMagnetPopupSkipEvent(int levelName) { }
    public void SendShieldPopupOfferEvent(int levelName) { }
    public void SendShieldPopupRejectEvent(int levelName) { }
    public void SendShieldPopupAcceptEvent(int levelName) { }
    public void SendShieldPopupClaimEvent(int levelName) { }
    public void SendShieldPopupFailEvent(int levelName) { }
    public void SendShieldPopupSkipEvent(int levelName) { }
    public void SendGhostPopupOfferEvent(int levelName) { }
    public void SendGhostPopupRejectEvent(int levelName) { }
    public void SendGhostPopupAcceptEvent(int levelName) { }
    public void SendGhostPopupClaimEvent(int levelName) { }
    public void SendGhostPopupFailEvent(int levelName) { }
    public void SendGhostPopupSkipEvent(int levelName) { }
    public void SendTemporaryShellButtonOfferEvent(int levelName) { }
    public void SendTemporaryShellButtonRejectEvent(int levelName) { }
    public void SendTemporaryShellButtonAcceptEvent(int levelName) { }
    public void SendTemporaryShellButtonClaimEvent(int levelName) { }
    public void SendTemporaryShellButtonFailEvent(int levelName) { }
    public void SendTemporaryShellButtonSkipEvent(int levelName) { }

    public void Dispose() => _sink.Dispose();
}
