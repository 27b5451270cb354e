namespace Shellstack.Game.Ads;

/// <summary>The full-screen advertisement the simulated network is drawing, if any.</summary>
public enum AdOverlayKind
{
    None = 0,
    RewardedVideo = 1,
    Interstitial = 2,
}
