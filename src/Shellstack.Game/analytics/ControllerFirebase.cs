using Shellstack.Engine.Injection;
using Shellstack.Game.Shared;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Analytics;

/// <summary>
/// Reports what every shown advertisement earned: each impression record of the ad network
/// becomes two events, "ad_impression" and "custom_ad_impression", with the same six
/// parameters, one JSON line each in <c>analytics/ControllerFirebase.jsonl</c>. One instance
/// serves the whole run (a project service), so each impression is reported once.
/// </summary>
public sealed class ControllerFirebase : IDisposable
{
    public const string AdImpressionEvent = "ad_impression";
    public const string CustomAdImpressionEvent = "custom_ad_impression";
    public const string AdPlatform = "ironSource";
    public const string Currency = "USD";

    private readonly JsonLineSink _sink;
    private readonly IAdImpressionSource? _source;
    private readonly IHyperCasualPreferencesManager? _preferences;
    private readonly Action<ImpressionData> _handler;

    /// <param name="dataFolder">The data folder; the log goes to its analytics folder.</param>
    /// <param name="source">The ad network's impression notification.</param>
    /// <param name="preferences">Names the saved level on each line, for reading the log.</param>
    /// <param name="budget">Gives the saved record the disk first.</param>
    public ControllerFirebase(string dataFolder, IAdImpressionSource? source, IHyperCasualPreferencesManager? preferences = null,
        Engine.Storage.StorageBudget? budget = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _sink = new JsonLineSink(Path.Combine(dataFolder, "analytics", "ControllerFirebase.jsonl"), budget);
        _source = source;
        _preferences = preferences;
        _handler = OnImpressionTrackedEvent;
        if (_source != null) _source.ImpressionDataReady += _handler;
    }

    [Inject]
    public ControllerFirebase(LaunchOptions options, [Inject(Optional = true)] IAdImpressionSource? source,
        [Inject(Optional = true)] IHyperCasualPreferencesManager? preferences)
        : this(options.DataDirectory, source, preferences) { }

    public string LogPath => _sink.FilePath;

    /// <summary>Two events per impression. A record without a revenue reports 0: nothing known was earned.</summary>
    public void OnImpressionTrackedEvent(ImpressionData impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        LogEvent(AdImpressionEvent, impression);
        LogEvent(CustomAdImpressionEvent, impression);
    }

    private void LogEvent(string name, ImpressionData impression)
    {
        var w = _sink.BeginLine(name, _preferences?.LevelIndex ?? 0);
        w.WriteStartObject("params");
        w.WriteString("ad_platform", AdPlatform);
        w.WriteString("ad_source", impression.AdNetwork);
        w.WriteString("ad_unit_name", impression.InstanceName);
        w.WriteString("ad_format", impression.AdUnit);
        w.WriteNumber("value", impression.Revenue ?? 0d);
        w.WriteString("currency", Currency);
        w.WriteEndObject();
        _sink.EndLine();
    }

    public void Dispose()
    {
        if (_source != null) _source.ImpressionDataReady -= _handler;
        _sink.Dispose();
    }
}
