using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Ads;

/// <summary>
/// The game's one front to the ad network, a component of the game scene (a fresh one per
/// level). Shows the banner, shows rewarded advertisements and reports their outcome, decides
/// whether an interstitial comes between levels, and reloads the game scene for the next level.
/// </summary>
/// <remarks>
/// When the next level waits for an interstitial (the default timing), it goes on when the
/// interstitial closes, when the network reports that the interstitial failed, or when the
/// network has not reported it shown within <see cref="InterstitialShowTimeoutSeconds"/>; an
/// interstitial that was shown is closed by the player, so the game never stays stuck behind one.
/// </remarks>
public sealed class AdManager : Component
{
    public const string InterstitialLevelKey = "interstitialLevel";
    public const string ShowInterImmediatelyKey = "showInterImmediately";
    public const int InterstitialLevelDefaultValue = 3;
    /// <summary>Unscaled seconds a requested interstitial may take to report itself shown.</summary>
    public const float InterstitialShowTimeoutSeconds = 5f;

    [Inject] private IRemoteConfigController _remoteConfig = null!;
    [Inject] private IHyperCasualPreferencesManager _preferences = null!;
    [Inject] private ISceneManager _sceneManager = null!;
    [Inject] private IAdNetwork _adNetwork = null!;
    [Inject(Optional = true)] private AdSettings? _settings = null;

    private string _appKey;
    private Action<RewardedResult>? _rewardedWatched;
    private Action? _rewardedLoaded;
    private bool _isWatchedRewarded;
    private bool _showInterImmediately;

    // The next level waits for the interstitial shown for it.
    private bool _waitingForInterstitial;
    private bool _interstitialShown;
    private float _waitedSeconds;

    // Made once, so the network's single callback slots can be compared and cleared on destroy.
    private readonly Action<RewardedResult> _rewardedResultHandler;
    private readonly Action _interstitialClosedHandler;

    public AdManager()
    {
        _appKey = AdSettings.DefaultAppKey;
        _showInterImmediately = true;
        _rewardedResultHandler = OnRewardedAdResultCallback;
        _interstitialClosedHandler = OnInterstitialClosed;
    }

    /// <summary>A rewarded advertisement was watched to the end in this level.</summary>
    public bool IsWatchedRewarded => _isWatchedRewarded;
    /// <summary>Interstitials come when the result popup opens rather than when the player continues.</summary>
    public bool ShowInterImmediately => _showInterImmediately;
    public string AppKey => _appKey;
    /// <summary>The next level is held until the interstitial shown for it closes.</summary>
    public bool IsWaitingForInterstitial => _waitingForInterstitial;

    protected override void OnCreated()
    {
        if (_settings != null) _appKey = _settings.AppKey;
        _adNetwork.Initialize(_appKey);
        _adNetwork.SdkInitialized += OnAdsSdkInitialize;
        _adNetwork.AdsLoaded += OnAdsLoaded;
        _adNetwork.InterstitialLoaded += OnInterstitialLoaded;
        _adNetwork.InterstitialShown += OnInterstitialShown;
        _adNetwork.InterstitialExpired += OnInterstitialExpired;
        _adNetwork.InterstitialFailed += OnInterstitialFailed;
        _adNetwork.AdFailed += OnAdFailed;
        _adNetwork.RewardedVideoLoaded += OnRewardedLoaded;
        _adNetwork.RewardedResultCallback = _rewardedResultHandler;
        _adNetwork.InterstitialClosedCallback = _interstitialClosedHandler;
        // The lines of the notices the local network sends, made now rather than mid-game.
        _loadedLine.For(LoadedPrefix, SimulatedAdNetwork.InterstitialAdUnitId);
        _expiredLine.For(ExpiredPrefix, SimulatedAdNetwork.InterstitialExpiredMessage);
        _failedCodeLine.For(FailedCodePrefix, SimulatedAdNetwork.LoadFailedCode);
        _failedDescLine.For(FailedDescPrefix, SimulatedAdNetwork.NoFillDescription);
        _failedErrorLine.For(FailedErrorPrefix, SimulatedAdNetwork.NoFillErrorCode);
        _adFailedLine.For(AdFailedPrefix, SimulatedAdNetwork.BannerNoFillMessage);
    }

    protected override void OnStart()
    {
        _adNetwork.LoadBanner();
        _adNetwork.ShowBanner();
        _showInterImmediately = _remoteConfig.GetBool(ShowInterImmediatelyKey, false);
    }

    protected override void OnUpdate()
    {
        if (!_waitingForInterstitial || _interstitialShown) return;
        _waitedSeconds += Time.UnscaledDeltaTime;
        if (_waitedSeconds < InterstitialShowTimeoutSeconds) return;
        Log.Warning($"the interstitial was not shown within {InterstitialShowTimeoutSeconds} s; going on to the next level");
        ContinueAfterInterstitial();
    }

    protected override void OnDestroyed()
    {
        // Only the current level's instance hears the network.
        _adNetwork.SdkInitialized -= OnAdsSdkInitialize;
        _adNetwork.AdsLoaded -= OnAdsLoaded;
        _adNetwork.InterstitialLoaded -= OnInterstitialLoaded;
        _adNetwork.InterstitialShown -= OnInterstitialShown;
        _adNetwork.InterstitialExpired -= OnInterstitialExpired;
        _adNetwork.InterstitialFailed -= OnInterstitialFailed;
        _adNetwork.AdFailed -= OnAdFailed;
        _adNetwork.RewardedVideoLoaded -= OnRewardedLoaded;
        if (_adNetwork.RewardedResultCallback == _rewardedResultHandler) _adNetwork.RewardedResultCallback = null;
        if (_adNetwork.InterstitialClosedCallback == _interstitialClosedHandler) _adNetwork.InterstitialClosedCallback = null;
        _rewardedLoaded = null;
    }

    // ---- offered to the game -----------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => _adNetwork.IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded advertisement. The callback gets the outcome when it ends, or
    /// <see cref="RewardedResult.Failed"/> before this returns when none is available. Each call
    /// replaces the previous callback: a late outcome goes to the latest one.</summary>
    public void ShowRewarded(Action<RewardedResult>? callback)
    {
        _rewardedWatched = callback;
        if (_adNetwork.IsRewardedVideoAvailable()) _adNetwork.ShowRewardedVideo();
        else OnRewardedAdResultCallback(RewardedResult.Failed);
    }

    /// <summary>Runs the callback each time the network reports a loaded rewarded video.</summary>
    public void Subscribe(Action callback) => _rewardedLoaded += callback;

    public void ShowInterstitial() => _adNetwork.ShowInterstitial();

    /// <summary>True while too few levels are completed for interstitials.</summary>
    public bool IsNotReachShowInterLevel() =>
        _preferences.LevelIndex - 1 < _remoteConfig.GetInt(InterstitialLevelKey, InterstitialLevelDefaultValue);

    // ---- signal handlers ---------------------------------------------------------------------

    public void OnNextLevel(NextLevelSignal signal)
    {
        if (_showInterImmediately) LoadGameScene();
        else ShowInterstitialOrNextLevel();
    }

    public void OnNextLevel(LevelFinishedSignal signal)
    {
        if (_showInterImmediately) ShowInterstitialIfNecessary();
    }

    public void OnNextLevel(LevelFailedSignal signal)
    {
        if (_showInterImmediately) ShowInterstitialIfNecessary();
    }

    private bool IsInterstitialDue() =>
        !IsNotReachShowInterLevel() && !_isWatchedRewarded && _adNetwork.IsInterstitialReady();

    private void ShowInterstitialIfNecessary()
    {
        if (IsInterstitialDue()) ShowInterstitial();
    }

    private void ShowInterstitialOrNextLevel()
    {
        // A second press while the interstitial is up changes nothing.
        if (_waitingForInterstitial) return;
        if (!IsInterstitialDue())
        {
            LoadGameScene();
            return;
        }
        _waitingForInterstitial = true;
        _interstitialShown = false;
        _waitedSeconds = 0f;
        ShowInterstitial();
    }

    private void ContinueAfterInterstitial()
    {
        _waitingForInterstitial = false;
        LoadGameScene();
    }

    private void LoadGameScene() => _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single);

    // ---- network callbacks -------------------------------------------------------------------

    public void OnRewardedAdResultCallback(RewardedResult result)
    {
        if (result == RewardedResult.Finished) _isWatchedRewarded = true;
        _rewardedWatched?.Invoke(result);
    }

    /// <summary>A closed interstitial lets the level it was holding go on; one shown at the result
    /// popup (immediate timing) holds nothing.</summary>
    public void OnInterstitialClosed()
    {
        if (_waitingForInterstitial) ContinueAfterInterstitial();
    }

    private void OnAdsSdkInitialize()
    {
        Log.Info("OnAdsSdkInitialize");
        _adNetwork.LoadBanner();
    }

    private void OnAdsLoaded()
    {
        Log.Info("OnAdsLoaded");
        _adNetwork.ShowBanner();
        _adNetwork.LoadInterstitial();
    }

    private void OnInterstitialLoaded(string message) => Log.Info(_loadedLine.For(LoadedPrefix, message));

    private void OnInterstitialShown() => _interstitialShown = true;

    private void OnInterstitialExpired(string text) => Log.Info(_expiredLine.For(ExpiredPrefix, text));

    private void OnInterstitialFailed(int code, string description, int errorCode)
    {
        Log.Info(_failedCodeLine.For(FailedCodePrefix, code));
        Log.Info(_failedDescLine.For(FailedDescPrefix, description));
        Log.Info(_failedErrorLine.For(FailedErrorPrefix, errorCode));
        // The interstitial the next level waits for will never close.
        if (_waitingForInterstitial) ContinueAfterInterstitial();
    }

    private void OnAdFailed(string text)
    {
        Log.Info(_adFailedLine.For(AdFailedPrefix, text));
        _adNetwork.ShowBanner();
    }

    private void OnRewardedLoaded(string adUnitId) => _rewardedLoaded?.Invoke();

    // The network repeats the same few notices (a retried load every few seconds); their log
    // lines are made once, not on every notice.
    private const string LoadedPrefix = "OnInterstitialLoaded : ";
    private const string ExpiredPrefix = "OnTembraAdsInterstitialExpiredEvent : ";
    private const string FailedCodePrefix = "OnIntersititialFailed Code: ";
    private const string FailedDescPrefix = "OnIntersititialFailed desc: ";
    private const string FailedErrorPrefix = "OnIntersititialFailed error code: ";
    private const string AdFailedPrefix = "OnTembraAdsAdFailedEvent : ";

    private readonly LogLine _loadedLine = new(), _expiredLine = new(), _failedCodeLine = new(),
        _failedDescLine = new(), _failedErrorLine = new(), _adFailedLine = new();

    private sealed class LogLine
    {
        private string? _text;
        private string? _line;
        private int _number = int.MinValue;

        public string For(string prefix, string text)
        {
            if (_line == null || !string.Equals(text, _text, StringComparison.Ordinal))
            {
                _text = text;
                _line = prefix + text;
            }
            return _line;
        }

        public string For(string prefix, int number)
        {
            if (_line == null || number != _number)
            {
                _number = number;
                _line = prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return _line;
        }
    }
}
