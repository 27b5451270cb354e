/*
 * Verifies that the attribution sink writes one token for each of the levels 10, 20, 30, 40 and
 * 50, and only in that order. Tests feed loaded levels to an `AdjustManager` that logs under a
 * temporary folder, dispose it, then read the JSON lines back. Its `State` moves on only when the
 * awaited milestone arrives, so early, repeated and unrelated levels leave no line. Token format
 * is checked separately, at construction.
 */
using Shellstack.Game.Analytics;

namespace Shellstack.Game.Tests.Analytics;

public sealed class AdjustManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and no
    /// earlier log can leak into it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "adjust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string LogFile => Path.Combine(_folder, "analytics", "AdjustManager.jsonl");

    /// <summary>
    /// A missing log counts as no tokens, which is what the case that loads only level 20 expects.
    /// Tokens keep file order, so comparisons check sequence too.
    /// </summary>
    private string[] TrackedTokens() =>
        File.Exists(LogFile)
            ? File.ReadAllLines(LogFile).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("token").GetString()!).ToArray()
            : Array.Empty<string>();

    /// <summary>
    /// A level counts only when it is the next one awaited. In 10, 30, 20, 30 the first 30 is
    /// ignored because 20 is due, then 20 and the second 30 are both sent. In 50 down to 10 only
    /// the final 10 matches.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 }, new string[0])]
    [InlineData(new[] { 20, 10 }, new[] { "lvl010" })]
    [InlineData(new[] { 10, 20, 30 }, new[] { "lvl010", "lvl020", "lvl030" })]
    [InlineData(new[] { 10, 10, 20, 20 }, new[] { "lvl010", "lvl020" })]
    [InlineData(new[] { 10, 30, 20, 30 }, new[] { "lvl010", "lvl020", "lvl030" })]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, new[] { "lvl010" })]
    [InlineData(new[] { 1, 9, 10, 11, 20, 30, 40, 50, 60, 10 }, new[] { "lvl010", "lvl020", "lvl030", "lvl040", "lvl050" })]
    public void Milestones_are_reported_in_order_and_once_each(int[] loadedLevels, string[] expectedTokens)
    {
        // The manager is disposed before the log is read, so the assertion sees the finished file.
        using (var adjust = new AdjustManager(_folder))
            foreach (var level in loadedLevels) adjust.SendLevelLoadedEvent(level);

        Assert.Equal(expectedTokens, TrackedTokens());
    }

    [Fact]
    public void A_milestone_line_names_the_level_and_the_configured_token_and_advances_the_state()
    {
        var settings = new AdjustSettings { Level10 = "ab12cd" };
        using (var adjust = new AdjustManager(_folder, settings))
        {
            Assert.Equal(AdjustState.START, adjust.State);
            adjust.SendLevelLoadedEvent(10);
            Assert.Equal(AdjustState.FIRST_SEND, adjust.State);
        }

        Assert.Equal(new[] { "{\"op\":\"adjust_track\",\"level\":10,\"token\":\"ab12cd\"}" }, File.ReadAllLines(LogFile));
    }

    [Fact]
    public void Every_other_operation_does_nothing()
    {
        using (var adjust = new AdjustManager(_folder))
        {
            adjust.Initialize();
            foreach (var method in typeof(IHyperCasualAnalyticsManager).GetMethods())
            {
                if (method.Name == nameof(IHyperCasualAnalyticsManager.SendLevelLoadedEvent)) continue;
                // Passing 10 everywhere makes the check strict, as 10 is the first milestone and
                // would be logged if an operation were wrongly treated as a level load. The boxed
                // value only fits operations whose parameters are all `int`.
                var args = method.GetParameters().Select(_ => (object)10).ToArray();
                method.Invoke(adjust, args);
            }
            Assert.Equal(AdjustState.START, adjust.State);
        }

        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void Through_the_sink_array_only_the_attribution_sink_reports_a_loaded_level()
    {
        using var analytics = new AnalyticsManager(_folder);
        // The extension sends the call to both sinks; the general one writes nothing for a loaded
        // level, so its file must not appear.
        using (var adjust = new AdjustManager(_folder))
            new IHyperCasualAnalyticsManager[] { analytics, adjust }.SendLevelLoadedEvent(10);

        Assert.Equal(new[] { "lvl010" }, TrackedTokens());
        Assert.False(File.Exists(Path.Combine(_folder, "analytics", "AnalyticsManager.jsonl")));
    }

    [Theory]
    [InlineData("ABC123")]
    [InlineData("abc12")]
    [InlineData("abc1234")]
    [InlineData("abc-12")]
    [InlineData("")]
    public void A_malformed_token_is_refused_at_start_up(string token)
    {
        // The rows break the six-character rule in different ways, such as upper case, a wrong
        // length or a hyphen. The message must name the setting so that a bad configuration can be
        // traced.
        var e = Assert.Throws<ArgumentException>(() => new AdjustManager(_folder, new AdjustSettings { Level30 = token }));
        Assert.Contains("Level30", e.Message);
    }

    [Fact]
    public void The_built_in_tokens_are_six_lower_case_letters_or_digits()
    {
        using var adjust = new AdjustManager(_folder);
        foreach (var token in new[] { adjust.Level10, adjust.Level20, adjust.Level30, adjust.Level40, adjust.Level50 })
            Assert.Matches("^[a-z0-9]{6}$", token);
    }
}
