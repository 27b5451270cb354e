using System.Buffers;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Storage;

namespace Shellstack.Game.Analytics;

/// <summary>
/// Appends one JSON object per line to a log file, flushing each line. The file and its folder
/// are created on the first line. Writing never stops the game: a failure is reported once and
/// the line is dropped; later lines try again. A line also gives way to the saved record (see
/// <see cref="StorageBudget"/>), the file is never written through a symbolic link, and past
/// <see cref="RotateBytes"/> it is renamed to <c>name.1</c> (replacing an older one) and started anew.
/// </summary>
public sealed class JsonLineSink : IDisposable
{
    private static readonly byte[] NewLine = { (byte)'\n' };

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private FileStream? _stream;
    private readonly StorageBudget? _budget;
    private bool _warned;
    private bool _warnedLink;
    private bool _inLine;
    private long _length;

    public const long DefaultRotateBytes = 10L * 1024 * 1024;

    public JsonLineSink(string path, StorageBudget? budget = null, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _budget = budget;
        RotateBytes = rotateBytes;
        _writer = new Utf8JsonWriter(_buffer);
    }

    public string FilePath { get; }

    /// <summary>Size past which the log is rotated; one older file is kept.</summary>
    public long RotateBytes { get; }

    /// <summary>Lines dropped so that the saved record keeps its room on the disk.</summary>
    public int LinesDropped { get; private set; }

    /// <summary>Lines that reached the file.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Starts a line <c>{"op":op,"level":level</c>; add further members to the writer, then call <see cref="EndLine"/>.</summary>
    public Utf8JsonWriter BeginLine(string op, int level)
    {
        if (_inLine) throw new InvalidOperationException("the previous analytics line was not ended");
        _inLine = true;
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("op", op);
        _writer.WriteNumber("level", level);
        return _writer;
    }

    public void EndLine()
    {
        if (!_inLine) throw new InvalidOperationException("no analytics line was begun");
        _inLine = false;
        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.Write(NewLine);
        Append(_buffer.WrittenSpan);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (_budget != null && !_budget.MayWriteLog(FilePath, line.Length))
        {
            LinesDropped++;
            return;
        }
        try
        {
            if (_stream != null && _length + line.Length > RotateBytes) Rotate();
            if (_stream == null && !Open()) { LinesDropped++; return; }
            _stream!.Write(line);
            _length += line.Length;
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) Log.Warning($"analytics log {FilePath} could not be written ({e.Message}); events are dropped until it can");
            _warned = true;
            LinesDropped++;
            CloseQuietly();
        }
    }

    private bool Open()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            if (RefuseLink(folder)) return false;
            Directory.CreateDirectory(folder);
        }
        if (RefuseLink(FilePath)) return false;
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= RotateBytes && !MoveAside()) return false;
        // Unbuffered: each line goes to the file as it is written, and closing has nothing left to
        // flush that could fail on a full disk.
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _length = _stream.Length;
        return true;
    }

    private void Rotate()
    {
        CloseQuietly();
        MoveAside();
    }

    private bool MoveAside()
    {
        var old = FilePath + ".1";
        if (RefuseLink(old)) return false;
        File.Move(FilePath, old, overwrite: true);
        _length = 0;
        return true;
    }

    private bool RefuseLink(string path)
    {
        if (FileKind.Of(path) != FileKindResult.SymbolicLink) return false;
        if (!_warnedLink) Log.Warning($"analytics log: {path} is a symbolic link; the game does not write through one, events are dropped");
        _warnedLink = true;
        return true;
    }

    private void CloseQuietly()
    {
        var s = _stream;
        _stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        CloseQuietly();
        _writer.Dispose();
    }
}
