/*
 * Follows advertising revenue from an impression source to the analytics log. Two tests raise
 * impressions by hand into a ControllerFirebase and compare the JSON lines it leaves on disk, one
 * listens to a SimulatedAdNetwork directly, and the last runs the game in a harness with both
 * connected. The rule behind the log tests is that one impression gives two lines, equal except
 * for the event name. ReadLog is the shared way back from disk to assertions.
 */
using Shellstack.Engine;
using System.Text.Json;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Frame;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Analytics;

public sealed class ImpressionRevenueTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test instance its own folder, so tests running side by side never read
    /// each other's log.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "impressions-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The simulated network test writes nothing here, and deleting a folder that does not
        // exist would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class Source : IAdImpressionSource
    {
        public event Action<ImpressionData>? ImpressionDataReady;
        public void Raise(ImpressionData d) => ImpressionDataReady?.Invoke(d);
        /// <summary>
        /// An event without handlers is null, and only the declaring class may compare it, so the
        /// check has to live here.
        /// </summary>
        public bool HasListeners => ImpressionDataReady != null;
    }

    private static string[] ReadLog(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "analytics", "ControllerFirebase.jsonl");
        // A missing file counts as an empty log, which lets a caller take a line count before
        // anything was written.
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    [Fact]
    public void One_impression_becomes_two_events_with_the_same_six_parameters_in_order()
    {
        var source = new Source();
        // The controller is disposed before the log is read, so the comparison sees its finished
        // output.
        using (new ControllerFirebase(_folder, source))
            source.Raise(new ImpressionData("N", "I", "U", 0.0123, isSimulated: false));

        // Comparing raw text pins the parameter order and the number format as well as the values.
        // The platform and currency do not come from the impression, and its simulated flag does
        // not appear.
        const string expectedParams = "\"params\":{\"ad_platform\":\"ironSource\",\"ad_source\":\"N\",\"ad_unit_name\":\"I\",\"ad_format\":\"U\",\"value\":0.0123,\"currency\":\"USD\"}";
        Assert.Equal(new[]
        {
            "{\"op\":\"ad_impression\",\"level\":0," + expectedParams + "}",
            "{\"op\":\"custom_ad_impression\",\"level\":0," + expectedParams + "}",
        }, ReadLog(_folder));
    }

    [Fact]
    public void A_record_without_revenue_reports_zero_and_disposing_stops_listening()
    {
        var source = new Source();
        var controller = new ControllerFirebase(_folder, source);
        source.Raise(new ImpressionData("N", "I", "banner", null, isSimulated: true));
        controller.Dispose();
        // Raised after disposal: a controller still listening would bring the log to four lines
        // and put 0.5 where zero is expected.
        source.Raise(new ImpressionData("N", "I", "banner", 0.5, isSimulated: true));

        var lines = ReadLog(_folder);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Equal(0d, JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("value").GetDouble()));
        Assert.False(source.HasListeners);
    }

    [Theory]
    [InlineData("always")]
    [InlineData("default")]
    public void The_simulated_network_reports_each_shown_advertisement_with_seeded_plausible_revenue(string mode)
    {
        // Shows one advertisement of each kind with network and runtime on the same seed, and
        // returns the impressions in the order raised.
        List<ImpressionData> Run(ulong seed)
        {
            var seen = new List<ImpressionData>();
            var network = new SimulatedAdNetwork(mode, seed);
            // Subscribed before Initialize, so no impression can be raised unheard.
            network.ImpressionDataReady += seen.Add;
            var rt = new Runtime(seed);
            rt.Scenes.Register("S", _ => { });
            rt.LoadSceneNow("S");
            network.Initialize(AdSettings.DefaultAppKey);
            network.LoadBanner();
            network.ShowBanner();
            network.Advance(0f);
            network.SetRewardedAvailable(true);
            network.ShowRewardedVideo();
            // Runs slightly past the length of the rewarded video, so that it is over before the
            // interstitial is shown.
            network.Advance(SimulatedAdNetwork.RewardedSeconds + 0.1f);
            network.SetInterstitialReady(true);
            network.ShowInterstitial();
            rt.Dispose();
            return seen;
        }

        var first = Run(11);
        Assert.Equal(new[] { "banner", "rewarded_video", "interstitial" }, first.Select(i => i.AdUnit));
        Assert.All(first, i => Assert.True(i.IsSimulated));
        Assert.All(first, i => Assert.Equal(SimulatedAdNetwork.ImpressionNetworkName, i.AdNetwork));
        Assert.InRange(first[0].Revenue!.Value, SimulatedAdNetwork.MinBannerRevenue, SimulatedAdNetwork.MaxBannerRevenue);
        Assert.InRange(first[1].Revenue!.Value, SimulatedAdNetwork.MinRewardedRevenue, SimulatedAdNetwork.MaxRewardedRevenue);
        Assert.InRange(first[2].Revenue!.Value, SimulatedAdNetwork.MinInterstitialRevenue, SimulatedAdNetwork.MaxInterstitialRevenue);
        // The same seed must repeat the revenues exactly, and another seed must change them, which
        // shows that they depend on the seed alone.
        Assert.Equal(first.Select(i => i.Revenue), Run(11).Select(i => i.Revenue));
        Assert.NotEqual(first.Select(i => i.Revenue), Run(12).Select(i => i.Revenue));
    }

    [Fact]
    public void In_the_game_every_impression_is_logged_once_per_event_name_across_scene_loads()
    {
        using var h = new GameHarness(o => o.AdsMode = "always").ToGame();
        var network = h.Project.Resolve<SimulatedAdNetwork>();
        h.Step(5);
        // No frame runs between this count and the subscription below, so both start from the same
        // moment.
        int before = ReadLog(h.DataDirectory).Length;
        int impressions = 0;
        network.ImpressionDataReady += _ => impressions++;
        // A second load of the game scene, as after every level.
        h.Runtime.LoadSceneNow(SceneNames.GAME);
        h.Step(5);
        network.ShowRewardedVideo();
        // Turns seconds into frames at 60 a second, with five more to get past the end.
        h.Step((int)(SimulatedAdNetwork.RewardedSeconds * 60) + 5);

        var lines = ReadLog(h.DataDirectory).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.True(impressions >= 2, "the banner of the new scene and the rewarded video");
        // Three impressions must add six lines. A listener subscribed again by the scene load
        // would write four lines for one impression and break the sum.
        Assert.Equal(before + 2 * impressions, lines.Count);
        // The total could also be right with an uneven split, such as three of one name and one of
        // the other.
        Assert.Equal(lines.Count(l => l.GetProperty("op").GetString() == "ad_impression"),
            lines.Count(l => l.GetProperty("op").GetString() == "custom_ad_impression"));
        Assert.All(lines, l => Assert.True(l.GetProperty("params").GetProperty("value").GetDouble() > 0));
        Assert.Contains(lines, l => l.GetProperty("params").GetProperty("ad_format").GetString() == "rewarded_video");
    }
}
