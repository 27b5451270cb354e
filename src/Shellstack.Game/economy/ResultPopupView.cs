using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>What the won and lost popups share: the claim block and the references it is handed.</summary>
public abstract class ResultPopupView : BasePopupView
{
    public const string ShowNoThanksKey = "showNoThanks";

    [Inject] private AdManager _adManager = null!;
    [Inject] private SignalBus _signalBus = null!;
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject] private IRemoteConfigController _remoteConfigController = null!;

    public MultiplierClaimController _claimController = null!;

    public int GainedCoins { get; private set; }

    /// <summary>Reads the no-thanks switch and hands the claim block its references.</summary>
    protected void InitializeClaim(int collectedCoins)
    {
        GainedCoins = collectedCoins;
        bool isShowNoThanks = _remoteConfigController.GetBool(ShowNoThanksKey, false);
        _claimController.Initialize(_adManager, _signalBus, _preferencesManager, _analyticsManagers, isShowNoThanks);
    }
}
