/*
 * Runs a whole game for the popup tests and gathers what they need to steer it and to read its
 * results. The constructor brings the game to its scene, registers the popup templates and starts
 * counting next-level signals; ShowFailed or ShowFinished then marks the end of the analytics log
 * and opens a popup. After that a test moves time on with Step or StepUntilNoAd and reads the new
 * log lines through AnalyticsSincePopup. A kit owns its game harness, so it has to be disposed.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.State;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Economy;

/// <summary>
/// The real game scene with the result and settings popups opened through its popup queue, the
/// simulated ad network under the test's control, the next-level signals counted and the
/// analytics log read back from the data folder.
/// </summary>
internal sealed class PopupsTestKit : IDisposable
{
    public PopupsTestKit(string ads = "always", string? remoteConfigJson = null)
    {
        H = new GameHarness(o => o.AdsMode = ads, remoteConfigJson: remoteConfigJson).ToGame();
        // The templates must be known before a popup is asked for; ShowFailed and ShowFinished
        // throw when the popup queue returns no view.
        PopupTemplates.Register(H.Runtime);
        H.Step();
        Bus = H.SceneContainer.Resolve<SignalBus>();
        Bus.Subscribe<NextLevelSignal>(() => NextLevelCount++);
        AnalyticsLog = Path.Combine(H.DataDirectory, "analytics", "AnalyticsManager.jsonl");
        // A first mark, so that AnalyticsSincePopup also works before a popup has been shown. Each
        // Show method moves it forward.
        LogMark = ReadAnalytics().Count;
    }

    public GameHarness H { get; }
    public SignalBus Bus { get; }
    public int NextLevelCount { get; private set; }
    public string AnalyticsLog { get; }
    /// <summary>Analytics lines written before the popup opened.</summary>
    public int LogMark { get; private set; }

    public IHyperCasualPreferencesManager Prefs => H.Prefs;
    public IPreferencesManager Settings => H.Project.Resolve<IPreferencesManager>();
    public SimulatedAdNetwork Network => H.Project.Resolve<SimulatedAdNetwork>();
    public PopupController Popups => H.Scene<GameScene>().PopupController;

    public void Step(int frames = 1) => H.Step(frames);

    /// <summary>
    /// The before callback runs ahead of InitWithData, which lets a test replace parts of the view
    /// while it is not yet filled in.
    /// </summary>
    public LevelFailedPopupView ShowFailed(int coins, Action<LevelFailedPopupView>? before = null)
    {
        // Taken before the popup opens, so lines written during the opening itself count as new.
        LogMark = ReadAnalytics().Count;
        return Popups.ShowPopupView<LevelFailedPopupView>(GameSceneMediator.LevelFailedPopupViewName, v =>
        {
            before?.Invoke(v);
            v.InitWithData(coins);
        }) ?? throw new InvalidOperationException("no lost-level popup template");
    }

    /// <summary>
    /// Works like ShowFailed, with the trail progress added; a null trail opens the popup without
    /// that block.
    /// </summary>
    public LevelFinishedPopupView ShowFinished(int coins, FinishedPopupTrailData? trail, Action<LevelFinishedPopupView>? before = null)
    {
        LogMark = ReadAnalytics().Count;
        return Popups.ShowPopupView<LevelFinishedPopupView>(GameSceneMediator.LevelFinishedPopupViewName, v =>
        {
            before?.Invoke(v);
            v.InitWithData(coins, trail);
        }) ?? throw new InvalidOperationException("no won-level popup template");
    }

    /// <summary>Steps until the rewarded video on screen has ended (at most <paramref name="maxFrames"/>).</summary>
    public void StepUntilNoAd(int maxFrames = 600)
    {
        // Ends at once when no advertisement is on screen, so a caller must first step past the
        // half second between the press and the video.
        for (int i = 0; i < maxFrames && Network.Showing != AdOverlayKind.None; i++) Step();
        Assert.Equal(AdOverlayKind.None, Network.Showing);
    }

    public List<JsonElement> ReadAnalytics()
    {
        var lines = new List<JsonElement>();
        if (!File.Exists(AnalyticsLog)) return lines;
        // The running game may still hold the log open for writing. Sharing both writing and
        // deleting lets the test read it meanwhile.
        using var stream = new FileStream(AnalyticsLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            // The clone outlives the document, which is disposed at the end of each round; without
            // it the returned elements could not be read.
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }

    /// <summary>Analytics lines written since the popup opened.</summary>
    public List<JsonElement> AnalyticsSincePopup()
    {
        var all = ReadAnalytics();
        // Relies on the log only growing: with 12 lines at the mark and 15 now, the last 3 are
        // returned.
        return all.GetRange(LogMark, all.Count - LogMark);
    }

    /// <summary>
    /// The operation is compared first, so the event field is read only on custom-event lines and
    /// other lines need not have it.
    /// </summary>
    public static List<JsonElement> ClaimEvents(List<JsonElement> lines) => lines.FindAll(l =>
        l.GetProperty("op").GetString() == AnalyticsManager.CustomEventOp && l.GetProperty("event").GetString() == AnalyticsManager.ClaimButtonKey);

    /// <summary>
    /// Matches the start of the source because the multiplier follows it, as in claimx3.
    /// </summary>
    public static List<JsonElement> ClaimTransactions(List<JsonElement> lines) => lines.FindAll(l =>
        l.GetProperty("op").GetString() == AnalyticsManager.TransactionOp
        && l.GetProperty("source").GetString()!.StartsWith(AnalyticsManager.EarnClaimCoin, StringComparison.Ordinal));

    /// <summary>
    /// Looks at the whole chain of parents, so a button under a hidden parent counts as not
    /// visible.
    /// </summary>
    public static bool Visible(Button b) => b.GameObject.ActiveInHierarchy;

    public void Dispose() => H.Dispose();
}
