/*
 * Checks the simulated ad network on its own, on screen and in the container. On its own, its time
 * moves only through Advance, so a test calls Initialize, advances, even by zero, and reads what a
 * Recorder noted. The overlay tests step the frames of an AdWorld, start advertisements through
 * the ad service or a level signal, and inspect the objects put in the scene. The installer tests
 * cover the shared instance, its ticking, and the refusal of bad modes and keys.
 */
using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Ads;

public sealed class SimulatedAdNetworkModeTests
{
    private const string Key = AdSettings.DefaultAppKey;

    /// <summary>Every notification and callback of a network, with the frame it came in.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Set by the test that counts frames; it stays 0 in tests that advance the network by
        /// hand.
        /// </summary>
        public int Frame;

        /// <summary>
        /// Has to be created before the network first advances, or the start-up notifications are
        /// missed. The two callbacks are single properties, so assigning them replaces whatever was
        /// set before.
        /// </summary>
        public Recorder(SimulatedAdNetwork n)
        {
            n.SdkInitialized += () => Add("SdkInitialized");
            n.AdsLoaded += () => Add("AdsLoaded");
            n.InterstitialLoaded += s => Add("InterstitialLoaded " + s);
            n.InterstitialShown += () => Add("InterstitialShown");
            n.InterstitialExpired += s => Add("InterstitialExpired " + s);
            n.InterstitialFailed += (c, d, e) => Add($"InterstitialFailed {c} {d} {e}");
            n.AdFailed += s => Add("AdFailed " + s);
            n.RewardedVideoLoaded += s => Add("RewardedVideoLoaded " + s);
            n.RewardedResultCallback = r => Add("Rewarded " + r);
            n.InterstitialClosedCallback = () => Add("InterstitialClosed");
        }

        /// <summary>
        /// An entry is the frame, a space and the name, as in "0 SdkInitialized". The invariant
        /// culture matches the one used to parse the number back.
        /// </summary>
        private void Add(string e) => Events.Add(Frame.ToString(CultureInfo.InvariantCulture) + " " + e);

        /// <summary>
        /// Cuts at the first space only, so "12 Rewarded Finished" becomes "Rewarded Finished" and
        /// later spaces stay.
        /// </summary>
        public List<string> Names() => Events.Select(e => e[(e.IndexOf(' ') + 1)..]).ToList();
    }

    [Fact]
    public void Always_fills_every_request_at_once_and_keeps_what_it_loaded()
    {
        using var rt = new Runtime();
        var net = new SimulatedAdNetwork("always", 1);
        var rec = new Recorder(net);
        net.Initialize(Key);
        Assert.False(net.IsInitialized);
        Assert.False(net.IsRewardedVideoAvailable());

        // Initialize only asks for the start; the network comes up in the next Advance, even one
        // of zero length.
        net.Advance(0f);
        Assert.True(net.IsInitialized);
        Assert.Equal(new[] { "SdkInitialized", "AdsLoaded", "RewardedVideoLoaded " + SimulatedAdNetwork.RewardedAdUnitId }, rec.Names());
        Assert.True(net.IsRewardedVideoAvailable());

        net.LoadInterstitial();
        Assert.True(net.IsInterstitialReady());
        Assert.Equal("InterstitialLoaded " + SimulatedAdNetwork.InterstitialAdUnitId, rec.Names()[^1]);
        net.LoadBanner();
        net.ShowBanner();
        Assert.True(net.IsBannerShowing);

        net.Advance(3600f);
        Assert.True(net.IsInterstitialReady());
        Assert.True(net.IsRewardedVideoAvailable());
        // Three notifications from the start and one from the interstitial. The banner adds none,
        // and an hour in this mode lets nothing expire.
        Assert.Equal(4, rec.Events.Count);
    }

    [Fact]
    public void Never_has_nothing_to_show_and_reports_every_show_as_failed()
    {
        using var rt = new Runtime();
        var net = new SimulatedAdNetwork("never", 1);
        var rec = new Recorder(net);
        net.Initialize(Key);
        net.Advance(0f);
        net.LoadInterstitial();
        net.LoadBanner();
        net.ShowBanner();
        net.Advance(3600f);

        Assert.False(net.IsRewardedVideoAvailable());
        Assert.False(net.IsInterstitialReady());
        Assert.False(net.IsBannerShowing);

        net.ShowRewardedVideo();
        net.ShowInterstitial();
        Assert.Equal(AdOverlayKind.None, net.Showing);
        // Each request gets one failure, and none is repeated during the hour. Failed loads and
        // failed shows of an interstitial share one notification and differ in their codes.
        Assert.Equal(new[]
        {
            "SdkInitialized",
            "AdsLoaded",
            $"InterstitialFailed {SimulatedAdNetwork.LoadFailedCode} {SimulatedAdNetwork.NoFillDescription} {SimulatedAdNetwork.NoFillErrorCode}",
            "AdFailed " + SimulatedAdNetwork.BannerNoFillMessage,
            "Rewarded Failed",
            $"InterstitialFailed {SimulatedAdNetwork.ShowFailedCode} {SimulatedAdNetwork.NotLoadedDescription} {SimulatedAdNetwork.NotLoadedErrorCode}",
        }, rec.Names());
        // The refused shows and the refused banner must not leave an object behind in the runtime.
        Assert.Empty(rt.AllObjects);
    }

    /// <summary>
    /// A player who watches every advertisement the moment it is ready: interstitials closed as
    /// soon as they allow it, rewarded videos watched through, for <paramref name="minutes"/>.
    /// </summary>
    private static Recorder PlayDefault(ulong seed, int minutes)
    {
        using var rt = new Runtime();
        var net = new SimulatedAdNetwork("default", seed);
        var rec = new Recorder(net);
        net.Initialize(Key);
        net.LoadBanner();
        net.ShowBanner();
        net.Advance(0f);
        net.LoadInterstitial();
        // A minute is 3600 frames at 60 a second. The frame number is set before the network
        // advances, so whatever happens in that step carries it.
        for (int frame = 1; frame <= minutes * 3600; frame++)
        {
            rec.Frame = frame;
            net.Advance(GameClock.FixedStep);
            // At most one action is taken per frame. PressClose is tried on each frame and has no
            // effect until the countdown is over, and a ready interstitial goes before a rewarded
            // video. While a rewarded video is showing no branch applies, so it plays to its end.
            if (net.Showing == AdOverlayKind.Interstitial) net.PressClose();
            else if (net.Showing == AdOverlayKind.None && net.IsInterstitialReady()) net.ShowInterstitial();
            else if (net.Showing == AdOverlayKind.None && net.IsRewardedVideoAvailable()) net.ShowRewardedVideo();
        }
        return rec;
    }

    [Fact]
    public void Default_loads_take_one_to_three_seconds_and_now_and_then_come_back_empty()
    {
        var rec = PlayDefault(seed: 11, minutes: 20);
        int fills = 0, empties = 0;
        var loadSeconds = new List<float>();
        // The frame in which the current load began, or -1 when that is not known. The first load
        // is therefore not measured.
        int started = -1;
        foreach (var e in rec.Events)
        {
            int frame = int.Parse(e[..e.IndexOf(' ')], CultureInfo.InvariantCulture);
            string name = e[(e.IndexOf(' ') + 1)..];
            // Only the load code counts as an answer to a load; a failed show raises the same
            // notification with another code.
            bool answer = name.StartsWith("InterstitialLoaded", StringComparison.Ordinal) ||
                          name.StartsWith($"InterstitialFailed {SimulatedAdNetwork.LoadFailedCode}", StringComparison.Ordinal);
            if (answer && started >= 0)
            {
                float seconds = (frame - started) * GameClock.FixedStep;
                // Answers fall on whole frames of about 0.017 s, so the limits are widened by
                // slightly more than one frame.
                Assert.InRange(seconds, SimulatedAdNetwork.MinLoadSeconds - 0.02f, SimulatedAdNetwork.MaxLoadSeconds + 0.02f);
                loadSeconds.Add(seconds);
            }
            // The player asks for an interstitial only once, so later loads are the network's own.
            // After a fill no load runs until the advertisement is closed, and the close starts
            // the next one. After an empty answer the next load begins once the retry pause has
            // passed, so its start is set that many frames ahead.
            if (name.StartsWith("InterstitialLoaded", StringComparison.Ordinal)) { fills++; started = -1; }
            else if (answer) { empties++; started = frame + (int)(SimulatedAdNetwork.RetryPauseSeconds / GameClock.FixedStep); }
            else if (name == "InterstitialClosed") started = frame;
        }
        // Without enough samples the range checks above could pass on a handful of loads, or on
        // none.
        Assert.True(loadSeconds.Count > 50, $"only {loadSeconds.Count} loads seen");
        // Spread over the whole range, not one fixed wait.
        Assert.True(loadSeconds.Min() < 1.3f && loadSeconds.Max() > 2.7f, $"loads took {loadSeconds.Min()} to {loadSeconds.Max()} s");
        Assert.True(empties > 0, "no load came back empty");
        // The share of loads that were filled: 80 fills and 20 empties give 0.8. The cast keeps
        // the division from being done in whole numbers.
        Assert.InRange(fills / (float)(fills + empties), 0.6f, 0.95f);
        Assert.Contains(rec.Names(), n => n == "Rewarded Finished");
    }

    [Fact]
    public void Default_repeats_itself_with_the_same_seed_and_not_with_another()
    {
        var first = PlayDefault(seed: 42, minutes: 5).Events;
        var again = PlayDefault(seed: 42, minutes: 5).Events;
        var other = PlayDefault(seed: 43, minutes: 5).Events;
        // Two empty lists would also be equal, so the run must first have produced something to
        // compare.
        Assert.True(first.Count > 20);
        // The entries include their frames, so the timing has to repeat as well as the outcomes.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Default_lets_an_unshown_interstitial_expire_and_loads_another()
    {
        using var rt = new Runtime();
        var net = new SimulatedAdNetwork("default", 5);
        var rec = new Recorder(net);
        net.Initialize(Key);
        net.Advance(0f);
        // Puts an interstitial in place without a random load, so its lifetime can be counted from
        // here.
        net.SetInterstitialReady(true);
        // Stops two frames short of the lifetime, when the interstitial must still be ready; the
        // 0.1 s below carries it past the end.
        for (int i = 0; i < (int)(SimulatedAdNetwork.InterstitialLifetimeSeconds / GameClock.FixedStep) - 2; i++) net.Advance(GameClock.FixedStep);
        Assert.True(net.IsInterstitialReady());

        net.Advance(0.1f);
        Assert.False(net.IsInterstitialReady());
        Assert.Contains("InterstitialExpired " + SimulatedAdNetwork.InterstitialExpiredMessage, rec.Names());
        // The longest load time is enough for the replacement to be answered. The seed decides
        // whether it is filled, so the check accepts either answer.
        net.Advance(SimulatedAdNetwork.MaxLoadSeconds);
        Assert.Matches("^(InterstitialLoaded|InterstitialFailed)", rec.Names()[^1]);
    }

    [Theory]
    [InlineData("sometimes")]
    [InlineData("")]
    public void An_unknown_mode_is_refused_with_the_modes_that_exist(string mode)
    {
        // The constructor itself refuses the mode. The message puts it in quotes, so that an empty
        // one can be seen too.
        var e = Assert.Throws<ArgumentException>(() => new SimulatedAdNetwork(mode, 1));
        Assert.Contains($"\"{mode}\"", e.Message);
        Assert.Contains("always, never, default", e.Message);
    }

    [Fact]
    public void A_malformed_application_key_leaves_the_network_off()
    {
        using var rt = new Runtime();
        var net = new SimulatedAdNetwork("always", 1);
        // A bad key does not throw here: the network logs a warning, stays off, and the load that
        // follows has no effect.
        net.Initialize("NOT-A-KEY");
        net.Advance(1f);
        net.LoadInterstitial();
        Assert.False(net.IsInitialized);
        Assert.False(net.IsInterstitialReady());
        Assert.Contains(rt.LogRecords, r => r.Level == LogLevel.Warning && r.Message.Contains("\"NOT-A-KEY\"", StringComparison.Ordinal));
    }
}

public sealed class SimulatedAdNetworkOverlayTests
{
    /// <summary>
    /// Hidden labels are included, so the "X" of a close button is listed even while the button
    /// cannot be seen. The tests compare the order as well.
    /// </summary>
    private static List<string> Texts(GameObject root) =>
        root.GetComponentsInChildren<TextLabel>(includeInactive: true).Select(l => l.Text).ToList();

    [Fact]
    public void A_rewarded_video_covers_the_screen_above_the_popups_in_the_active_scene()
    {
        using var world = new AdWorld();
        // Made only to have the sort order of a popup canvas to compare with.
        var popups = SceneLayoutKit.PopupCanvas();
        world.Ads.ShowRewarded(null);

        var root = world.Network.OverlayRoot!;
        Assert.Same(world.Runtime.ActiveScene, root.Scene);
        Assert.True(root.GetComponent<Canvas>()!.SortOrder > popups.SortOrder);
        var backdrop = root.GetComponent<Image>()!;
        // The backdrop takes the touches itself and spans the whole reference area, so none reach
        // the game below.
        Assert.True(backdrop.RaycastTarget);
        Assert.Equal(new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), root.GetComponent<UiRect>()!.GetRect());
        Assert.Equal(new[] { "Ad", "Rewarded video", "Reward in 5", "X" }, Texts(root));
        // A rewarded video can be closed from the start, unlike an interstitial, at the cost of
        // the reward.
        Assert.True(world.Network.CloseButton!.IsActiveAndEnabled);
    }

    /// <summary>
    /// A negative time means that the video is never closed and runs to its end.
    /// </summary>
    [Theory]
    [InlineData(1.0f, RewardedResult.Skipped)]
    [InlineData(4.8f, RewardedResult.Skipped)]
    [InlineData(-1f, RewardedResult.Finished)]
    public void Closing_a_rewarded_video_early_skips_it_and_watching_it_through_finishes_it_even_with_the_game_paused(
        float closeAt, RewardedResult expected)
    {
        using var world = new AdWorld();
        // Game time stands still from here on, so the countdown can only finish if it runs on
        // unscaled time.
        world.Runtime.Clock.TimeScale = 0f;
        var results = new List<RewardedResult>();
        world.Ads.ShowRewarded(results.Add);
        var root = world.Network.OverlayRoot!;

        if (closeAt >= 0f)
        {
            world.StepSeconds(closeAt);
            Assert.Empty(results);
            Assert.True(world.Network.PressClose());
        }
        else
        {
            world.StepSeconds(1.5f);
            // The countdown rounds up: of 5 s, 3.5 s are left after 1.5 s and it shows 4. With 0.1
            // s left it still shows 1.
            Assert.Equal("Reward in 4", world.Network.CountdownText);
            world.StepSeconds(SimulatedAdNetwork.RewardedSeconds - 1.5f - 0.1f);
            Assert.Equal("Reward in 1", world.Network.CountdownText);
            Assert.Empty(results);
            world.StepSeconds(0.2f);
        }

        Assert.Equal(new[] { expected }, results);
        Assert.Equal(AdOverlayKind.None, world.Network.Showing);
        // The overlay is switched off at once but destroyed only by the next frame, so the root is
        // kept in a variable to check both.
        Assert.False(root.ActiveInHierarchy);
        world.Step();
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_once_its_countdown_is_over()
    {
        using var world = new AdWorld();
        // The level is set before the signal, which on this level brings up an interstitial.
        world.Prefs.LevelIndex = 4;
        world.Fire(new NextLevelSignal());
        var root = world.Network.OverlayRoot!;
        Assert.Equal(new[] { "Ad", "Advertisement", "Close in 3", "X" }, Texts(root));

        world.StepSeconds(SimulatedAdNetwork.InterstitialSeconds - 0.1f);
        Assert.False(world.Network.CloseButton!.IsActiveAndEnabled);
        // A press during the countdown is refused and leaves the advertisement on screen.
        Assert.False(world.Network.PressClose());
        Assert.Equal(AdOverlayKind.Interstitial, world.Network.Showing);

        world.StepSeconds(0.2f);
        Assert.Equal("", world.Network.CountdownText);
        Assert.True(world.Network.CloseButton!.IsActiveAndEnabled);
        // Clicks the real button, so its connection to the network is checked too, which
        // PressClose would not show.
        world.Network.CloseButton!.Click();
        Assert.Equal(AdOverlayKind.None, world.Network.Showing);
        Assert.Single(world.SceneLoads);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_that_takes_no_touches_and_comes_back_in_the_next_scene()
    {
        using var world = new AdWorld(reload: true);
        var banner = world.Network.Banner!;
        Assert.True(world.Network.IsBannerShowing);
        // The strip is the second rectangle found, so another one placed ahead of it in the banner
        // would break this lookup.
        var strip = banner.GetComponentsInChildren<UiRect>()[1];
        var rect = strip.GetRect();
        // Y grows downwards, so the strip touches the bottom when its top plus its height equals
        // the reference height.
        Assert.Equal(Canvas.ReferenceHeight, rect.Y + rect.Height, 3);
        Assert.Equal(Canvas.ReferenceWidth, rect.Width, 3);
        Assert.InRange(rect.Height, 30f, 80f);
        Assert.Contains("Ad", Texts(banner));
        Assert.All(banner.GetComponentsInChildren<Image>(), i => Assert.False(i.RaycastTarget));
        // The banner must sort below the full-screen advertisements so that they cover it.
        Assert.True(banner.GetComponent<Canvas>()!.SortOrder < SimulatedAdNetwork.OverlaySortOrder);

        world.Fire(new NextLevelSignal());
        // A requested load happens at the end of a frame, so one step replaces the scene and the
        // second runs the new one.
        world.Step(2);
        Assert.False(banner.IsAlive);
        Assert.True(world.Network.IsBannerShowing);
        Assert.Same(world.Runtime.ActiveScene, world.Network.Banner!.Scene);
    }

    [Fact]
    public void A_show_cut_off_by_a_scene_load_ends_and_the_next_level_can_show_again()
    {
        using var world = new AdWorld(reload: true);
        var oldResults = new List<RewardedResult>();
        world.Ads.ShowRewarded(oldResults.Add);
        var oldOverlay = world.Network.OverlayRoot!;

        // Loads through the runtime while the video is still playing, as if the level were left in
        // the middle of it.
        world.Runtime.LoadScene(SceneNames.GAME);
        world.Step(2);

        Assert.False(oldOverlay.IsAlive);
        Assert.Equal(AdOverlayKind.None, world.Network.Showing);
        // The callback of the cut-off show is not called at all, not even with Skipped, so a
        // caller cannot count on an answer once its scene is gone.
        Assert.Empty(oldResults);
        var results = new List<RewardedResult>();
        world.Ads.ShowRewarded(results.Add);
        Assert.Same(world.Runtime.ActiveScene, world.Network.OverlayRoot!.Scene);
        world.StepSeconds(SimulatedAdNetwork.RewardedSeconds + 0.2f);
        Assert.Equal(new[] { RewardedResult.Finished }, results);
    }
}

public sealed class AdsInstallerTests
{
    [Fact]
    public void The_project_container_holds_one_network_for_the_whole_run_and_ticks_it()
    {
        using var rt = new Runtime();
        rt.ProjectInstaller = c => AdsInstaller.InstallProject(c, "always", 3);
        var project = rt.EnsureProjectContainer();
        var net = project.Resolve<SimulatedAdNetwork>();
        Assert.Same(net, project.Resolve<IAdNetwork>());
        // A scene container made under the project container finds the network through its parent,
        // so scenes share one instance and its state outlives them.
        var scene = new Shellstack.Engine.Injection.DiContainer(project, "Game");
        Assert.Same(net, scene.Resolve<IAdNetwork>());
        Assert.Equal(AdNetworkMode.Always, net.Mode);
        Assert.Equal(AdSettings.DefaultAppKey, project.Resolve<AdSettings>().AppKey);

        net.Initialize(AdSettings.DefaultAppKey);
        // The test does not call Advance itself, so a network that comes up here proves that the
        // runtime ticks it.
        rt.Step();
        Assert.True(net.IsInitialized);
    }

    [Fact]
    public void A_bad_mode_fails_while_the_container_is_built()
    {
        var container = new Shellstack.Engine.Injection.DiContainer(null, "Project");
        // The error comes from the install call, before anything is resolved, so a wrong mode
        // stops the start and not the first advertisement.
        var e = Assert.Throws<ArgumentException>(() => AdsInstaller.InstallProject(container, "often", 1));
        Assert.Contains("\"often\"", e.Message);
    }

    /// <summary>
    /// Each row breaks one rule: eight characters, ten characters, upper case, and letters beyond
    /// f.
    /// </summary>
    [Theory]
    [InlineData("12345678")]
    [InlineData("123456789a")]
    [InlineData("ABCDEF012")]
    [InlineData("ghijklmno")]
    public void An_application_key_must_be_nine_lower_case_hexadecimal_digits(string key)
    {
        // The setter throws, so settings with a bad key cannot be built. The message names the
        // setting and repeats the refused value.
        var e = Assert.Throws<ArgumentException>(() => new AdSettings { AppKey = key });
        Assert.Contains("AdSettings.AppKey", e.Message);
        Assert.Contains(key, e.Message);
        Assert.True(AdSettings.IsValidAppKey(AdSettings.DefaultAppKey));
    }
}
