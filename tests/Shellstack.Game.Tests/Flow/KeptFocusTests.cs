using Shellstack.Engine.UI;
using Shellstack.Game.Flow;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Flow;

/// <summary>
/// The keyboard focus keeps the layer it found, and that layer's controls, until something the
/// search looks at changes. Through the market, offers, advertisements, runs and result popups,
/// the bot playing, what is kept must be what a search afresh finds, at every frame it is kept.
/// </summary>
public sealed class KeptFocusTests
{
    [Fact]
    public void Through_levels_offers_and_popups_the_kept_focus_layer_is_what_a_search_afresh_finds()
    {
        var config = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "remote-config.example.json"));
        using var h = new GameHarness(o =>
        {
            o.Autoplay = true;
            o.AdsMode = "always";
        }, remoteConfigJson: config);
        h.ToGame();
        var stats = h.Project.Resolve<RunStats>();
        var focus = h.Runtime.Focus;
        int kept = 0;
        var scopes = new HashSet<Canvas?>();
        for (int f = 0; f < 40000 && stats.LevelsPlayed < 3; f++)
        {
            h.Step();
            scopes.Add(focus.Scope);
            var fresh = focus.KeptScopeIsFresh(h.Runtime);
            if (fresh == null) continue;
            kept++;
            Assert.True(fresh.Value, $"frame {f}: the kept focus layer '{focus.Scope?.Name}' is not what a search afresh finds");
        }
        Assert.Equal(3, stats.LevelsPlayed);
        Assert.True(kept > 1000, $"only {kept} frames kept the layer");
        // The layers with controls came and went, so searches afresh found different ones.
        Assert.True(scopes.Count >= 3, $"only {scopes.Count} focus layers seen");
    }
}
