/*
 * Pins down the JSON lines that `AnalyticsManager` writes and the shape of the interface behind
 * them. Most tests pass a sending action to `Lines`, which runs it on a fresh manager and returns
 * the whole log for exact comparison, so field order and spelling are part of the contract.
 * `NamedEvents` supplies both the event-name cases and most of the expected interface order. The
 * last tests cover appending across managers and a log path that cannot be written.
 */
using System.Reflection;
using Shellstack.Engine;
using Shellstack.Game.Analytics;

namespace Shellstack.Game.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string LogFile => Path.Combine(_folder, "analytics", "AnalyticsManager.jsonl");

    /// <summary>
    /// Disposes the manager before reading, so the file is complete. The folder is shared within a
    /// test, so a second call also returns the lines of the first.
    /// </summary>
    private string[] Lines(Action<AnalyticsManager> send)
    {
        using (var manager = new AnalyticsManager(_folder)) send(manager);
        return File.Exists(LogFile) ? File.ReadAllLines(LogFile) : Array.Empty<string>();
    }

    [Fact]
    public void A_multiplier_claim_reports_the_multiplied_amount_and_the_balance_after()
    {
        // Earned 40, multiplier 3, balance 500 before the claim: the claim adds 80.
        var lines = Lines(m => m.SendClaimTransactionEvent(levelName: 6, totalCoin: 500 + 120 - 40, earnedCoin: 120, mult: 3));

        // The balance is written as passed in, 500 + 120 - 40 = 580, and the multiplier shows up
        // only in the source, as `claimx3`.
        Assert.Equal(new[] { "{\"op\":\"transaction\",\"level\":6,\"currency\":\"coin\",\"amount\":120,\"balance\":580,\"source\":\"claimx3\"}" }, lines);
    }

    [Fact]
    public void Level_coins_through_the_extension_take_earned_before_balance()
    {
        // Earned coins and balance are both plain integers, so swapping them would still compile.
        // Distinct values expose that: 37 must land in `amount` and 537 in `balance`.
        var lines = Lines(m =>
        {
            var sinks = new IHyperCasualAnalyticsManager[] { m };
            sinks.SendTransactionEvent(4, 37, 537);
            sinks.SendFailTransactionEvent(5, 12, 300);
        });

        Assert.Equal(new[]
        {
            "{\"op\":\"transaction\",\"level\":4,\"currency\":\"coin\",\"amount\":37,\"balance\":537,\"source\":\"level_completed\"}",
            "{\"op\":\"transaction\",\"level\":5,\"currency\":\"coin\",\"amount\":12,\"balance\":300,\"source\":\"level_fail\"}",
        }, lines);
    }

    [Fact]
    public void Level_events_are_level_records_and_a_loaded_level_sends_nothing()
    {
        var lines = Lines(m =>
        {
            var sinks = new IHyperCasualAnalyticsManager[] { m };
            // This call adds no line, which is why four calls yield three records.
            sinks.SendLevelLoadedEvent(3);
            sinks.SendLevelStartedEvent(3);
            sinks.SendLevelFinishedEvent(3);
            sinks.SendLevelFailedEvent(4);
        });

        Assert.Equal(new[]
        {
            "{\"op\":\"level_started\",\"level\":3}",
            "{\"op\":\"level_completed\",\"level\":3}",
            "{\"op\":\"level_failed\",\"level\":4}",
        }, lines);
    }

    /// <summary>
    /// Yields 7 single events plus 9 families of 6 steps, 61 rows in all. The order of rows matters
    /// as well, because the slot-order test takes its expected names from here.
    /// </summary>
    public static TheoryData<string, string> NamedEvents()
    {
        var data = new TheoryData<string, string>
        {
            { "ShellButtonClickedEvent", "ShellButtonEvent" },
            { "SendIncomeButtonClickedEvent", "IncomeButtonEvent" },
            { "SendSmashWallEvent", "SmashWallEvent" },
            { "SendJumpEvent", "JumpEvent" },
            { "SendRewardedStartClaim", "rw_claim" },
            { "SendRewardedStartIncome", "rw_income_button" },
            { "SendRewardedShell", "rw_shell_button" },
        };
        var families = new (string Family, string Prefix)[]
        {
            ("ShellPopup", "rw_double_shell_"), ("IncomePopup", "rw_double_income_"), ("ShapePopup", "rw_shape_"),
            ("TrailPopup", "rw_trail_"), ("ExtraShellPopup", "rw_extra_shell_"), ("MagnetPopup", "rw_magnet_"),
            ("ShieldPopup", "rw_shield_"), ("GhostPopup", "rw_ghost_"), ("TemporaryShellButton", "rw_temporary_shell_"),
        };
        // Step names are lower-cased for the event, so `ShellPopup` with `Offer` pairs
        // `SendShellPopupOfferEvent` with `rw_double_shell_offer`. Reordering families or steps
        // breaks the slot-order test.
        foreach (var (family, prefix) in families)
            foreach (var step in new[] { "Offer", "Reject", "Accept", "Claim", "Fail", "Skip" })
                data.Add($"Send{family}{step}Event", prefix + step.ToLowerInvariant());
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedEvents))]
    public void Each_named_operation_sends_its_event_name(string operation, string eventName)
    {
        // `GetMethod` returns null for an unknown name, so the throw reports a misspelled or
        // renamed operation by name.
        var method = typeof(IHyperCasualAnalyticsManager).GetMethod(operation)
                     ?? throw new InvalidOperationException($"no operation {operation}");

        var lines = Lines(m => method.Invoke(m, new object[] { 8 }));

        Assert.Equal(new[] { $"{{\"op\":\"custom_event\",\"level\":8,\"event\":\"{eventName}\"}}" }, lines);
    }

    [Fact]
    public void The_interface_has_the_sixty_eight_operations_in_slot_order()
    {
        var expected = new List<string>
        {
            "SendLevelLoadedEvent", "SendLevelStartedEvent", "SendLevelFinishedEvent", "SendLevelFailedEvent",
            "ShellButtonClickedEvent", "SendIncomeButtonClickedEvent", "SendSmashWallEvent", "SendJumpEvent",
            "SendRewardedStartClaim", "SendRewardedStartIncome", "SendRewardedShell",
            "SendClaimTransactionEvent", "SendTransactionEvent", "SendFailTransactionEvent",
        };
        // The first 7 rows are skipped because they are already in the list above. The 14 names
        // there plus the remaining 54 give 68.
        foreach (var row in NamedEvents().Skip(7)) expected.Add((string)row[0]);

        // Reflection does not promise an order, so sorting by metadata token recovers the order of
        // declaration. Moving a method within the interface therefore fails this test.
        var actual = typeof(IHyperCasualAnalyticsManager).GetMethods().OrderBy(m => m.MetadataToken).Select(m => m.Name).ToList();

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Lines_are_appended_after_earlier_runs()
    {
        Lines(m => m.SendJumpEvent(1));
        // A second manager on the same folder must keep the first one's line, so the result holds
        // both and the new one comes last.
        var lines = Lines(m => m.SendJumpEvent(2));

        Assert.Equal(2, lines.Length);
        Assert.Contains("\"level\":2", lines[1]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_warns_once_and_does_not_stop_the_game()
    {
        // Created before the manager so that the warning is captured in `LogRecords`.
        using var runtime = new Runtime();
        Directory.CreateDirectory(_folder);
        // A file where the analytics folder should be.
        File.WriteAllText(Path.Combine(_folder, "analytics"), "in the way");

        using (var manager = new AnalyticsManager(_folder))
        {
            manager.SendJumpEvent(1);
            manager.SendSmashWallEvent(1);
            manager.SendLevelStartedEvent(1);
        }

        // Three sends meet the blocked path, yet only one warning may appear, and none of the
        // calls may throw.
        var warning = Assert.Single(runtime.LogRecords, r => r.Level == LogLevel.Warning);
        Assert.Contains("AnalyticsManager.jsonl", warning.Message);
    }
}
