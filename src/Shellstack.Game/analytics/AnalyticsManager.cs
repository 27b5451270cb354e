/*
 * Turns each gameplay report into one line of a JSON log, so that callers need only a level number
 * and, for coins, the amounts. The many public methods hold no logic of their own: nearly all pass
 * a fixed text to one of three private helpers, for plain level events, named events and coin
 * transactions. Each helper opens a line on the one shared JsonLineSink, adds its members and ends
 * the line, which is when the sink tries to append it to the file. A line left open makes the next
 * begin throw, and there is no locking, so calls must not overlap. Disposing the manager closes
 * the log.
 */
using System.Globalization;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Analytics;

/// <summary>
/// The publisher analytics sink: level events, named events and coin transactions, each one JSON
/// line in <c>analytics/AnalyticsManager.jsonl</c> of the data folder.
/// </summary>
public sealed class AnalyticsManager : IHyperCasualAnalyticsManager, IDisposable
{
    /// <summary>
    /// These texts go unchanged into the "event" member of a custom_event line, so editing a value
    /// changes what readers of the log must look for. Being public constants, they are also copied
    /// into any other assembly that uses them, which must be rebuilt to see a new value.
    /// </summary>
    public const string ShellButtonEvent = "ShellButtonEvent";
    public const string IncomeButtonEvent = "IncomeButtonEvent";
    public const string SmashWallEvent = "SmashWallEvent";
    public const string JumpEvent = "JumpEvent";
    /// <summary>
    /// Not the same event as ShellButtonEvent: SendRewardedShell logs this key, while
    /// ShellButtonClickedEvent logs the other, so the two can be counted apart. The income pair is
    /// split in the same way.
    /// </summary>
    public const string ShellButtonKey = "rw_shell_button";
    public const string IncomeButtonKey = "rw_income_button";
    public const string ClaimButtonKey = "rw_claim";
    /// <summary>
    /// From here on the keys come in families of six with the endings offer, reject, accept, claim,
    /// fail and skip. The text is not always the constant's name in lower case: this family and the
    /// income one carry "double" in the text, which keeps "rw_double_shell_offer" distinct from
    /// "rw_extra_shell_offer".
    /// </summary>
    public const string ShellPopupOfferKey = "rw_double_shell_offer";
    public const string ShellPopupRejectKey = "rw_double_shell_reject";
    public const string ShellPopupAcceptKey = "rw_double_shell_accept";
    public const string ShellPopupClaimKey = "rw_double_shell_claim";
    public const string ShellPopupFailKey = "rw_double_shell_fail";
    public const string ShellPopupSkipKey = "rw_double_shell_skip";
    public const string IncomePopupOfferKey = "rw_double_income_offer";
    public const string IncomePopupRejectKey = "rw_double_income_reject";
    public const string IncomePopupAcceptKey = "rw_double_income_accept";
    public const string IncomePopupClaimKey = "rw_double_income_claim";
    public const string IncomePopupFailKey = "rw_double_income_fail";
    public const string IncomePopupSkipKey = "rw_double_income_skip";
    public const string ShapePopupOfferKey = "rw_shape_offer";
    public const string ShapePopupRejectKey = "rw_shape_reject";
    public const string ShapePopupAcceptKey = "rw_shape_accept";
    public const string ShapePopupClaimKey = "rw_shape_claim";
    public const string ShapePopupFailKey = "rw_shape_fail";
    public const string ShapePopupSkipKey = "rw_shape_skip";
    public const string TrailPopupOfferKey = "rw_trail_offer";
    public const string TrailPopupRejectKey = "rw_trail_reject";
    public const string TrailPopupAcceptKey = "rw_trail_accept";
    public const string TrailPopupClaimKey = "rw_trail_claim";
    public const string TrailPopupFailKey = "rw_trail_fail";
    public const string TrailPopupSkipKey = "rw_trail_skip";
    public const string ExtraShellPopupOfferKey = "rw_extra_shell_offer";
    public const string ExtraShellPopupRejectKey = "rw_extra_shell_reject";
    public const string ExtraShellPopupAcceptKey = "rw_extra_shell_accept";
    public const string ExtraShellPopupClaimKey = "rw_extra_shell_claim";
    public const string ExtraShellPopupFailKey = "rw_extra_shell_fail";
    public const string ExtraShellPopupSkipKey = "rw_extra_shell_skip";
    public const string MagnetPopupOfferKey = "rw_magnet_offer";
    public const string MagnetPopupRejectKey = "rw_magnet_reject";
    public const string MagnetPopupAcceptKey = "rw_magnet_accept";
    public const string MagnetPopupClaimKey = "rw_magnet_claim";
    public const string MagnetPopupFailKey = "rw_magnet_fail";
    public const string MagnetPopupSkipKey = "rw_magnet_skip";
    public const string ShieldPopupOfferKey = "rw_shield_offer";
    public const string ShieldPopupRejectKey = "rw_shield_reject";
    public const string ShieldPopupAcceptKey = "rw_shield_accept";
    public const string ShieldPopupClaimKey = "rw_shield_claim";
    public const string ShieldPopupFailKey = "rw_shield_fail";
    public const string ShieldPopupSkipKey = "rw_shield_skip";
    public const string GhostPopupOfferKey = "rw_ghost_offer";
    public const string GhostPopupRejectKey = "rw_ghost_reject";
    public const string GhostPopupAcceptKey = "rw_ghost_accept";
    public const string GhostPopupClaimKey = "rw_ghost_claim";
    public const string GhostPopupFailKey = "rw_ghost_fail";
    public const string GhostPopupSkipKey = "rw_ghost_skip";
    /// <summary>
    /// The word Button appears only in the constant names of this family; the logged text is
    /// "rw_temporary_shell_" plus the ending.
    /// </summary>
    public const string TemporaryShellButtonOfferKey = "rw_temporary_shell_offer";
    public const string TemporaryShellButtonRejectKey = "rw_temporary_shell_reject";
    public const string TemporaryShellButtonAcceptKey = "rw_temporary_shell_accept";
    public const string TemporaryShellButtonClaimKey = "rw_temporary_shell_claim";
    public const string TemporaryShellButtonFailKey = "rw_temporary_shell_fail";
    public const string TemporaryShellButtonSkipKey = "rw_temporary_shell_skip";
    /// <summary>
    /// The next three say where coins came from and fill the "source" member of a transaction line.
    /// This one has the same text as LevelCompletedOp, so a search of the log for "level_completed"
    /// finds both the level event and its coin line; look at "op" to tell them apart.
    /// </summary>
    public const string EarnCoin = "level_completed";
    /// <summary>
    /// Differs from LevelFailedOp, which reads "level_failed".
    /// </summary>
    public const string EarnCoinFail = "level_fail";
    /// <summary>
    /// Only a prefix: SendClaimTransactionEvent appends the multiplier to it.
    /// </summary>
    public const string EarnClaimCoin = "claimx";

    /// <summary>
    /// The next five are the values of "op", the first member of each line, which tells a reader
    /// what other members to expect: level operations add none, custom_event adds "event", and
    /// transaction adds four.
    /// </summary>
    public const string LevelStartedOp = "level_started";
    public const string LevelCompletedOp = "level_completed";
    public const string LevelFailedOp = "level_failed";
    public const string CustomEventOp = "custom_event";
    public const string TransactionOp = "transaction";
    public const string CoinCurrency = "coin";

    /// <summary>
    /// Created and owned by this object, and disposed with it. It reuses one buffer and one JSON
    /// writer for all lines, so a line has to be ended before another is begun.
    /// </summary>
    private readonly JsonLineSink _sink;

    /// <param name="dataFolder">The data folder; the log goes to its analytics folder.</param>
    public AnalyticsManager(string dataFolder, Engine.Storage.StorageBudget? budget = null)
    {
        // Checked before the path is built, because an empty folder would combine to a relative
        // path and the log would land under the current directory.
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        // Nothing is created on disk yet; the sink opens the file when the first line is appended.
        // Without a budget, as in the injected constructor, the sink skips its check for disk
        // room.
        _sink = new JsonLineSink(Path.Combine(dataFolder, "analytics", "AnalyticsManager.jsonl"), budget);
    }

    /// <summary>Logs into the data folder of this run.</summary>
    [Inject]
    public AnalyticsManager(LaunchOptions options) : this(options.DataDirectory) { }

    /// <summary>The file the events go to.</summary>
    public string LogPath => _sink.FilePath;

    /// <summary>
    /// Deliberately empty: the interface demands the operation, but loading a level leaves no line
    /// in this log.
    /// </summary>
    public void SendLevelLoadedEvent(int levelName) { }
    public void SendLevelStartedEvent(int levelName) => LevelEvent(LevelStartedOp, levelName);
    /// <summary>
    /// Finished is logged under the word "completed". Coins are not part of this line; they come
    /// through SendTransactionEvent as a line of their own.
    /// </summary>
    public void SendLevelFinishedEvent(int levelName) => LevelEvent(LevelCompletedOp, levelName);
    public void SendLevelFailedEvent(int levelName) => LevelEvent(LevelFailedOp, levelName);
    public void ShellButtonClickedEvent(int levelName) => NamedEvent(ShellButtonEvent, levelName);
    public void SendIncomeButtonClickedEvent(int levelName) => NamedEvent(IncomeButtonEvent, levelName);
    public void SendSmashWallEvent(int levelName) => NamedEvent(SmashWallEvent, levelName);
    public void SendJumpEvent(int levelName) => NamedEvent(JumpEvent, levelName);
    public void SendRewardedStartClaim(int levelName) => NamedEvent(ClaimButtonKey, levelName);
    public void SendRewardedStartIncome(int levelName) => NamedEvent(IncomeButtonKey, levelName);
    public void SendRewardedShell(int levelName) => NamedEvent(ShellButtonKey, levelName);

    /// <summary>
    /// The multiplier becomes part of the source text, so a multiplier of 3 gives "claimx3". It is
    /// formatted with the invariant culture so that the text does not depend on the player's
    /// regional settings.
    /// </summary>
    public void SendClaimTransactionEvent(int levelName, int totalCoin, int earnedCoin, int mult) =>
        Transaction(levelName, totalCoin, earnedCoin, EarnClaimCoin + mult.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The balance comes before the earned amount here, while the array extension of the same name
    /// takes them the other way round and swaps them. All are plain integers, so the compiler does
    /// not notice a mix-up.
    /// </summary>
    public void SendTransactionEvent(int levelName, int totalCoin, int earnedCoin) => Transaction(levelName, totalCoin, earnedCoin, EarnCoin);
    public void SendFailTransactionEvent(int levelName, int totalCoin, int earnedCoin) => Transaction(levelName, totalCoin, earnedCoin, EarnCoinFail);

    /// <summary>
    /// The popup methods from here on each log one key and keep no state, so nothing checks that an
    /// accept follows an offer; the log shows just what callers reported, in call order.
    /// </summary>
    public void SendShellPopupOfferEvent(int levelName) => NamedEvent(ShellPopupOfferKey, levelName);
    public void SendShellPopupRejectEvent(int levelName) => NamedEvent(ShellPopupRejectKey, levelName);
    public void SendShellPopupAcceptEvent(int levelName) => NamedEvent(ShellPopupAcceptKey, levelName);
    public void SendShellPopupClaimEvent(int levelName) => NamedEvent(ShellPopupClaimKey, levelName);
    public void SendShellPopupFailEvent(int levelName) => NamedEvent(ShellPopupFailKey, levelName);
    public void SendShellPopupSkipEvent(int levelName) => NamedEvent(ShellPopupSkipKey, levelName);

    public void SendIncomePopupOfferEvent(int levelName) => NamedEvent(IncomePopupOfferKey, levelName);
    public void SendIncomePopupRejectEvent(int levelName) => NamedEvent(IncomePopupRejectKey, levelName);
    public void SendIncomePopupAcceptEvent(int levelName) => NamedEvent(IncomePopupAcceptKey, levelName);
    public void SendIncomePopupClaimEvent(int levelName) => NamedEvent(IncomePopupClaimKey, levelName);
    public void SendIncomePopupFailEvent(int levelName) => NamedEvent(IncomePopupFailKey, levelName);
    public void SendIncomePopupSkipEvent(int levelName) => NamedEvent(IncomePopupSkipKey, levelName);

    public void SendShapePopupOfferEvent(int levelName) => NamedEvent(ShapePopupOfferKey, levelName);
    public void SendShapePopupRejectEvent(int levelName) => NamedEvent(ShapePopupRejectKey, levelName);
    public void SendShapePopupAcceptEvent(int levelName) => NamedEvent(ShapePopupAcceptKey, levelName);
    public void SendShapePopupClaimEvent(int levelName) => NamedEvent(ShapePopupClaimKey, levelName);
    public void SendShapePopupFailEvent(int levelName) => NamedEvent(ShapePopupFailKey, levelName);
    public void SendShapePopupSkipEvent(int levelName) => NamedEvent(ShapePopupSkipKey, levelName);

    public void SendTrailPopupOfferEvent(int levelName) => NamedEvent(TrailPopupOfferKey, levelName);
    public void SendTrailPopupRejectEvent(int levelName) => NamedEvent(TrailPopupRejectKey, levelName);
    public void SendTrailPopupAcceptEvent(int levelName) => NamedEvent(TrailPopupAcceptKey, levelName);
    public void SendTrailPopupClaimEvent(int levelName) => NamedEvent(TrailPopupClaimKey, levelName);
    public void SendTrailPopupFailEvent(int levelName) => NamedEvent(TrailPopupFailKey, levelName);
    public void SendTrailPopupSkipEvent(int levelName) => NamedEvent(TrailPopupSkipKey, levelName);

    public void SendExtraShellPopupOfferEvent(int levelName) => NamedEvent(ExtraShellPopupOfferKey, levelName);
    public void SendExtraShellPopupRejectEvent(int levelName) => NamedEvent(ExtraShellPopupRejectKey, levelName);
    public void SendExtraShellPopupAcceptEvent(int levelName) => NamedEvent(ExtraShellPopupAcceptKey, levelName);
    public void SendExtraShellPopupClaimEvent(int levelName) => NamedEvent(ExtraShellPopupClaimKey, levelName);
    public void SendExtraShellPopupFailEvent(int levelName) => NamedEvent(ExtraShellPopupFailKey, levelName);
    public void SendExtraShellPopupSkipEvent(int levelName) => NamedEvent(ExtraShellPopupSkipKey, levelName);

    public void SendMagnetPopupOfferEvent(int levelName) => NamedEvent(MagnetPopupOfferKey, levelName);
    public void SendMagnetPopupRejectEvent(int levelName) => NamedEvent(MagnetPopupRejectKey, levelName);
    public void SendMagnetPopupAcceptEvent(int levelName) => NamedEvent(MagnetPopupAcceptKey, levelName);
    public void SendMagnetPopupClaimEvent(int levelName) => NamedEvent(MagnetPopupClaimKey, levelName);
    public void SendMagnetPopupFailEvent(int levelName) => NamedEvent(MagnetPopupFailKey, levelName);
    public void SendMagnetPopupSkipEvent(int levelName) => NamedEvent(MagnetPopupSkipKey, levelName);

    public void SendShieldPopupOfferEvent(int levelName) => NamedEvent(ShieldPopupOfferKey, levelName);
    public void SendShieldPopupRejectEvent(int levelName) => NamedEvent(ShieldPopupRejectKey, levelName);
    public void SendShieldPopupAcceptEvent(int levelName) => NamedEvent(ShieldPopupAcceptKey, levelName);
    public void SendShieldPopupClaimEvent(int levelName) => NamedEvent(ShieldPopupClaimKey, levelName);
    public void SendShieldPopupFailEvent(int levelName) => NamedEvent(ShieldPopupFailKey, levelName);
    public void SendShieldPopupSkipEvent(int levelName) => NamedEvent(ShieldPopupSkipKey, levelName);

    public void SendGhostPopupOfferEvent(int levelName) => NamedEvent(GhostPopupOfferKey, levelName);
    public void SendGhostPopupRejectEvent(int levelName) => NamedEvent(GhostPopupRejectKey, levelName);
    public void SendGhostPopupAcceptEvent(int levelName) => NamedEvent(GhostPopupAcceptKey, levelName);
    public void SendGhostPopupClaimEvent(int levelName) => NamedEvent(GhostPopupClaimKey, levelName);
    public void SendGhostPopupFailEvent(int levelName) => NamedEvent(GhostPopupFailKey, levelName);
    public void SendGhostPopupSkipEvent(int levelName) => NamedEvent(GhostPopupSkipKey, levelName);

    public void SendTemporaryShellButtonOfferEvent(int levelName) => NamedEvent(TemporaryShellButtonOfferKey, levelName);
    public void SendTemporaryShellButtonRejectEvent(int levelName) => NamedEvent(TemporaryShellButtonRejectKey, levelName);
    public void SendTemporaryShellButtonAcceptEvent(int levelName) => NamedEvent(TemporaryShellButtonAcceptKey, levelName);
    public void SendTemporaryShellButtonClaimEvent(int levelName) => NamedEvent(TemporaryShellButtonClaimKey, levelName);
    public void SendTemporaryShellButtonFailEvent(int levelName) => NamedEvent(TemporaryShellButtonFailKey, levelName);
    public void SendTemporaryShellButtonSkipEvent(int levelName) => NamedEvent(TemporaryShellButtonSkipKey, levelName);

    /// <summary>
    /// The level operations need nothing beyond the "op" and "level" members that BeginLine writes,
    /// so level 7 started gives {"op":"level_started","level":7}.
    /// </summary>
    private void LevelEvent(string op, int level)
    {
        _sink.BeginLine(op, level);
        _sink.EndLine();
    }

    /// <summary>
    /// All named events share one "op" and differ only in "event": a jump in level 7 gives
    /// {"op":"custom_event","level":7,"event":"JumpEvent"}.
    /// </summary>
    private void NamedEvent(string name, int level)
    {
        // BeginLine returns the sink's own writer with the object still open, so the member lands
        // inside the same line.
        _sink.BeginLine(CustomEventOp, level).WriteString("event", name);
        _sink.EndLine();
    }

    /// <summary>
    /// Writes the numbers as given, without checking that they agree. With level 7, balance 120 and
    /// 20 earned on a win, the line holds "amount":20, "balance":120 and
    /// "source":"level_completed".
    /// </summary>
    private void Transaction(int level, int totalCoin, int earnedCoin, string source)
    {
        // The writer belongs to the sink and is reset for the next line, so it must not be kept or
        // used after EndLine.
        var w = _sink.BeginLine(TransactionOp, level);
        w.WriteString("currency", CoinCurrency);
        w.WriteNumber("amount", (long)earnedCoin);
        w.WriteNumber("balance", (long)totalCoin);
        w.WriteString("source", source);
        // Closes the object and hands the line to the sink. If the file cannot be written, the
        // sink counts the line as dropped and no I/O error reaches the caller.
        _sink.EndLine();
    }

    /// <summary>
    /// After this, any report that writes a line throws ObjectDisposedException from the closed
    /// JSON writer, so dispose only once reporting has stopped.
    /// </summary>
    public void Dispose() => _sink.Dispose();
}
