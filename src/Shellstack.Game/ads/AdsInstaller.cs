using Shellstack.Engine.Injection;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Ads;

/// <summary>Project-wide bindings of the advertising service.</summary>
public static class AdsInstaller
{
    /// <summary>Binds one <see cref="SimulatedAdNetwork"/> for the whole run, as <see cref="IAdNetwork"/>, as
    /// <see cref="IAdImpressionSource"/> and as itself, created at once so the project container ticks it every frame; and the
    /// <see cref="AdSettings"/> (the built-in ones when none are given).</summary>
    /// <param name="adsMode">"always", "never" or "default" (the <c>--ads</c> option).</param>
    /// <param name="seed">The run's seed: the same seed gives the same loads and fills.</param>
    public static void InstallProject(DiContainer container, string adsMode, ulong seed, AdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        // A bad mode fails here, while the container is built, not at the first advertisement.
        var mode = SimulatedAdNetwork.ParseMode(adsMode);
        container.Bind<AdSettings>().FromInstance(settings ?? new AdSettings());
        container.Bind(typeof(IAdNetwork), typeof(IAdImpressionSource), typeof(SimulatedAdNetwork))
            .FromMethod(_ => new SimulatedAdNetwork(mode, seed)).AsSingle().NonLazy();
    }
}
