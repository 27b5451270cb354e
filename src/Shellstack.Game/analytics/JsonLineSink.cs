using System.Buffers;
using System.Text.Json;
using Shellstack.Engine;

namespace Shellstack.Game.Analytics;

/// <summary>
/// Appends one JSON object per line to a log file, flushing each line. The file and its folder
/// are created on the first line. Writing never stops the game: a failure is reported once and
/// the line is dropped; later lines try again.
/// </summary>
public sealed class JsonLineSink : IDisposable
{
    private static readonly byte[] NewLine = { (byte)'\n' };

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private FileStream? _stream;
    private bool _warned;
    private bool _inLine;

    public JsonLineSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _writer = new Utf8JsonWriter(_buffer);
    }

    public string FilePath { get; }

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
        try
        {
            if (_stream == null)
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            _stream.Write(line);
            _stream.Flush();
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) Log.Warning($"analytics log {FilePath} could not be written ({e.Message}); events are dropped until it can");
            _warned = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        _writer.Dispose();
    }
}
