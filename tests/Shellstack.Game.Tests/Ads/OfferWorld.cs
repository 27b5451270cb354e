using System.Text.Json;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Engine;
using Shellstack.Game.State;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Ads;

/// <summary>
/// The real game scene waiting for its first tap on a chosen saved level, with a remote
/// configuration, the simulated ad network under the test's control and the analytics log read back.
/// </summary>
internal sealed class OfferWorld : IDisposable
{
    public OfferWorld(int level, string remoteJson = "{}", string ads = "always", int startIndexLevel = 0, Action<IHyperCasualPreferencesManager>? prefs = null)
    {
        H = new GameHarness(o => o.AdsMode = ads, remoteConfigJson: remoteJson);
        H.Prefs.LevelIndex = level;
        H.Prefs.StartIndexLevel = startIndexLevel;
        prefs?.Invoke(H.Prefs);
        H.ToGame();
        // The network starts with the first game scene and has its first video a frame later, so
        // offers come from the second scene of a run on: load it again, as the next level does.
        H.Step(2);
        H.Runtime.LoadSceneNow(SceneNames.GAME);
        Gm = H.Find<GameManager>();
        H.Step(2);
    }

    public GameHarness H { get; }
    public GameManager Gm { get; }
    public AdPopupController Offers => Gm.adPopupController;
    public AdButtonController AdButton => Gm.adButtonController;
    public SimulatedAdNetwork Network => H.Project.Resolve<SimulatedAdNetwork>();
    public IHyperCasualPreferencesManager Prefs => H.Prefs;
    public RunStats Stats => H.Project.Resolve<RunStats>();

    public void Step(int frames = 1) => H.Step(frames);

    public static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.IsActiveAndEnabled && button.Interactable, $"{button.Name} cannot be pressed");
        button.Click();
    }

    /// <summary>Lets the rewarded video on screen run to its end.</summary>
    public void WatchToTheEnd()
    {
        Assert.Equal(AdOverlayKind.RewardedVideo, Network.Showing);
        for (int i = 0; i < 600 && Network.Showing != AdOverlayKind.None; i++) Step();
        Assert.Equal(AdOverlayKind.None, Network.Showing);
    }

    /// <summary>Closes the rewarded video on screen before its end.</summary>
    public void SkipTheVideo()
    {
        Assert.Equal(AdOverlayKind.RewardedVideo, Network.Showing);
        Step(30);
        Assert.True(Network.PressClose());
    }

    /// <summary>The names of the named analytics events, in order.</summary>
    public List<string> Events()
    {
        var path = Path.Combine(H.DataDirectory, "analytics", "AnalyticsManager.jsonl");
        var names = new List<string>();
        if (!File.Exists(path)) return names;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("op").GetString() == AnalyticsManager.CustomEventOp) names.Add(root.GetProperty("event").GetString()!);
        }
        return names;
    }

    /// <summary>The named events that start with <paramref name="prefix"/>.</summary>
    public List<string> Events(string prefix) => Events().FindAll(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The saved record as a fresh start of the program would read it.</summary>
    public PreferencesManager Reread() => new(new Engine.Storage.FileKeyValueStore(H.DataDirectory));

    public void Dispose() => H.Dispose();
}
