namespace Shellstack.Game.Ads;

/// <summary>
/// The advertising network the game talks to. One instance serves the whole run; callbacks are
/// single slots (the latest setter wins), notifications are ordinary events.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network with the application key; later calls change nothing.
    /// <see cref="SdkInitialized"/> follows on a later frame.</summary>
    void Initialize(string appKey);

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; the outcome goes to <see cref="RewardedResultCallback"/>.</summary>
    void ShowRewardedVideo();

    bool IsInterstitialReady();

    void LoadInterstitial();

    /// <summary>Shows the loaded interstitial; <see cref="InterstitialClosedCallback"/> runs when the player closes it.</summary>
    void ShowInterstitial();

    void LoadBanner();

    /// <summary>Shows the banner as soon as one is loaded.</summary>
    void ShowBanner();

    /// <summary>Receives the outcome of every rewarded video.</summary>
    Action<RewardedResult>? RewardedResultCallback { get; set; }

    /// <summary>Runs when a shown interstitial is closed.</summary>
    Action? InterstitialClosedCallback { get; set; }

    event Action? SdkInitialized;

    /// <summary>The network is ready to serve advertisements.</summary>
    event Action? AdsLoaded;

    /// <summary>An interstitial is ready; the text names it.</summary>
    event Action<string>? InterstitialLoaded;

    event Action? InterstitialShown;

    /// <summary>A loaded interstitial went stale before it was shown.</summary>
    event Action<string>? InterstitialExpired;

    /// <summary>An interstitial could not be loaded or shown: code, description, error code.</summary>
    event Action<int, string, int>? InterstitialFailed;

    /// <summary>Some other advertisement (the banner) failed; the text says which and why.</summary>
    event Action<string>? AdFailed;

    /// <summary>A rewarded video is ready; the text is its ad unit id.</summary>
    event Action<string>? RewardedVideoLoaded;
}
