/*
 * Decides which rewarded offers appear and turns a finished advertisement into its bonus. Before a
 * run, PrepareAndShowPopups checks the saved level against the remote lists and opens the matching
 * popups; after a won level, ShowShellShapePopup and ShowTrailPopup open one offer each. An offer
 * hands its popup an accept callback that asks the ad manager for a rewarded video, and the
 * video's result then grants the bonus through a handler and counts the offer as taken. The popup
 * fields must be filled in before use, while a missing handler only leaves out its own call.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Analytics;
using Shellstack.Game.Shared;
using Shellstack.Game.Player;
using Shellstack.Game.Stack;
using Shellstack.Game.State;

namespace Shellstack.Game.Ads;

/// <summary>
/// The rewarded offers: six before a run on the levels the remote lists name, and the shape and
/// trail offers after a won level. Every bonus is granted only when its advertisement is watched
/// to the end.
/// </summary>
public sealed class AdPopupController : Component
{
    /// <summary>
    /// The text, not the constant's name, is what the remote configuration is asked for, so it must
    /// match the key used there. The level list keys are read as strings, the shell count as an
    /// integer and the windowed switch as a boolean.
    /// </summary>
    public const string DoubleIncomeLevelKey = "doubleIncomeLevelList";
    public const string ShieldBoosterLevelKey = "shieldBoosterLevelList";
    public const string GhostBoosterLevelKey = "ghostBoosterLevelList";
    public const string MagnetBoosterLevelKey = "magnetBoosterLevelList";
    public const string DoubleShellLevelKey = "doubleShellLevelList";
    public const string ExtraShellLevelKey = "extraShellLevelList";
    public const string ShellCountKey = "extraShellCount";
    /// <summary>
    /// Used when the remote configuration gives no count: a stack of 3 shells is then offered as 3,
    /// +2, 5.
    /// </summary>
    public const int ExtraShellDefaultCount = 2;
    public const string UseWindowedPopup = "useWindowedPopup";
    /// <summary>No level is numbered 0, so the default list offers nothing.</summary>
    public const string DefaultLevelList = "0";
    /// <summary>Start levels that come with a claimed shape or trail.</summary>
    public const int CosmeticClaimStartLevels = 2;

    /// <summary>
    /// Assigned from outside. IsAnyPopupOpen may touch all eight, so each one has to be set, even a
    /// popup whose level list matches nothing.
    /// </summary>
    public OfferPopup doubleIncomePopup = null!;
    public OfferPopup shieldBoostPopup = null!;
    public OfferPopup ghostBoostPopup = null!;
    public OfferPopup magnetBoostPopup = null!;
    public DoubleShellPopup doubleShellPopup = null!;
    public ExtraShellPopup extraShellPopup = null!;
    public ShellOfferPopup shellShellPopup = null!;
    public TrailOfferPopup trailPopup = null!;

    [Inject] private AdManager _adManager = null!;
    [Inject] private IRemoteConfigController _remoteConfig = null!;
    [Inject] private IHyperCasualPreferencesManager _preferences = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    /// <summary>
    /// Stays null when no counter is bound; Shown and Taken then do nothing.
    /// </summary>
    [Inject(Optional = true)] private IOfferCounter? _runStats = null;

    /// <summary>
    /// Set by PrepareAndShowPopups and read twice by the extra shell offer, for the label and again
    /// for the grant, so the player receives the number that was shown.
    /// </summary>
    private int _extraShellCount;
    private bool _useWindowedPopup;
    /// <summary>
    /// Kept apart from the value because false is also a valid answer from the remote
    /// configuration.
    /// </summary>
    private bool _windowedPopupRead;

    /// <summary>
    /// The handlers are looked up when they are needed, not when the popup opens, so one assigned
    /// while an offer is on screen still receives the bonus. The stack controller is the exception:
    /// it is read as the offer opens, to fill in the counts.
    /// </summary>
    public IStackController? StackController { get; set; }
    public IPlayerBoostHandler? PlayerBoostHandler { get; set; }
    public IMarketBoostHandler? MarketBoostHandler { get; set; }
    public IShellShapeHandler? ShellShapeHandler { get; set; }
    public IActivableTrailHandler? TrailHandler { get; set; }

    public int ExtraShellCount => _extraShellCount;
    public bool UsesWindowedPopup => _useWindowedPopup;

    /// <summary>
    /// Filled at the first read of AllPopups, so a popup field assigned after that read does not
    /// show up in the list.
    /// </summary>
    private OfferPopup[]? _allPopups;

    /// <summary>Every offer popup, pre-run ones first (made once, so walking it allocates nothing).</summary>
    public IReadOnlyList<OfferPopup> AllPopups => _allPopups ??= new[]
    {
        doubleIncomePopup, shieldBoostPopup, ghostBoostPopup, magnetBoostPopup,
        doubleShellPopup, extraShellPopup, shellShellPopup, trailPopup,
    };

    /// <summary>True while some offer is on screen.</summary>
    public bool IsAnyPopupOpen()
    {
        // Reads the fields directly instead of the cached array. A new popup has to be added both
        // here and in AllPopups.
        return doubleIncomePopup.IsOpen || shieldBoostPopup.IsOpen || ghostBoostPopup.IsOpen || magnetBoostPopup.IsOpen
               || doubleShellPopup.IsOpen || extraShellPopup.IsOpen || shellShellPopup.IsOpen || trailPopup.IsOpen;
    }

    // The level's offers open while the scene initialises, which may come before this
    // component's first frame: the layout switch is read once, before the first popup needs it.
    protected override void OnStart() => ReadWindowedSwitch();

    /// <summary>
    /// Whichever caller comes first, OnStart or an offer being opened, does the read; later calls
    /// return at once, so the layout stays the same for the life of this component.
    /// </summary>
    private void ReadWindowedSwitch()
    {
        if (_windowedPopupRead) return;
        _windowedPopupRead = true;
        _useWindowedPopup = _remoteConfig.GetBool(UseWindowedPopup, false);
    }

    // ---- before the run ------------------------------------------------------------------------

    /// <summary>Opens every pre-run offer the saved level is listed for, all at once.</summary>
    public void PrepareAndShowPopups()
    {
        // Has to come before the first Show call, because the layout is passed to the popup as an
        // argument.
        ReadWindowedSwitch();
        // Must be read before the extra shell offer opens, which uses it for its label. Unlike the
        // layout switch, it is read again on each call.
        _extraShellCount = _remoteConfig.GetInt(ShellCountKey, ExtraShellDefaultCount);
        // The tests are independent, so a level named in two lists opens two popups. With the list
        // "4,12" and saved level 12 the offer opens if a video is ready; with the default "0" it
        // stays closed.
        if (IsLevelMatch(DoubleIncomeLevelKey)) ShowDoubleIncomePopup();
        if (IsLevelMatch(ShieldBoosterLevelKey)) ShowBoostPopup(shieldBoostPopup, OfferKinds.Shield);
        if (IsLevelMatch(GhostBoosterLevelKey)) ShowBoostPopup(ghostBoostPopup, OfferKinds.Ghost);
        if (IsLevelMatch(MagnetBoosterLevelKey)) ShowBoostPopup(magnetBoostPopup, OfferKinds.Magnet);
        if (IsLevelMatch(DoubleShellLevelKey)) ShowDoubleShellPopup();
        if (IsLevelMatch(ExtraShellLevelKey)) ShowExtraShellPopup();
    }

    /// <summary>The saved level, as written, is one of the list's comma-separated entries, and a video is ready.</summary>
    public bool IsLevelMatch(string key) =>
        RemoteListUtility.ContainsLevel(_remoteConfig.GetString(key, DefaultLevelList), _preferences.LevelIndex)
        && _adManager.IsRewardedVideoAvailable();

    private void ShowDoubleIncomePopup()
    {
        // Counted before the popup opens, and so counted whatever the player then answers.
        Shown(OfferKinds.DoubleIncome);
        doubleIncomePopup.Show(_useWindowedPopup,
            accept: () =>
            {
                // Sent before the video is requested, so the accept event comes ahead of the
                // claim, fail or skip event even if the result arrives at once.
                Send(static (s, l) => s.SendIncomePopupAcceptEvent(l));
                _adManager.ShowRewarded(result =>
                {
                    switch (result)
                    {
                        // The one branch that grants anything: the income upgrade, then the claim
                        // event, then the taken count.
                        case RewardedResult.Finished:
                            MarketBoostHandler?.UpgradeIncomeForPopup();
                            Send(static (s, l) => s.SendIncomePopupClaimEvent(l));
                            Taken(OfferKinds.DoubleIncome);
                            break;
                        case RewardedResult.Failed: Send(static (s, l) => s.SendIncomePopupFailEvent(l)); break;
                        // Any result other than Finished or Failed is reported as a skip.
                        default: Send(static (s, l) => s.SendIncomePopupSkipEvent(l)); break;
                    }
                });
            },
            offer: () => Send(static (s, l) => s.SendIncomePopupOfferEvent(l)),
            reject: () => Send(static (s, l) => s.SendIncomePopupRejectEvent(l)),
            onClosePopup: null);
    }

    // The boost offers report nothing to analytics.
    private void ShowBoostPopup(OfferPopup popup, string kind)
    {
        Shown(kind);
        popup.Show(_useWindowedPopup,
            accept: () => _adManager.ShowRewarded(result =>
            {
                // Failed and skipped videos leave here together, since there is no event to tell
                // them apart.
                if (result != RewardedResult.Finished) return;
                switch (kind)
                {
                    case OfferKinds.Shield: PlayerBoostHandler?.ArmShieldBoost(); break;
                    case OfferKinds.Ghost: PlayerBoostHandler?.ArmGhostBoost(); break;
                    // Magnet is the fallback. The callers pass only Shield, Ghost and Magnet, so a
                    // new kind needs its own case or it would arm the magnet.
                    default: PlayerBoostHandler?.ArmMagnetBoost(); break;
                }
                Taken(kind);
            }),
            offer: null, reject: null, onClosePopup: null);
    }

    private void ShowDoubleShellPopup()
    {
        Shown(OfferKinds.DoubleShell);
        // Without a stack controller the count is 0, and the popup then shows 0 and 0.
        int current = StackController?.GetShellCount() ?? 0;
        // The doubled count is only for display, for example 3 and 6. The grant calls
        // UpgradeStartIndexForPopup, which is not given a number, so changing the factor here does
        // not change the bonus.
        doubleShellPopup.Show(_useWindowedPopup,
            accept: () =>
            {
                Send(static (s, l) => s.SendShellPopupAcceptEvent(l));
                _adManager.ShowRewarded(result =>
                {
                    switch (result)
                    {
                        case RewardedResult.Finished:
                            MarketBoostHandler?.UpgradeStartIndexForPopup();
                            Send(static (s, l) => s.SendShellPopupClaimEvent(l));
                            Taken(OfferKinds.DoubleShell);
                            break;
                        case RewardedResult.Failed: Send(static (s, l) => s.SendShellPopupFailEvent(l)); break;
                        default: Send(static (s, l) => s.SendShellPopupSkipEvent(l)); break;
                    }
                });
            },
            offer: () => Send(static (s, l) => s.SendShellPopupOfferEvent(l)),
            reject: () => Send(static (s, l) => s.SendShellPopupRejectEvent(l)),
            currentShellCount: current, nextShellCount: current * 2, onClosePopup: null);
    }

    private void ShowExtraShellPopup()
    {
        Shown(OfferKinds.ExtraShell);
        int current = StackController?.GetShellCount() ?? 0;
        // This Show takes onClosePopup before the two counts, while the double shell popup takes
        // it after them; the named arguments keep the calls from being mixed up.
        extraShellPopup.Show(_useWindowedPopup,
            accept: () =>
            {
                Send(static (s, l) => s.SendExtraShellPopupAcceptEvent(l));
                _adManager.ShowRewarded(result =>
                {
                    switch (result)
                    {
                        case RewardedResult.Finished:
                            // Passes the same count that was added for the label: with 3 shells
                            // and a count of 2 the popup shows 5, and 2 is handed over here.
                            MarketBoostHandler?.UpgradeStartIndex(_extraShellCount);
                            Send(static (s, l) => s.SendExtraShellPopupClaimEvent(l));
                            Taken(OfferKinds.ExtraShell);
                            break;
                        case RewardedResult.Failed: Send(static (s, l) => s.SendExtraShellPopupFailEvent(l)); break;
                        default: Send(static (s, l) => s.SendExtraShellPopupSkipEvent(l)); break;
                    }
                });
            },
            offer: () => Send(static (s, l) => s.SendExtraShellPopupOfferEvent(l)),
            reject: () => Send(static (s, l) => s.SendExtraShellPopupRejectEvent(l)),
            onClosePopup: null, currentShellCount: current, nextShellCount: current + _extraShellCount);
    }

    // ---- after a won level ---------------------------------------------------------------------

    /// <summary>Offers the shape the stack carried in the won level; <paramref name="onClosePopup"/> goes on with the level's end.</summary>
    public void ShowShellShapePopup(ShellShapes type, Action? onClosePopup)
    {
        ReadWindowedSwitch();
        // Sent here directly, which is why the popup below gets a null offer callback; passing one
        // as well could report the offer twice.
        Send(static (s, l) => s.SendShapePopupOfferEvent(l));
        Shown(OfferKinds.ShellShape);
        // onClosePopup goes to the popup unchanged. The video's result does not call it, so the
        // level's end continues only when the popup runs it.
        shellShellPopup.Show(_useWindowedPopup, type,
            accept: () =>
            {
                Send(static (s, l) => s.SendShapePopupAcceptEvent(l));
                _adManager.ShowRewarded(result =>
                {
                    switch (result)
                    {
                        case RewardedResult.Finished:
                            Send(static (s, l) => s.SendShapePopupClaimEvent(l));
                            ShellShapeHandler?.AcquireShellShape();
                            // Comes on top of the shape itself and adds a fixed number of start
                            // levels, independent of the shell count.
                            MarketBoostHandler?.IncreaseAndSaveStartIndex(CosmeticClaimStartLevels);
                            Taken(OfferKinds.ShellShape);
                            break;
                        case RewardedResult.Failed: Send(static (s, l) => s.SendShapePopupFailEvent(l)); break;
                        default: Send(static (s, l) => s.SendShapePopupSkipEvent(l)); break;
                    }
                });
            },
            offer: null,
            reject: () => Send(static (s, l) => s.SendShapePopupRejectEvent(l)),
            onClosePopup: onClosePopup);
    }

    /// <summary>Offers the trail whose progress has just reached 100 percent; <paramref name="onClosePopup"/> brings the won-level popup back.</summary>
    public void ShowTrailPopup(TrailTypes type, Action? onClosePopup)
    {
        // A won level can reach this without any pre-run offer having opened, so the switch is
        // read here too.
        ReadWindowedSwitch();
        Shown(OfferKinds.Trail);
        trailPopup.Show(_useWindowedPopup, type,
            accept: () =>
            {
                Send(static (s, l) => s.SendTrailPopupAcceptEvent(l));
                _adManager.ShowRewarded(result =>
                {
                    switch (result)
                    {
                        case RewardedResult.Finished:
                            Send(static (s, l) => s.SendTrailPopupClaimEvent(l));
                            // The handler gets no trail type: the type argument only tells the
                            // popup what to show, and the handler itself must know which trail is
                            // due.
                            TrailHandler?.ActivateActivableTrail();
                            MarketBoostHandler?.IncreaseAndSaveStartIndex(CosmeticClaimStartLevels);
                            Taken(OfferKinds.Trail);
                            break;
                        case RewardedResult.Failed: Send(static (s, l) => s.SendTrailPopupFailEvent(l)); break;
                        default: Send(static (s, l) => s.SendTrailPopupSkipEvent(l)); break;
                    }
                });
            },
            offer: () => Send(static (s, l) => s.SendTrailPopupOfferEvent(l)),
            reject: () => Send(static (s, l) => s.SendTrailPopupRejectEvent(l)),
            onClosePopup: onClosePopup);
    }

    // ---- reporting -----------------------------------------------------------------------------

    private void Send(Action<IHyperCasualAnalyticsManager, int> send)
    {
        // Read when the event is sent, not when the popup opened, and read once so that the sinks
        // receive the same level. The lambdas passed in are static and capture nothing, which is
        // why sink and level are handed to them as arguments.
        int level = _preferences.LevelIndex;
        foreach (var sink in _analyticsManagers) send(sink, level);
    }

    private void Shown(string kind) => _runStats?.OfferShown(kind);
    private void Taken(string kind) => _runStats?.OfferTaken(kind);
}
