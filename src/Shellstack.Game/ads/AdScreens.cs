/*
 * Builds the objects of the simulated advertisements in code: a full-screen overlay that blocks
 * touches, and a banner strip at the bottom. BuildOverlay returns an AdOverlay whose countdown
 * label starts empty, and CountdownText supplies the ready-made text to put there as the seconds
 * pass. Nothing here remembers what is on screen, so the caller keeps the returned object and
 * removes it.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Ads;

/// <summary>What the simulated network draws: the full-screen advertisement and the banner strip.</summary>
internal static class AdScreens
{
    public const string RewardedTitle = "Rewarded video";
    public const string InterstitialTitle = "Advertisement";
    public const string Mark = "Ad";
    public const string CloseCaption = "X";
    public const float BannerHeight = 56f;

    /// <summary>
    /// Not quite opaque, so the scene stays faintly visible behind the advertisement.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#0B0F1A").WithAlpha(0.94f);
    private static readonly Color Panel = Color.FromHex("#2A3350");
    private static readonly Color CloseColour = Color.FromHex("#4A5270");
    private static readonly Color BannerColour = Color.FromHex("#20273D");

    // Countdown texts made once, so the per-frame countdown never builds a string.
    private static readonly string[] RewardedCountdown = Countdown("Reward in ");
    private static readonly string[] InterstitialCountdown = Countdown("Close in ");

    private static string[] Countdown(string prefix)
    {
        // One text for each of the seconds 0 to 9, where the index is the number shown: entry 3 is
        // "Reward in 3".
        var texts = new string[10];
        for (int i = 0; i < texts.Length; i++) texts[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    public static string CountdownText(AdOverlayKind kind, int seconds)
    {
        // Any kind other than RewardedVideo, None included, gets the interstitial wording.
        var texts = kind == AdOverlayKind.RewardedVideo ? RewardedCountdown : InterstitialCountdown;
        // Out-of-range seconds are clamped instead of failing: 12 reads as 9 and -1 as 0. A
        // countdown longer than 9 seconds would stand at 9 until it falls below that, unless the
        // array grows.
        return texts[Math.Clamp(seconds, 0, texts.Length - 1)];
    }

    /// <summary>A full-screen advertisement in the active scene, above every popup.</summary>
    public static AdOverlay BuildOverlay(AdOverlayKind kind, int sortOrder, Action onClose)
    {
        var canvas = UiFactory.Canvas(kind == AdOverlayKind.RewardedVideo ? "RewardedVideoAd" : "InterstitialAd", sortOrder);
        // Its close button takes the keyboard's focus once it shows.
        canvas.AutoFocus = true;
        var root = canvas.GameObject;
        // The backdrop takes every touch, so nothing behind the advertisement can be pressed.
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = Backdrop;
        backdrop.RaycastTarget = true;
        var t = root.Transform;

        var mark = UiFactory.Rect("Mark", t, 0.5f, 0.36f, 0, 0, 300, 210);
        UiFactory.Image(mark, SceneLayoutKit.Accent, ImageShape.Rounded);
        UiFactory.Label(UiFactory.Rect("Text", mark.Transform).Stretch(), Mark, 150, Color.White, TextAlign.Center, 6f);

        var panel = UiFactory.Rect("Caption", t, 0.5f, 0.58f, 0, 0, 460, 150);
        UiFactory.Image(panel, Panel, ImageShape.Rounded);
        var title = UiFactory.Label(UiFactory.Rect("Title", panel.Transform, 0.5f, 0.3f, 0, 0, 440, 60),
            kind == AdOverlayKind.RewardedVideo ? RewardedTitle : InterstitialTitle, 44, Color.White, TextAlign.Center, 2f);
        // Left empty because AdOverlay.ShownSeconds starts at -1, which matches no real second.
        var countdown = UiFactory.Label(UiFactory.Rect("Countdown", panel.Transform, 0.5f, 0.72f, 0, 0, 440, 50),
            "", 32, Color.White.WithAlpha(0.8f), TextAlign.Center);

        // Anchored to the top right corner, 58 left and 72 down, as y grows downwards here.
        // Pressing it only runs onClose; dismissing the overlay is left to the caller.
        var close = UiFactory.Button("Close", t, 1f, 0f, -58, 72, 76, 76, CloseColour, CloseCaption, 42, onClose);
        return new AdOverlay(kind, root, title, countdown, close);
    }

    /// <summary>A thin strip along the bottom of the screen; it takes no touches, so steering works through it.</summary>
    public static GameObject BuildBanner(int sortOrder)
    {
        var canvas = UiFactory.Canvas("BannerAd", sortOrder);
        var bar = UiFactory.Rect("Strip", canvas.Transform);
        // Both anchors lie on the bottom edge and run from x 0 to 1, so the strip follows the
        // screen's width.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        // The pivot at the strip's own bottom edge makes it grow upwards from the screen edge; a
        // pivot y of 0 would put it below the screen.
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = Vector2.Zero;
        // The width is relative to the stretched anchors, so 0 means full width; the height is a
        // plain 56 units.
        bar.SizeDelta = new Vector2(0f, BannerHeight);
        UiFactory.Image(bar, BannerColour);
        var badge = UiFactory.Rect("Mark", bar.Transform, 0.5f, 0.5f, 0, 0, 70, 38);
        UiFactory.Image(badge, SceneLayoutKit.Accent, ImageShape.Rounded);
        UiFactory.Label(UiFactory.Rect("Text", badge.Transform).Stretch(), Mark, 26, Color.White, TextAlign.Center, 1f);
        return canvas.GameObject;
    }
}
