/*
 * Checks the safeguards around the data folder: the lock, temporary file names, exact copies, file
 * kinds and the free-space budget for logs. The store tests steer a save through two hooks:
 * TempNameOverride picks the temporary name, and BeforeReplace sees that name or throws just
 * before the record is replaced. A StorageBudget passed to a store learns from it whether record
 * writes succeed, and answers MayWriteLog accordingly. Several tests return early on platforms
 * that lack the links, pipes or device paths they need.
 */
using System.Diagnostics;
using Shellstack.Engine.Storage;

namespace Shellstack.Engine.Tests.Storage;

/// <summary>The data folder shared with nobody: one copy of the game, temporary names of its own, no writing through links.</summary>
public sealed class StorageSafetyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-tests", "safe-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before any store does, since the leftover test plants its files first
    /// and only then constructs a store.
    /// </summary>
    public StorageSafetyTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_second_lock_on_the_folder_is_refused_until_the_first_is_released()
    {
        // The block form releases the first lock at the closing brace, before the third attempt
        // below.
        using (var first = DataFolderLock.TryAcquire(_folder, out _))
        {
            Assert.NotNull(first);
            // A refused lock is reported as null, even when the holder is this same process.
            Assert.Null(DataFolderLock.TryAcquire(_folder, out _));
        }
        using var again = DataFolderLock.TryAcquire(_folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void Two_stores_on_one_folder_never_share_a_temporary_file()
    {
        var a = new FileKeyValueStore(_folder);
        var b = new FileKeyValueStore(_folder);
        var temps = new List<string>();
        a.BeforeReplace = temps.Add;
        b.BeforeReplace = temps.Add;
        a.SetString("Record", "a");
        b.SetString("Record", "b");
        // A third save, by the store that wrote first, shows that one store doesn't reuse its own
        // name either.
        a.SetString("Record", "a2");

        Assert.Equal(3, temps.Distinct().Count());
        // The process id in the name is what lets a later start tell whether the writer of a
        // leftover is still running.
        Assert.All(temps, t => Assert.Contains("." + Environment.ProcessId + "-", Path.GetFileName(t)));
        Assert.Equal("a2", a.GetString("Record", ""));
    }

    [Fact]
    public void A_symbolic_link_in_place_of_the_temporary_file_is_never_written_through()
    {
        // Creating symbolic links on Windows can need a special privilege, so the case is left out
        // there.
        if (OperatingSystem.IsWindows()) return;
        var store = new FileKeyValueStore(_folder);
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "untouched");
        // The name the save will take, planted beforehand.
        var planted = store.PathOf("Record") + ".planted.tmp";
        File.CreateSymbolicLink(planted, outside);
        store.TempNameOverride = _ => planted;

        // The save must fail because the name is already taken. Opening it as an ordinary
        // overwrite would follow the link and replace the contents of outside.txt.
        Assert.Throws<IOException>(() => store.SetString("Record", "secret"));
        Assert.Equal("untouched", File.ReadAllText(outside));
        store.TempNameOverride = null;
        store.SetString("Record", "second try");
        Assert.Equal("second try", store.GetString("Record", ""));
    }

    [Fact]
    public void Leftover_temporary_files_of_processes_that_are_gone_are_removed_and_a_live_ones_kept()
    {
        var dead = Path.Combine(_folder, "Record.json.999999999-1.tmp");
        // Picks another running dotnet process, or id 1 when there is none. This process is
        // excluded so that the file belongs to a different live one.
        var live = Path.Combine(_folder, $"Record.json.{Process.GetProcessesByName("dotnet").Select(p => p.Id).FirstOrDefault(id => id != Environment.ProcessId, 1)}-1.tmp");
        // Ends in .tmp but carries no record name or process id, so cleanup must leave it alone.
        var notOurs = Path.Combine(_folder, "notes.tmp");
        foreach (var f in new[] { dead, live, notOurs }) File.WriteAllText(f, "x");

        // Constructing the store is enough to trigger the cleanup; no read or write is needed.
        _ = new FileKeyValueStore(_folder);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(notOurs));
    }

    [Fact]
    public void Keeping_a_copy_leaves_the_record_and_copies_its_bytes_exactly()
    {
        var store = new FileKeyValueStore(_folder);
        // A byte order mark and an invalid 0xFF: copying through a string would drop the first and
        // replace the second.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', 0xFF, (byte)'}' };
        File.WriteAllBytes(store.PathOf("Record"), bytes);

        var first = store.KeepCopy("Record", "damaged-1");
        // The record stays in place after the first copy, so a second one is possible and must
        // move on to the suffix -2 instead of overwriting.
        var second = store.KeepCopy("Record", "damaged-1");

        Assert.Equal(bytes, File.ReadAllBytes(store.PathOf("Record")));
        Assert.Equal(bytes, File.ReadAllBytes(first!));
        Assert.Equal(Path.Combine(_folder, "Record.damaged-1-2.json"), second);
    }

    [Theory]
    [InlineData("/dev/zero", FileKindResult.Other)]
    [InlineData("/dev/null", FileKindResult.Other)]
    [InlineData("/", FileKindResult.Directory)]
    [InlineData("/no/such/file", FileKindResult.Missing)]
    public void File_kinds_are_told_apart_without_opening(string path, FileKindResult kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(kind, FileKind.Of(path));
    }

    [Fact]
    public void A_fifo_and_a_link_are_not_regular_files()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_folder, "pipe");
        // Opening a pipe for reading blocks until a writer appears, so a kind check that opened
        // the file would hang here.
        Process.Start("mkfifo", fifo)!.WaitForExit();
        var file = Path.Combine(_folder, "file");
        File.WriteAllText(file, "x");
        var link = Path.Combine(_folder, "link");
        // The link points at a regular file, so the answer SymbolicLink below shows that the link
        // itself is examined and not its target.
        File.CreateSymbolicLink(link, file);

        Assert.Equal(FileKindResult.Other, FileKind.Of(fifo));
        Assert.Equal(FileKindResult.RegularFile, FileKind.Of(file));
        Assert.Equal(FileKindResult.SymbolicLink, FileKind.Of(link));
    }

    [Fact]
    public void Logs_give_way_while_the_record_fails_and_when_free_space_nears_the_reserve()
    {
        // Both budgets read this variable through their lambdas, so changing it later changes the
        // free space they see.
        long free = 100_000;
        var budget = new StorageBudget(reserveBytes: 40_000, freeBytes: _ => free);

        Assert.True(budget.MayWriteLog("/x/log", 1_000));
        budget.RecordWriteFailed();
        // Space is still ample here; the failed record write alone is enough to refuse logs.
        Assert.False(budget.MayWriteLog("/x/log", 1_000));
        budget.RecordWriteSucceeded();
        Assert.True(budget.MayWriteLog("/x/log", 1_000));

        // Near the reserve the volume is asked again before each line.
        var tight = new StorageBudget(reserveBytes: 40_000, freeBytes: _ => free);
        // The size of the line counts: 40,500 - 1,000 = 39,500 falls below the reserve of 40,000,
        // while 40,500 - 400 = 40,100 stays above it.
        free = 40_500;
        Assert.False(tight.MayWriteLog("/x/log", 1_000));
        Assert.True(tight.MayWriteLog("/x/log", 400));
        free = 10_000;
        Assert.False(tight.MayWriteLog("/x/log", 1));
    }

    [Fact]
    public void A_failed_record_write_is_told_to_the_budget_and_a_later_success_clears_it()
    {
        // A null reading means the free space is unknown, so RecordFailing here depends only on
        // how the writes go.
        var budget = new StorageBudget(freeBytes: _ => null);
        var store = new FileKeyValueStore(_folder, budget);
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        Assert.Throws<IOException>(() => store.SetString("Record", "x"));
        Assert.True(budget.RecordFailing);

        store.BeforeReplace = null;
        store.SetString("Record", "x");
        Assert.False(budget.RecordFailing);
        // The listing also shows that the failed save left no temporary file behind.
        Assert.Equal(new[] { "Record.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray());
    }
}
