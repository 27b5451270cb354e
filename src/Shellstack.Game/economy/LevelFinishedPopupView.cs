using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>The won-level popup: the multiplier claim on the level's coins and the trail progress.</summary>
public sealed class LevelFinishedPopupView : BasePopupView
{
    public const string ShowNoThanksKey = "showNoThanks";

    [Inject] private AdManager _adManager = null!;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject] private IRemoteConfigController _remoteConfigController = null!;

    public MultiplierClaimController _claimController = null!;
    public TrailProgressUI trailProgressUI = null!;

    private Action? _onProgressComplete;

    public int GainedCoins { get; private set; }
    public FinishedPopupTrailData? TrailData { get; private set; }

    public void InitWithData(int collectedCoins, FinishedPopupTrailData? finishedPopupTrailData)
    {
        GainedCoins = collectedCoins;
        TrailData = finishedPopupTrailData;
        bool isShowNoThanks = _remoteConfigController.GetBool(ShowNoThanksKey, false);
        _claimController.Initialize(_adManager, _signalBus, _preferencesManager, _analyticsManagers, isShowNoThanks);
        if (finishedPopupTrailData != null && (int)finishedPopupTrailData.NewPercentage == 100)
        {
            // The claim waits until the bar has filled to the unlocked trail.
            _claimController.DeactivateButtons();
            _onProgressComplete += _claimController.ActivateButtons;
            // The trail offer (open it, hide this popup, show it again with Enable when the offer
            // closes) joins this chain when the trail offer popup exists.
        }
        trailProgressUI.SetProgress(finishedPopupTrailData, _onProgressComplete);
        _claimController.Show(collectedCoins);
    }

    public void Enable() => GameObject.SetActive(true);

    public void Disable() => GameObject.SetActive(false);
}
