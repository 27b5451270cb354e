/*
 * Runs one rewarded offer of extra shells, from the check whether to make it to the reporting of
 * its outcome. Initialization picks the amount from remote configuration by a saved index and
 * hands the button a claim action; pressing it shows the advertisement, whose result decides
 * whether the shells are activated and the index moves on. The count and the active and accepted
 * flags carry the offer between these steps, and the start of the run reads the flags to tell a
 * refusal from an accepted offer.
 */
using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Analytics;
using Shellstack.Game.Shared;
using Shellstack.Game.Stack;
using Shellstack.Game.State;

namespace Shellstack.Game.Ads;

/// <summary>
/// The temporary-shell offer of the waiting screen: on listed levels a button offers extra shells
/// for this run for a rewarded advertisement; a watched one makes them real and moves the player
/// on to the next amount of the list.
/// </summary>
public sealed class AdButtonController : Component
{
    public const string TemporaryShellLevelList = "temporaryShellLevelList";
    public const string TemporaryShellList = "temporaryShellList";
    public const string UseLeftSideButton = "useLeftSideButton";

    /// <summary>
    /// Must be set before any disabling call too, since those use it even when no offer was made.
    /// </summary>
    public TemporaryShellButton temporaryShellButton = null!;

    [Inject] private AdManager _adManager = null!;
    [Inject] private IHyperCasualPreferencesManager _preferences = null!;
    [Inject] private IRemoteConfigController _remoteConfig = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject(Optional = true)] private IOfferCounter? _runStats = null;
    [Inject(Optional = true)] private RemoteConfigSource? _remoteSource = null;

    private int _temporaryShellCount;
    /// <summary>
    /// Stays true once the button is disabled, so the start of the run can still tell that an offer
    /// was made.
    /// </summary>
    private bool _isTemporaryShellButtonActive;
    private bool _isTemporaryShellButtonAccepted;
    private Action? _claimAction;

    public IStackController? StackController { get; set; }

    /// <summary>Shells offered in this level; 0 when no offer is made.</summary>
    public int TemporaryShellCount => _temporaryShellCount;
    public bool IsTemporaryShellButtonAccepted => _isTemporaryShellButtonAccepted;

    public bool IsTemporaryShellButtonActive() => _isTemporaryShellButtonActive;

    public void InitializeTemporaryShellButton()
    {
        // Leaving here keeps the count at 0 and the offer inactive, so no refusal is reported
        // later.
        if (!RemoteListUtility.ContainsLevel(_remoteConfig.GetString(TemporaryShellLevelList, AdPopupController.DefaultLevelList), _preferences.LevelIndex)
            || !_adManager.IsRewardedVideoAvailable()) return;

        var amounts = _remoteConfig.GetString(TemporaryShellList, AdPopupController.DefaultLevelList).Split(',');
        int index = _preferences.TemporaryShellAdIndex;
        // Split yields at least one entry, so the last index is valid. With "3,5,8" a saved 3
        // becomes 2; writing it back makes the next claim count from there.
        if (index < 0 || index >= amounts.Length)
        {
            // Past the end the last amount keeps being offered.
            index = amounts.Length - 1;
            _preferences.TemporaryShellAdIndex = index;
        }
        string amountText = amounts[index];
        // Only surrounding spaces are allowed: " 5 " gives 5, while "+5", "-5", "0" and an empty
        // entry make no offer.
        if (!int.TryParse(amountText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int amount) || amount <= 0)
        {
            Log.Warning($"remote configuration {_remoteSource?.SourceName ?? "(none)"}: key \"{TemporaryShellList}\": entry {index + 1} (\"{amountText}\") is not a positive whole number of shells; no temporary-shell offer is made");
            return;
        }

        _isTemporaryShellButtonActive = true;
        _temporaryShellCount = amount;
        bool useLeftSideButton = _remoteConfig.GetBool(UseLeftSideButton, true);
        // The count must be set by now, because showing the shells does nothing while it is 0.
        if (!useLeftSideButton) EnableTemporaryShells();
        _claimAction ??= ShowRewardedForTemporaryShell;
        temporaryShellButton.Initialize(useLeftSideButton, _claimAction, amountText.Trim());
        _runStats?.OfferShown(OfferKinds.TemporaryShell);
        Send(static (s, l) => s.SendTemporaryShellButtonOfferEvent(l));
    }

    /// <summary>Shows the offered shells on the stack (the floating form keeps them up while the start level changes).</summary>
    public void EnableTemporaryShells()
    {
        if (_temporaryShellCount > 0) StackController?.EnableTemporaryShells(_temporaryShellCount);
    }

    public void DisableTemporaryShellButton()
    {
        temporaryShellButton.DisableButtons();
        StackController?.DisableTemporaryShells();
    }

    /// <summary>
    /// The offered shells are taken down before the advertisement starts; only a finished one
    /// brings them back as real shells.
    /// </summary>
    public void ShowRewardedForTemporaryShell()
    {
        Send(static (s, l) => s.SendTemporaryShellButtonAcceptEvent(l));
        DisableTemporaryShellButton();
        // Set before the call below, which can report a failure before it returns. It stays true
        // after a failed or skipped advertisement, so that offer is not also reported as rejected.
        _isTemporaryShellButtonAccepted = true;
        _adManager.ShowRewarded(result =>
        {
            switch (result)
            {
                case RewardedResult.Finished:
                    StackController?.ActivateShells(_temporaryShellCount);
                    StackController?.ResetTemporaryShellList();
                    // Only a finished advertisement moves the index, so a failed or skipped one
                    // leaves the same amount for the next offer.
                    IncreaseTemporaryShellAdIndex();
                    Send(static (s, l) => s.SendTemporaryShellButtonClaimEvent(l));
                    _runStats?.OfferTaken(OfferKinds.TemporaryShell);
                    break;
                case RewardedResult.Failed: Send(static (s, l) => s.SendTemporaryShellButtonFailEvent(l)); break;
                default: Send(static (s, l) => s.SendTemporaryShellButtonSkipEvent(l)); break;
            }
        });
    }

    /// <summary>
    /// May step past the end of the list; the next initialization brings it back to the last entry.
    /// </summary>
    public void IncreaseTemporaryShellAdIndex() => _preferences.TemporaryShellAdIndex += 1;

    /// <summary>The run starts: the offer goes, and one that was never claimed counts as refused.</summary>
    public void DisableAdButtons()
    {
        DisableTemporaryShellButton();
        if (_isTemporaryShellButtonActive && !_isTemporaryShellButtonAccepted) Send(static (s, l) => s.SendTemporaryShellButtonRejectEvent(l));
    }

    /// <summary>
    /// Reads the level once per event, so all sinks receive the same number. Callers pass static
    /// lambdas, which capture nothing and take the sink and level as arguments.
    /// </summary>
    private void Send(Action<IHyperCasualAnalyticsManager, int> send)
    {
        int level = _preferences.LevelIndex;
        foreach (var sink in _analyticsManagers) send(sink, level);
    }
}
