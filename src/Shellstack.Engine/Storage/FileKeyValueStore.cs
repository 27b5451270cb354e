using System.Runtime.InteropServices;
using System.Text;

namespace Shellstack.Engine.Storage;

/// <summary>
/// Stored settings as one file per key (<c>key.json</c>) in a data folder, holding exactly the
/// stored text in UTF-8. Every write goes to a temporary file in the same folder, is flushed to
/// disk, renamed over the old file and the folder is synced, so a crash or a power cut leaves
/// either the old record or the new one, never half of one or an empty file.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private const string RecordExtension = ".json";
    private const string TempExtension = ".tmp";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly string TempTag = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private static int _tempCounter;

    public FileKeyValueStore(string folder, StorageBudget? budget = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        Budget = budget;
        Directory.CreateDirectory(Folder);
        RemoveStaleTemporaries();
    }

    /// <summary>Told of every record write, so logs give way to the record when space runs out.</summary>
    public StorageBudget? Budget { get; }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>Runs after the new text is on disk in the temporary file and before it replaces the record.
    /// Tests throw from it to stand for a crash at the worst moment.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Chooses the temporary name instead of the usual one; tests plant things there.</summary>
    internal Func<string, string>? TempNameOverride { get; set; }

    /// <summary>The file that holds the record of <paramref name="key"/>.</summary>
    public string PathOf(string key)
    {
        StoreKeys.Validate(key);
        return Path.Combine(Folder, key + RecordExtension);
    }

    public string Describe(string key) => PathOf(key);

    public bool HasKey(string key) => File.Exists(PathOf(key));

    public string GetString(string key, string defaultValue)
    {
        var path = PathOf(key);
        try
        {
            return File.ReadAllText(path, Utf8);
        }
        catch (FileNotFoundException)
        {
            return defaultValue;
        }
        catch (DirectoryNotFoundException)
        {
            return defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var path = PathOf(key);
        WriteReplacing(path, Utf8.GetBytes(value));
    }

    private void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        // A temporary name of this process's own, never ending in .json so it is never read as a
        // record; CreateNew refuses anything already there, a symbolic link included.
        var temp = TempNameOverride?.Invoke(path)
                   ?? path + "." + TempTag + "-" + Interlocked.Increment(ref _tempCounter).ToString(System.Globalization.CultureInfo.InvariantCulture) + TempExtension;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Budget?.RecordWriteFailed();
            throw new IOException($"could not save {path}: {e.Message}", e);
        }
        Budget?.RecordWriteSucceeded();
        SyncFolder();
    }

    /// <summary>Writes an exact copy of the record of <paramref name="key"/> as <c>key.suffix.json</c> (numbered when
    /// taken), leaving the record itself in place. Returns the copy's path, or null when the key has no record.</summary>
    public string? KeepCopy(string key, string suffix)
    {
        var path = PathOf(key);
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        var keptKey = key + "." + suffix;
        var kept = PathOf(keptKey);
        for (int n = 2; File.Exists(kept); n++) kept = PathOf(keptKey + "-" + n);
        WriteReplacing(kept, bytes);
        return kept;
    }

    /// <summary>Temporary files left by a save cut short (by this process, or by one that is no longer
    /// running) are removed; another live process's are left alone.</summary>
    private void RemoveStaleTemporaries()
    {
        string[] temps;
        try { temps = Directory.GetFiles(Folder, "*" + RecordExtension + ".*" + TempExtension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var temp in temps)
        {
            var name = Path.GetFileName(temp);
            int dot = name.LastIndexOf(RecordExtension + ".", StringComparison.Ordinal);
            if (dot < 0) continue;
            var tag = name[(dot + RecordExtension.Length + 1)..^TempExtension.Length];
            int dash = tag.IndexOf('-');
            if (dash > 0) tag = tag[..dash];
            if (!int.TryParse(tag, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid != Environment.ProcessId && ProcessIsRunning(pid)) continue;
            TryDelete(temp);
        }
    }

    private static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    public void DeleteKey(string key)
    {
        var path = PathOf(key);
        if (!File.Exists(path)) return;
        File.Delete(path);
        SyncFolder();
    }

    /// <summary>
    /// Nothing to do: every <see cref="SetString"/> has already reached the disk (file flushed,
    /// renamed, folder synced) before it returns, so there is never a pending write.
    /// </summary>
    public void Flush() { }

    /// <summary>Renames the record of <paramref name="key"/> to <c>key.suffix.json</c> (or <c>key.suffix-2.json</c>, ...
    /// when taken), keeping its bytes exactly. Returns the new file's path, or null when the key has no record.</summary>
    public string? Quarantine(string key, string suffix)
    {
        var path = PathOf(key);
        if (!File.Exists(path)) return null;
        var keptKey = key + "." + suffix;
        var kept = PathOf(keptKey);
        for (int n = 2; File.Exists(kept); n++) kept = PathOf(keptKey + "-" + n);
        File.Move(path, kept, overwrite: false);
        SyncFolder();
        return kept;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable: without this a power cut can lose the directory entry.
    /// Returns whether the folder was synced (false where the platform offers no way to).</summary>
    internal bool SyncFolder()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            int fd = Native.open(Folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            int result = Native.fsync(fd);
            Native.close(fd);
            return result == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A platform without these calls: the file itself is already flushed.
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
