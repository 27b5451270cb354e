/*
 * Checks the container wiring of the two analytics sinks, from binding to log files. Both are
 * bound through their interfaces, resolved together as an array and driven with level 10, then
 * disposed by the container before their logs are read.
 */
using Shellstack.Engine.Injection;
using Shellstack.Game.Analytics;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Analytics;

public sealed class AnalyticsWiringTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "wiring-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Bound_from_the_launch_options_the_sinks_log_into_its_data_folder_in_binding_order()
    {
        var container = new DiContainer(null, "Project");
        container.Bind<LaunchOptions>().FromInstance(new LaunchOptions { DataDirectory = _folder });
        container.BindInterfacesTo<AnalyticsManager>().AsCached().NonLazy();
        container.BindInterfacesTo<AdjustManager>().AsCached().NonLazy();
        container.ResolveNonLazy();

        var sinks = container.Resolve<IHyperCasualAnalyticsManager[]>();
        sinks.SendLevelLoadedEvent(10);
        sinks.SendLevelStartedEvent(10);
        container.DisposePass();

        // Array order follows binding order, so swapping the two bindings would break these casts.
        Assert.IsType<AnalyticsManager>(sinks[0]);
        Assert.IsType<AdjustManager>(sinks[1]);
        // Two events give one line per file: the level start goes to the general log, and loading
        // level 10, a milestone, goes to the attribution log.
        Assert.Single(File.ReadAllLines(Path.Combine(_folder, "analytics", "AnalyticsManager.jsonl")));
        Assert.Single(File.ReadAllLines(Path.Combine(_folder, "analytics", "AdjustManager.jsonl")));
    }
}
