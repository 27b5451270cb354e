using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Ads;

/// <summary>
/// Our own ad network: it "loads" advertisements on the engine clock and draws them itself, a
/// full-screen advertisement with a countdown and a close button, and a banner strip. One
/// instance lives for the whole run in the project container, which ticks it every frame; what
/// it draws is made in the scene that is active at the time, so a scene load never leaves it
/// holding dead objects (a show cut off by a scene load simply ends).
/// </summary>
/// <remarks>
/// Rewarded videos load by themselves once the network is initialised and again after each
/// show; a rewarded video ends as <see cref="RewardedResult.Finished"/> on its own when the
/// countdown reaches zero, or as <see cref="RewardedResult.Skipped"/> when closed before that.
/// An interstitial can be closed only once its countdown is over. Once asked for an
/// interstitial, the network keeps one loaded: it loads the next after each show, after an
/// expiry and after a load without fill (except in <see cref="AdNetworkMode.Never"/>).
/// Countdowns and loads run on unscaled time, so pausing the game does not pause them.
/// Every advertisement shown (rewarded video, interstitial, banner) is reported as an impression
/// whose revenue is made up from the seed within a plausible range per format; the records say
/// they are simulated.
/// </remarks>
public sealed class SimulatedAdNetwork : IAdNetwork, IAdImpressionSource, ITickable
{
    public const string RewardedAdUnitId = "sim-rewarded";
    public const string InterstitialAdUnitId = "sim-interstitial";
    public const string BannerAdUnitId = "sim-banner";

    /// <summary>The network named in impression records: nothing was really earned.</summary>
    public const string ImpressionNetworkName = "Simulated";
    public const string RewardedFormat = "rewarded_video";
    public const string InterstitialFormat = "interstitial";
    public const string BannerFormat = "banner";
    // Revenue per impression in US dollars, the usual spread of each format.
    public const double MinRewardedRevenue = 0.008, MaxRewardedRevenue = 0.03;
    public const double MinInterstitialRevenue = 0.004, MaxInterstitialRevenue = 0.015;
    public const double MinBannerRevenue = 0.0002, MaxBannerRevenue = 0.001;

    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;
    public const float MinLoadSeconds = 1f;
    public const float MaxLoadSeconds = 3f;
    /// <summary>Share of loads that come back with an advertisement in <see cref="AdNetworkMode.Default"/>.</summary>
    public const float FillRate = 0.8f;
    /// <summary>Pause before a load that came back empty is tried again.</summary>
    public const float RetryPauseSeconds = 5f;
    /// <summary>A loaded interstitial left unshown this long expires (<see cref="AdNetworkMode.Default"/> only).</summary>
    public const float InterstitialLifetimeSeconds = 240f;

    /// <summary>Above every popup (the popup canvas sorts at 20).</summary>
    public const int OverlaySortOrder = 100;
    /// <summary>Above the game and its popups, below a full-screen advertisement.</summary>
    public const int BannerSortOrder = 90;

    public const int LoadFailedCode = 100;
    public const int ShowFailedCode = 200;
    public const int NoFillErrorCode = 1;
    public const int NotLoadedErrorCode = 2;
    public const int AlreadyShowingErrorCode = 3;
    public const string NoFillDescription = "No fill";
    public const string NotLoadedDescription = "No interstitial is loaded";
    public const string AlreadyShowingDescription = "Another advertisement is showing";
    public const string BannerNoFillMessage = BannerAdUnitId + ": no fill";
    public const string InterstitialExpiredMessage = InterstitialAdUnitId + ": expired before it was shown";

    // Keeps the network's draws apart from the runtime's own stream of the same seed.
    private const ulong SeedSalt = 0xAD5EED5EED5EEDADUL;
    // Revenue draws have a stream of their own, so loads and fills stay as they were.
    private const ulong RevenueSalt = 0x5EED0F4E7E4E00E5UL;
    private const float Idle = -1f;
    // The countdown sums frame steps; this absorbs their rounding at zero.
    private const float Epsilon = 1e-4f;

    private struct Load
    {
        /// <summary>Seconds until the network answers; negative when nothing is in flight.</summary>
        public float left;
        public bool willFill;
        public readonly bool InFlight => left >= 0f;
    }

    private readonly GameRandom _random;
    private readonly GameRandom _revenueRandom;
    private readonly Action _closePressed;

    private bool _initRequested;
    private bool _initialized;

    private bool _rewardedReady;
    private Load _rewardedLoad = new() { left = Idle };

    private bool _interstitialWanted;
    private bool _interstitialReady;
    private float _interstitialAge;
    private Load _interstitialLoad = new() { left = Idle };

    private bool _bannerLoaded;
    private bool _bannerWanted;
    private Load _bannerLoad = new() { left = Idle };
    private GameObject? _banner;

    private AdOverlay? _overlay;
    private float _secondsLeft;

    /// <param name="mode">"always", "never" or "default".</param>
    /// <param name="seed">Seeds the load delays and fills of "default", so a run repeats.</param>
    public SimulatedAdNetwork(string mode, ulong seed) : this(ParseMode(mode), seed) { }

    public SimulatedAdNetwork(AdNetworkMode mode, ulong seed)
    {
        Mode = mode;
        _random = new GameRandom(seed ^ SeedSalt);
        _revenueRandom = new GameRandom(seed ^ RevenueSalt);
        _closePressed = OnClosePressed;
    }

    /// <summary>Reads an <c>--ads</c> value.</summary>
    public static AdNetworkMode ParseMode(string? mode) => mode?.Trim().ToLowerInvariant() switch
    {
        "always" => AdNetworkMode.Always,
        "never" => AdNetworkMode.Never,
        "default" => AdNetworkMode.Default,
        _ => throw new ArgumentException($"ads mode \"{mode}\" is not one of always, never, default", nameof(mode)),
    };

    public AdNetworkMode Mode { get; }
    public string? AppKey { get; private set; }
    public bool IsInitialized => _initialized;

    public Action<RewardedResult>? RewardedResultCallback { get; set; }
    public Action? InterstitialClosedCallback { get; set; }

    public event Action? SdkInitialized;
    public event Action? AdsLoaded;
    public event Action<string>? InterstitialLoaded;
    public event Action? InterstitialShown;
    public event Action<string>? InterstitialExpired;
    public event Action<int, string, int>? InterstitialFailed;
    public event Action<string>? AdFailed;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<ImpressionData>? ImpressionDataReady;

    // ---- what is on screen -----------------------------------------------------------------

    /// <summary>The full-screen advertisement being shown, if any.</summary>
    public AdOverlayKind Showing => _overlay?.Kind ?? AdOverlayKind.None;
    /// <summary>Seconds of the current advertisement's countdown still to run.</summary>
    public float SecondsLeft => _overlay != null ? _secondsLeft : 0f;
    public GameObject? OverlayRoot => _overlay?.Root;
    public string? OverlayTitle => _overlay?.Title.Text;
    public string? CountdownText => _overlay?.Countdown.Text;
    /// <summary>The "X" of the current advertisement (inactive while an interstitial cannot be closed yet).</summary>
    public Button? CloseButton => _overlay?.Close;
    public GameObject? Banner => _banner is { IsAlive: true } ? _banner : null;
    public bool IsBannerShowing => _banner is { IsAlive: true, ActiveInHierarchy: true };

    /// <summary>Presses the close button as a finger would; true when that ended the advertisement.</summary>
    public bool PressClose()
    {
        var shown = _overlay;
        if (shown == null) return false;
        shown.Close.Click();
        return !ReferenceEquals(_overlay, shown);
    }

    // ---- start-up ----------------------------------------------------------------------------

    public void Initialize(string appKey)
    {
        if (_initRequested)
        {
            if (!string.Equals(appKey, AppKey, StringComparison.Ordinal))
                Log.Warning($"ad network: already started with application key \"{AppKey}\"; the key \"{appKey}\" is ignored");
            return;
        }
        if (!AdSettings.IsValidAppKey(appKey))
        {
            Log.Warning($"ad network: application key \"{appKey}\" is not nine lower-case hexadecimal digits; no advertisements will load");
            return;
        }
        AppKey = appKey;
        _initRequested = true;
    }

    // ---- rewarded videos -------------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => _rewardedReady;

    public void ShowRewardedVideo()
    {
        if (_overlay != null || !_rewardedReady)
        {
            RewardedResultCallback?.Invoke(RewardedResult.Failed);
            return;
        }
        _rewardedReady = false;
        Open(AdOverlayKind.RewardedVideo, RewardedSeconds);
    }

    private void RequestRewarded(float pause)
    {
        if (!_initialized || Mode == AdNetworkMode.Never || _rewardedReady || _rewardedLoad.InFlight) return;
        Begin(ref _rewardedLoad, pause);
        if (_rewardedLoad.left <= 0f) FinishRewardedLoad();
    }

    private void FinishRewardedLoad()
    {
        _rewardedLoad.left = Idle;
        if (_rewardedLoad.willFill)
        {
            _rewardedReady = true;
            RewardedVideoLoaded?.Invoke(RewardedAdUnitId);
        }
        else
        {
            RequestRewarded(RetryPauseSeconds);
        }
    }

    // ---- interstitials -----------------------------------------------------------------------

    public bool IsInterstitialReady() => _interstitialReady;

    public void LoadInterstitial()
    {
        if (!_initRequested) return;
        _interstitialWanted = true;
        RequestInterstitial(0f);
    }

    public void ShowInterstitial()
    {
        if (_overlay != null)
        {
            InterstitialFailed?.Invoke(ShowFailedCode, AlreadyShowingDescription, AlreadyShowingErrorCode);
            return;
        }
        if (!_interstitialReady)
        {
            InterstitialFailed?.Invoke(ShowFailedCode, NotLoadedDescription, NotLoadedErrorCode);
            return;
        }
        _interstitialReady = false;
        Open(AdOverlayKind.Interstitial, InterstitialSeconds);
        InterstitialShown?.Invoke();
    }

    private void RequestInterstitial(float pause)
    {
        if (_interstitialReady || _interstitialLoad.InFlight || Showing == AdOverlayKind.Interstitial) return;
        Begin(ref _interstitialLoad, pause);
        if (_interstitialLoad.left <= 0f) FinishInterstitialLoad();
    }

    private void FinishInterstitialLoad()
    {
        _interstitialLoad.left = Idle;
        if (_interstitialLoad.willFill)
        {
            _interstitialReady = true;
            _interstitialAge = 0f;
            InterstitialLoaded?.Invoke(InterstitialAdUnitId);
            return;
        }
        InterstitialFailed?.Invoke(LoadFailedCode, NoFillDescription, NoFillErrorCode);
        // Where nothing ever fills, trying again would only repeat the failure.
        if (Mode != AdNetworkMode.Never) RequestInterstitial(RetryPauseSeconds);
    }

    // ---- banner ------------------------------------------------------------------------------

    public void LoadBanner()
    {
        if (!_initRequested || _bannerLoaded || _bannerLoad.InFlight) return;
        Begin(ref _bannerLoad, 0f);
        // Banners come from the network's cache: where anything fills, the strip is there at once,
        // so it is built while the scene starts and not in the middle of play.
        if (Mode == AdNetworkMode.Default)
        {
            _bannerLoad.left = 0f;
            _bannerLoad.willFill = true;
        }
        if (_bannerLoad.left <= 0f) FinishBannerLoad();
    }

    /// <summary>Shows the banner now if it is loaded, otherwise as soon as it is. Asking for an
    /// unloaded banner reports nothing: a failure notice here would loop with a handler that
    /// answers failures by showing the banner.</summary>
    public void ShowBanner()
    {
        _bannerWanted = true;
        KeepBanner();
    }

    private void FinishBannerLoad()
    {
        _bannerLoad.left = Idle;
        if (_bannerLoad.willFill)
        {
            _bannerLoaded = true;
            KeepBanner();
        }
        else
        {
            AdFailed?.Invoke(BannerNoFillMessage);
        }
    }

    // The strip dies with the scene it was made in; a shown banner comes back in the next one.
    private void KeepBanner()
    {
        if (!_bannerLoaded || !_bannerWanted || _banner is { IsAlive: true } || Runtime.CurrentOrNull == null) return;
        _banner = AdScreens.BuildBanner(BannerSortOrder);
        ReportImpression(BannerAdUnitId, BannerFormat, MinBannerRevenue, MaxBannerRevenue);
    }

    private void ReportImpression(string instanceName, string format, double minRevenue, double maxRevenue)
    {
        var handlers = ImpressionDataReady;
        if (handlers == null) return;
        double revenue = Math.Round(minRevenue + (maxRevenue - minRevenue) * _revenueRandom.Value, 6);
        handlers(new ImpressionData(ImpressionNetworkName, instanceName, format, revenue, isSimulated: true));
    }

    // ---- test controls -----------------------------------------------------------------------

    /// <summary>Makes a rewarded video ready now, as a finished load would (with its notification),
    /// or takes the ready one away (no further load starts until the next show ends).</summary>
    public void SetRewardedAvailable(bool available)
    {
        _rewardedLoad.left = Idle;
        if (!available)
        {
            _rewardedReady = false;
            return;
        }
        if (_rewardedReady) return;
        _rewardedReady = true;
        RewardedVideoLoaded?.Invoke(RewardedAdUnitId);
    }

    /// <summary>Makes an interstitial ready now, as a finished load would (with its notification),
    /// or takes the ready one away.</summary>
    public void SetInterstitialReady(bool ready)
    {
        _interstitialLoad.left = Idle;
        if (!ready)
        {
            _interstitialReady = false;
            return;
        }
        if (_interstitialReady) return;
        _interstitialReady = true;
        _interstitialAge = 0f;
        InterstitialLoaded?.Invoke(InterstitialAdUnitId);
    }

    // ---- clock -------------------------------------------------------------------------------

    /// <summary>One frame of unscaled time.</summary>
    public void Tick() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Runs the network's clock forward: start-up, loads, expiry, the countdown and the banner.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time runs forward only");
        if (_initRequested && !_initialized)
        {
            _initialized = true;
            SdkInitialized?.Invoke();
            AdsLoaded?.Invoke();
            RequestRewarded(0f);
        }
        if (_overlay != null) AdvanceShow(seconds);
        if (Due(ref _rewardedLoad, seconds)) FinishRewardedLoad();
        if (Due(ref _interstitialLoad, seconds)) FinishInterstitialLoad();
        if (Due(ref _bannerLoad, seconds)) FinishBannerLoad();
        if (_interstitialReady && Mode == AdNetworkMode.Default)
        {
            _interstitialAge += seconds;
            if (_interstitialAge >= InterstitialLifetimeSeconds)
            {
                _interstitialReady = false;
                InterstitialExpired?.Invoke(InterstitialExpiredMessage);
                RequestInterstitial(0f);
            }
        }
        KeepBanner();
    }

    private void Begin(ref Load load, float pause)
    {
        switch (Mode)
        {
            case AdNetworkMode.Always:
                load.left = pause;
                load.willFill = true;
                break;
            case AdNetworkMode.Never:
                load.left = pause;
                load.willFill = false;
                break;
            default:
                load.left = pause + _random.Range(MinLoadSeconds, MaxLoadSeconds);
                load.willFill = _random.Value < FillRate;
                break;
        }
    }

    private static bool Due(ref Load load, float seconds)
    {
        if (!load.InFlight) return false;
        load.left -= seconds;
        if (load.left > 0f) return false;
        load.left = Idle;
        return true;
    }

    // ---- the full-screen advertisement -------------------------------------------------------

    private void Open(AdOverlayKind kind, float seconds)
    {
        _secondsLeft = seconds;
        _overlay = AdScreens.BuildOverlay(kind, OverlaySortOrder, _closePressed);
        // An interstitial has to be seen for its countdown before it can be closed.
        if (kind == AdOverlayKind.Interstitial) _overlay.Close.GameObject.SetActive(false);
        ShowCountdown(_overlay);
        if (kind == AdOverlayKind.RewardedVideo) ReportImpression(RewardedAdUnitId, RewardedFormat, MinRewardedRevenue, MaxRewardedRevenue);
        else ReportImpression(InterstitialAdUnitId, InterstitialFormat, MinInterstitialRevenue, MaxInterstitialRevenue);
    }

    private void AdvanceShow(float seconds)
    {
        var overlay = _overlay!;
        if (!overlay.Root.IsAlive)
        {
            // Its scene was unloaded under it.
            End(overlay, RewardedResult.Skipped);
            return;
        }
        _secondsLeft = MathF.Max(0f, _secondsLeft - seconds);
        ShowCountdown(overlay);
        if (_secondsLeft > Epsilon) return;
        if (overlay.Kind == AdOverlayKind.RewardedVideo) End(overlay, RewardedResult.Finished);
        else if (!overlay.Close.GameObject.ActiveSelf) overlay.Close.GameObject.SetActive(true);
    }

    private void ShowCountdown(AdOverlay overlay)
    {
        int whole = (int)MathF.Ceiling(_secondsLeft - Epsilon);
        if (whole == overlay.ShownSeconds) return;
        overlay.ShownSeconds = whole;
        overlay.Countdown.Text = whole > 0 ? AdScreens.CountdownText(overlay.Kind, whole) : "";
    }

    private void OnClosePressed()
    {
        var overlay = _overlay;
        if (overlay == null) return;
        End(overlay, _secondsLeft <= Epsilon ? RewardedResult.Finished : RewardedResult.Skipped);
    }

    private void End(AdOverlay overlay, RewardedResult rewardedResult)
    {
        _overlay = null;
        overlay.Dismiss();
        // The outcome first, then the next load: a listener that hears of the new video after
        // the outcome keeps the fresher news.
        if (overlay.Kind == AdOverlayKind.RewardedVideo)
        {
            RewardedResultCallback?.Invoke(rewardedResult);
            RequestRewarded(0f);
        }
        else
        {
            InterstitialClosedCallback?.Invoke();
            if (_interstitialWanted) RequestInterstitial(0f);
        }
    }
}
