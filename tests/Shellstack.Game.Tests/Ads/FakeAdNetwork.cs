/*
 * Gives a test full control of an ad network: commands are written to a list as text, the two
 * readiness answers are switches the test sets, and notifications fire when the test raises them.
 * Nothing links these parts, so LoadInterstitial does not make an interstitial ready, and the test
 * has to play each step itself. Showing an interstitial is the exception: it runs a replaceable
 * action, which by default raises InterstitialShown inside the call.
 */
using Shellstack.Game.Ads;

namespace Shellstack.Game.Tests.Ads;

/// <summary>An ad network that records what it is asked and raises notifications on demand.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public List<string> Calls { get; } = new();
    public bool RewardedAvailable { get; set; }
    public bool InterstitialReady { get; set; }
    /// <summary>What showing an interstitial does; by default it reports itself shown.</summary>
    public Action<FakeAdNetwork>? OnShowInterstitial { get; set; } = n => n.InterstitialShown?.Invoke();

    /// <summary>
    /// This class only stores the two callbacks; a test invokes the property itself to deliver a
    /// result or a close.
    /// </summary>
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

    public void Initialize(string appKey) => Calls.Add("Initialize " + appKey);
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public bool IsInterstitialReady() => InterstitialReady;
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void LoadBanner() => Calls.Add("LoadBanner");
    public void ShowBanner() => Calls.Add("ShowBanner");

    public void ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        // Runs after the call is recorded, so a handler already sees it in Calls. With null the
        // show gets no answer at all.
        OnShowInterstitial?.Invoke(this);
    }

    /// <summary>Handlers attached to all eight notifications together.</summary>
    public int SubscriberCount =>
        Count(SdkInitialized) + Count(AdsLoaded) + Count(InterstitialLoaded) + Count(InterstitialShown) +
        Count(InterstitialExpired) + Count(InterstitialFailed) + Count(AdFailed) + Count(RewardedVideoLoaded);

    /// <summary>
    /// An event without handlers is null and counts as zero. A method attached twice counts twice,
    /// which exposes a repeated subscription.
    /// </summary>
    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public void RaiseInterstitialFailed(int code, string description, int errorCode) => InterstitialFailed?.Invoke(code, description, errorCode);

    /// <summary>Raises a notification by its event name, with the given text where it carries one.</summary>
    public void Raise(string notification, string text = "")
    {
        // The text is dropped for notifications that carry none. A name outside the list throws,
        // so a typing mistake fails the test instead of raising nothing.
        switch (notification)
        {
            case nameof(SdkInitialized): SdkInitialized?.Invoke(); break;
            case nameof(AdsLoaded): AdsLoaded?.Invoke(); break;
            case nameof(InterstitialLoaded): InterstitialLoaded?.Invoke(text); break;
            case nameof(InterstitialShown): InterstitialShown?.Invoke(); break;
            case nameof(InterstitialExpired): InterstitialExpired?.Invoke(text); break;
            // Only the text is the caller's; RaiseInterstitialFailed is the way to send other
            // numbers.
            case nameof(InterstitialFailed): InterstitialFailed?.Invoke(7, text, 42); break;
            case nameof(AdFailed): AdFailed?.Invoke(text); break;
            case nameof(RewardedVideoLoaded): RewardedVideoLoaded?.Invoke(text); break;
            default: throw new ArgumentException("no notification " + notification);
        }
    }
}
