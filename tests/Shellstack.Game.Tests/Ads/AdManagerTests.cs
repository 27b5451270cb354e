/*
 * Drives AdManager through an AdWorld, which supplies the runtime, saved preferences, remote
 * configuration, an ad network and a record of scene loads. A test fires level signals or calls
 * the manager, lets time pass or closes the advertisement, then checks the overlay, the callbacks
 * and the loads. Most tests use the simulated network; those that need exact control over its
 * reports pass a FakeAdNetwork, which records calls and exposes the callbacks. The three classes
 * cover interstitials, rewarded videos, and the manager's wiring to the network.
 */
using Shellstack.Engine;
using Shellstack.Game.Ads;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Ads;

public sealed class AdManagerInterstitialTests
{
    /// <summary>
    /// Ends the level by signal only; the saved level number is not touched, so each test sets
    /// world.Prefs.LevelIndex itself beforehand.
    /// </summary>
    private static void EndLevel(AdWorld world, bool won)
    {
        if (won) world.Fire(new LevelFinishedSignal { GainedCoins = 12 });
        else world.Fire(new LevelFailedSignal { GainedCoins = 3 });
    }

    /// <summary>
    /// The rows follow one rule: an interstitial is due when the saved level is greater than
    /// interstitialLevel, which acts as 3 when not configured. A win has already advanced the saved
    /// number and a loss has not, so winning level 3 (saved 4) is due while losing level 3 (saved
    /// 3) is not. With a setting of 6, saved level 6 is too early and 7 is due.
    /// </summary>
    [Theory]
    // remote configuration, saved level number when the player continues, won, interstitial ready, interstitial expected
    [InlineData("{}", 2, true, true, false)]    // won level 1
    [InlineData("{}", 3, true, true, false)]    // won level 2
    [InlineData("{}", 4, true, true, true)]     // won level 3
    [InlineData("{}", 4, false, true, true)]    // lost level 4
    [InlineData("{}", 3, false, true, false)]   // lost level 3
    [InlineData("{}", 9, true, false, false)]   // due, but none is ready
    [InlineData("{\"interstitialLevel\": 1}", 2, true, true, true)]
    [InlineData("{\"interstitialLevel\": 6}", 6, true, true, false)]
    [InlineData("{\"interstitialLevel\": 6}", 7, false, true, true)]
    public void By_default_a_due_interstitial_comes_when_the_player_continues_and_the_next_level_loads_when_it_closes(
        string remote, int savedLevel, bool won, bool ready, bool expected)
    {
        using var world = new AdWorld(remoteJson: remote);
        Assert.False(world.Ads.ShowInterImmediately);
        world.Network.SetInterstitialReady(ready);
        world.Prefs.LevelIndex = savedLevel;

        // In this mode the end of the level by itself neither shows an advertisement nor loads a
        // scene; both wait for NextLevelSignal.
        EndLevel(world, won);
        Assert.Equal(AdOverlayKind.None, world.Network.Showing);
        Assert.Empty(world.SceneLoads);

        world.Fire(new NextLevelSignal());
        // With nothing to wait for, the load is requested while the signal is being handled, so no
        // frame is stepped before the check.
        if (!expected)
        {
            Assert.Equal(AdOverlayKind.None, world.Network.Showing);
            Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);
            return;
        }
        Assert.Equal(AdOverlayKind.Interstitial, world.Network.Showing);
        // Running past the interstitial's length does not close it. The load stays held until
        // PressClose succeeds, and is then requested without another frame.
        world.StepSeconds(SimulatedAdNetwork.InterstitialSeconds + 1f);
        Assert.Empty(world.SceneLoads);
        Assert.True(world.Network.PressClose());
        Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);
    }

    [Theory]
    [InlineData(RewardedResult.Finished, false)]
    [InlineData(RewardedResult.Skipped, true)]
    [InlineData(RewardedResult.Failed, true)]
    public void Only_a_rewarded_advertisement_watched_to_the_end_takes_the_interstitial_away(RewardedResult outcome, bool interstitialExpected)
    {
        using var world = new AdWorld();
        var results = new List<RewardedResult>();
        // Each branch brings about its outcome through the network instead of setting a flag: play
        // past the full length, close after 2 seconds, or ask when no video is available.
        switch (outcome)
        {
            case RewardedResult.Finished:
                world.Ads.ShowRewarded(results.Add);
                world.StepSeconds(SimulatedAdNetwork.RewardedSeconds + 0.2f);
                break;
            case RewardedResult.Skipped:
                world.Ads.ShowRewarded(results.Add);
                world.StepSeconds(2f);
                world.Network.PressClose();
                break;
            default:
                world.Network.SetRewardedAvailable(false);
                world.Ads.ShowRewarded(results.Add);
                break;
        }
        Assert.Equal(new[] { outcome }, results);
        Assert.Equal(outcome == RewardedResult.Finished, world.Ads.IsWatchedRewarded);

        // Level 4 with an interstitial ready makes one due, so if it stays away the watched video
        // is the reason.
        world.Prefs.LevelIndex = 4;
        world.Network.SetInterstitialReady(true);
        EndLevel(world, won: true);
        world.Fire(new NextLevelSignal());

        Assert.Equal(interstitialExpected ? AdOverlayKind.Interstitial : AdOverlayKind.None, world.Network.Showing);
        // An interstitial on screen holds the load, hence 0; without one, continuing loads at
        // once, hence 1.
        Assert.Equal(interstitialExpected ? 0 : 1, world.SceneLoads.Count);
    }

    [Theory]
    // won, saved level number, a rewarded video watched to the end, interstitial expected
    [InlineData(true, 4, false, true)]    // won level 3
    [InlineData(false, 4, false, true)]   // lost level 4
    [InlineData(true, 3, false, false)]   // won level 2: too early
    [InlineData(true, 4, true, false)]
    public void In_immediate_mode_the_interstitial_comes_with_the_result_and_continuing_reloads_at_once(
        bool won, int savedLevel, bool watchedRewarded, bool expected)
    {
        using var world = new AdWorld(remoteJson: "{\"showInterImmediately\": true}");
        Assert.True(world.Ads.ShowInterImmediately);
        if (watchedRewarded)
        {
            // A null callback is allowed, and the video still counts as watched.
            world.Ads.ShowRewarded(null);
            world.StepSeconds(SimulatedAdNetwork.RewardedSeconds + 0.2f);
        }
        world.Prefs.LevelIndex = savedLevel;
        world.Network.SetInterstitialReady(true);

        // The interstitial is decided here, when the result arrives, and not on the continue
        // signal as in the default mode.
        EndLevel(world, won);
        Assert.Equal(expected ? AdOverlayKind.Interstitial : AdOverlayKind.None, world.Network.Showing);
        if (expected)
        {
            world.StepSeconds(SimulatedAdNetwork.InterstitialSeconds + 0.2f);
            Assert.True(world.Network.PressClose());
        }
        // Closing it holds nothing back and loads nothing.
        Assert.Empty(world.SceneLoads);
        // An interstitial is ready again after the close, so its absence on the continue below is
        // due to the mode and not to a lack of supply.
        Assert.True(world.Network.IsInterstitialReady());

        world.Fire(new NextLevelSignal());
        Assert.Equal(AdOverlayKind.None, world.Network.Showing);
        Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);
    }

    [Fact]
    public void In_immediate_mode_continuing_does_not_wait_for_an_interstitial_still_on_screen()
    {
        using var world = new AdWorld(remoteJson: "{\"showInterImmediately\": true}");
        world.Prefs.LevelIndex = 5;
        EndLevel(world, won: false);
        Assert.Equal(AdOverlayKind.Interstitial, world.Network.Showing);
        // The interstitial is deliberately left open: in this mode it never registers a waiting
        // load, so the scene is requested straight away.
        world.Fire(new NextLevelSignal());
        Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);
    }

    [Fact]
    public void Pressing_continue_again_while_the_interstitial_is_up_loads_the_next_level_once()
    {
        using var world = new AdWorld();
        world.Prefs.LevelIndex = 4;
        world.Fire(new NextLevelSignal());
        // The second signal arrives while the first is still waiting. It must neither bypass the
        // wait nor queue another load, so the close produces exactly one.
        world.Fire(new NextLevelSignal());
        Assert.Equal(AdOverlayKind.Interstitial, world.Network.Showing);
        Assert.Empty(world.SceneLoads);
        world.StepSeconds(SimulatedAdNetwork.InterstitialSeconds + 0.2f);
        world.Network.PressClose();
        Assert.Single(world.SceneLoads);
    }

    [Fact]
    public void An_interstitial_the_next_level_was_not_waiting_for_loads_nothing_when_closed()
    {
        using var world = new AdWorld();
        // Shown directly, without NextLevelSignal, so no load is pending for the close to release.
        world.Ads.ShowInterstitial();
        world.StepSeconds(SimulatedAdNetwork.InterstitialSeconds + 0.2f);
        Assert.True(world.Network.PressClose());
        Assert.Empty(world.SceneLoads);
    }

    [Fact]
    public void An_interstitial_that_fails_after_it_was_ready_lets_the_next_level_load()
    {
        var network = new FakeAdNetwork { InterstitialReady = true };
        // The failure is raised from inside the show call, after the ready check has passed. The
        // manager must therefore cope with a failure that arrives before its own call to the
        // network has returned.
        network.OnShowInterstitial = n => n.RaiseInterstitialFailed(3, "expired while opening", 9);
        using var world = new AdWorld(network: network);
        world.Prefs.LevelIndex = 4;
        int mark = world.Runtime.LogRecords.Count;

        world.Fire(new NextLevelSignal());

        Assert.Contains("ShowInterstitial", network.Calls);
        Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);
        // The three arguments of the failure are logged on separate lines in this order: code,
        // description, error code.
        Assert.Equal(new[]
        {
            "OnIntersititialFailed Code: 3",
            "OnIntersititialFailed desc: expired while opening",
            "OnIntersititialFailed error code: 9",
        }, world.InfoLogsSince(mark));
        // The failure already released the load, so a close arriving afterwards must not request a
        // second one.
        network.InterstitialClosedCallback!();
        Assert.Single(world.SceneLoads);
    }

    [Fact]
    public void An_interstitial_that_never_reports_itself_shown_stops_holding_the_next_level_after_the_time_out()
    {
        // With OnShowInterstitial null the fake accepts the request but reports neither shown nor
        // failed, which leaves only the time-out to end the wait.
        var network = new FakeAdNetwork { InterstitialReady = true, OnShowInterstitial = null };
        using var world = new AdWorld(network: network);
        world.Prefs.LevelIndex = 4;
        world.Fire(new NextLevelSignal());
        Assert.True(world.Ads.IsWaitingForInterstitial);

        world.Runtime.Clock.TimeScale = 0f; // the wait is on unscaled time
        // Stops 0.1 seconds short of the limit, then steps 0.2 to pass it, which pins the time-out
        // from both sides.
        world.StepSeconds(AdManager.InterstitialShowTimeoutSeconds - 0.1f);
        Assert.Empty(world.SceneLoads);
        world.StepSeconds(0.2f);
        Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);

        // A late close changes nothing.
        network.InterstitialClosedCallback!();
        Assert.Single(world.SceneLoads);
    }

    [Fact]
    public void A_shown_interstitial_holds_the_next_level_for_as_long_as_the_player_looks_at_it()
    {
        var network = new FakeAdNetwork { InterstitialReady = true };
        using var world = new AdWorld(network: network);
        world.Prefs.LevelIndex = 4;
        world.Fire(new NextLevelSignal());
        // Once the interstitial has been reported as shown the time-out no longer applies; a full
        // minute passes and only the close callback releases the load.
        world.StepSeconds(60f);
        Assert.Empty(world.SceneLoads);
        network.InterstitialClosedCallback!();
        Assert.Equal(new[] { AdWorld.GameLoad }, world.SceneLoads);
    }
}

/// <summary>
/// Covers the path of a rewarded video's outcome back to its caller. The manager keeps a single
/// result callback, replaced by each ShowRewarded, but a list of load subscribers that all stay
/// registered.
/// </summary>
public sealed class AdManagerRewardedTests
{
    [Fact]
    public void With_no_video_the_callback_gets_Failed_before_ShowRewarded_returns()
    {
        using var world = new AdWorld(mode: "never");
        var results = new List<RewardedResult>();
        Assert.False(world.Ads.IsRewardedVideoAvailable());

        // No frame is stepped before the checks, so the failure has to be delivered inside this
        // call. Callers must be ready for their callback to run before ShowRewarded returns.
        world.Ads.ShowRewarded(results.Add);

        Assert.Equal(new[] { RewardedResult.Failed }, results);
        Assert.Equal(AdOverlayKind.None, world.Network.Showing);
        Assert.False(world.Ads.IsWatchedRewarded);
    }

    [Fact]
    public void A_late_outcome_goes_to_the_latest_callback()
    {
        using var world = new AdWorld();
        var first = new List<RewardedResult>();
        var second = new List<RewardedResult>();
        world.Ads.ShowRewarded(first.Add);
        Assert.Equal(AdOverlayKind.RewardedVideo, world.Network.Showing);

        // The video on screen is the only one: this request fails at once and takes the callback slot.
        world.Ads.ShowRewarded(second.Add);
        Assert.Equal(new[] { RewardedResult.Failed }, second);

        world.StepSeconds(SimulatedAdNetwork.RewardedSeconds + 0.2f);
        Assert.Empty(first);
        // The second list gets its own immediate failure and then the Finished of the first
        // request's video, because its callback replaced the first one, which never hears
        // anything.
        Assert.Equal(new[] { RewardedResult.Failed, RewardedResult.Finished }, second);
        Assert.True(world.Ads.IsWatchedRewarded);
    }

    [Fact]
    public void Subscribed_callbacks_run_each_time_a_rewarded_video_loads()
    {
        using var world = new AdWorld();
        int a = 0, b = 0;
        world.Ads.Subscribe(() => a++);
        world.Ads.Subscribe(() => b++);

        // Going from unavailable to available is what counts as a load, so the flag is turned off
        // first to make sure there is a change.
        world.Network.SetRewardedAvailable(false);
        world.Network.SetRewardedAvailable(true);
        Assert.Equal((1, 1), (a, b));

        // Watching one makes the network load the next.
        world.Ads.ShowRewarded(null);
        world.StepSeconds(SimulatedAdNetwork.RewardedSeconds + 0.2f);
        Assert.Equal((2, 2), (a, b));
        Assert.True(world.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void After_a_scene_reload_only_the_new_level_s_instance_hears_the_network_and_starts_afresh()
    {
        // With reload set, the next level signal really replaces the scene and its AdManager,
        // where the other tests only look at the recorded loads.
        using var world = new AdWorld(reload: true);
        var old = world.Ads;
        int oldLoaded = 0;
        old.Subscribe(() => oldLoaded++);
        old.ShowRewarded(null);
        world.StepSeconds(SimulatedAdNetwork.RewardedSeconds + 0.2f);
        Assert.True(old.IsWatchedRewarded);
        // Watching the video has already made the network load another and run this subscriber, so
        // the count is cleared to measure only what happens after the reload.
        oldLoaded = 0;
        var network = world.Network;

        world.Fire(new NextLevelSignal());
        world.Step();

        // Read again after the frame, because the variable old still refers to the destroyed
        // manager. The network is the same object across the reload, so a subscription left behind
        // by the old manager would show up in oldLoaded.
        var fresh = world.Ads;
        Assert.NotSame(old, fresh);
        Assert.False(old.IsAlive);
        Assert.Same(network, world.Network);
        Assert.False(fresh.IsWatchedRewarded);
        int freshLoaded = 0;
        fresh.Subscribe(() => freshLoaded++);

        network.SetRewardedAvailable(false);
        network.SetRewardedAvailable(true);
        Assert.Equal((0, 1), (oldLoaded, freshLoaded));
        var results = new List<RewardedResult>();
        fresh.ShowRewarded(results.Add);
        // Closing before the video has run its length gives Skipped, and it must arrive through
        // the new manager's callback.
        network.PressClose();
        Assert.Equal(new[] { RewardedResult.Skipped }, results);
    }
}

/// <summary>
/// Covers what the manager does to the network: starting it, subscribing, reacting to each
/// notification and letting go when destroyed.
/// </summary>
public sealed class AdManagerNetworkTests
{
    [Fact]
    public void Creation_starts_the_network_and_takes_its_callbacks_and_the_first_frame_shows_the_banner()
    {
        var network = new FakeAdNetwork();
        // The first frame is held back so that the work done at creation can be checked apart from
        // the work done in the first frame.
        using var world = new AdWorld(network: network, remoteJson: "{\"showInterImmediately\": false}", stepFirstFrame: false);
        var ads = world.Ads;
        Assert.Equal(new[] { "Initialize " + AdSettings.DefaultAppKey }, network.Calls);
        // One subscription for each of the eight notifications listed in Notifications below; the
        // two result callbacks are single slots and are checked separately.
        Assert.Equal(8, network.SubscriberCount);
        Assert.NotNull(network.RewardedResultCallback);
        Assert.NotNull(network.InterstitialClosedCallback);
        // The setting is true until the first frame applies the remote configuration. The
        // configuration says false here, so the two moments can be told apart.
        Assert.True(ads.ShowInterImmediately);

        world.Step();
        Assert.Equal(new[] { "Initialize " + AdSettings.DefaultAppKey, "LoadBanner", "ShowBanner" }, network.Calls);
        Assert.False(ads.ShowInterImmediately);

        // The network's outcome reaches the caller through the callback slot.
        var results = new List<RewardedResult>();
        network.RewardedAvailable = true;
        ads.ShowRewarded(results.Add);
        network.RewardedResultCallback!(RewardedResult.Finished);
        Assert.Equal(new[] { RewardedResult.Finished }, results);
    }

    [Fact]
    public void A_destroyed_instance_lets_go_of_the_network()
    {
        var network = new FakeAdNetwork();
        using var world = new AdWorld(network: network);
        GameObject.Destroy(world.Ads.GameObject);
        // The subscriptions are checked only after a frame has carried out the destruction.
        // Anything left on the network would keep calling a dead manager, since the network can
        // outlive the scene.
        world.Step();
        Assert.Equal(0, network.SubscriberCount);
        Assert.Null(network.RewardedResultCallback);
        Assert.Null(network.InterstitialClosedCallback);
    }

    [Fact]
    public void The_configured_application_key_reaches_the_network()
    {
        var network = new FakeAdNetwork();
        using var world = new AdWorld(network: network, settings: new AdSettings { AppKey = "0a1b2c3d4" });
        Assert.Equal("Initialize 0a1b2c3d4", network.Calls[0]);
        Assert.Equal("0a1b2c3d4", world.Ads.AppKey);
    }

    /// <summary>
    /// Each row gives the notification, the text raised with it, the exact log lines expected and
    /// the exact network calls expected in answer. Empty arrays are checked too: InterstitialShown
    /// and RewardedVideoLoaded must log nothing and call nothing.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Notifications => new()
    {
        { "SdkInitialized", "", new[] { "OnAdsSdkInitialize" }, new[] { "LoadBanner" } },
        { "AdsLoaded", "", new[] { "OnAdsLoaded" }, new[] { "ShowBanner", "LoadInterstitial" } },
        { "InterstitialLoaded", "unit-7", new[] { "OnInterstitialLoaded : unit-7" }, Array.Empty<string>() },
        { "InterstitialShown", "", Array.Empty<string>(), Array.Empty<string>() },
        { "InterstitialExpired", "unit-7 went stale", new[] { "OnTembraAdsInterstitialExpiredEvent : unit-7 went stale" }, Array.Empty<string>() },
        {
            "InterstitialFailed", "no fill",
            new[] { "OnIntersititialFailed Code: 7", "OnIntersititialFailed desc: no fill", "OnIntersititialFailed error code: 42" },
            Array.Empty<string>()
        },
        { "AdFailed", "banner gone", new[] { "OnTembraAdsAdFailedEvent : banner gone" }, new[] { "ShowBanner" } },
        { "RewardedVideoLoaded", "unit-9", Array.Empty<string>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Each_network_notification_logs_its_text_and_takes_its_step(string notification, string text, string[] logs, string[] calls)
    {
        var network = new FakeAdNetwork();
        using var world = new AdWorld(network: network);
        // The start-up has already made calls and written logs; clearing the one and marking the
        // other leaves only the reaction to this notification.
        network.Calls.Clear();
        int mark = world.Runtime.LogRecords.Count;

        network.Raise(notification, text);

        Assert.Equal(logs, world.InfoLogsSince(mark));
        Assert.Equal(calls, network.Calls);
        Assert.Empty(world.SceneLoads);
    }

    [Fact]
    public void With_nothing_to_show_the_log_says_why()
    {
        using var world = new AdWorld(mode: "never");
        // Mark 0 takes in the log from the very start, so the order covers the whole start-up. The
        // second banner refusal follows the LoadBanner made when the SDK reports itself
        // initialized, and the interstitial failure follows the LoadInterstitial made when
        // advertisements are reported loaded.
        var logs = world.InfoLogsSince(0);
        Assert.Equal(new[]
        {
            "OnTembraAdsAdFailedEvent : " + SimulatedAdNetwork.BannerNoFillMessage,
            "OnAdsSdkInitialize",
            "OnTembraAdsAdFailedEvent : " + SimulatedAdNetwork.BannerNoFillMessage,
            "OnAdsLoaded",
            "OnIntersititialFailed Code: 100",
            "OnIntersititialFailed desc: No fill",
            "OnIntersititialFailed error code: 1",
        }, logs);
        Assert.False(world.Network.IsBannerShowing);
    }
}
