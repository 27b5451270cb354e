namespace Shellstack.Engine.Storage;

/// <summary>
/// Who gets the disk when it runs short: the saved record first, logs only with room to spare.
/// A log line is dropped while the record cannot be saved, and whenever writing it would leave
/// less than <see cref="ReserveBytes"/> free on the volume.
/// </summary>
public sealed class StorageBudget
{
    private readonly Func<string, long?> _freeBytes;

    /// <param name="reserveBytes">Free space logs leave alone for the record's next saves.</param>
    /// <param name="freeBytes">Free bytes on the volume of a path; null when unknown. Tests pass their own.</param>
    public StorageBudget(long reserveBytes = DefaultReserveBytes, Func<string, long?>? freeBytes = null)
    {
        ReserveBytes = reserveBytes;
        _freeBytes = freeBytes ?? FreeBytesOn;
    }

    /// <summary>Room for a few saves of the record and of its temporary copy, in whole blocks.</summary>
    public const long DefaultReserveBytes = 32 * 1024;

    public long ReserveBytes { get; }

    /// <summary>True from a failed record save until the next one that succeeds.</summary>
    public bool RecordFailing { get; private set; }

    public void RecordWriteFailed() => RecordFailing = true;
    public void RecordWriteSucceeded() => RecordFailing = false;

    /// <summary>Whether a log may append <paramref name="bytes"/> to the file at <paramref name="path"/>.</summary>
    public bool MayWriteLog(string path, int bytes)
    {
        if (RecordFailing) return false;
        // Asking the volume costs a system call and an object; an estimate kept from the last answer
        // does between answers, and is checked again whenever it nears the reserve.
        if (_estimate == null || _estimate.Value - bytes < 2 * ReserveBytes || _sinceAsked > ReaskAfterBytes)
        {
            _estimate = _freeBytes(path);
            _sinceAsked = 0;
        }
        if (_estimate == null) return true;
        if (_estimate.Value - bytes < ReserveBytes) return false;
        _estimate -= bytes;
        _sinceAsked += bytes;
        return true;
    }

    private const long ReaskAfterBytes = 256 * 1024;
    private long? _estimate;
    private long _sinceAsked;

    private static long? FreeBytesOn(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) folder = Path.GetDirectoryName(folder);
            if (string.IsNullOrEmpty(folder)) return null;
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
