using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;
using Shellstack.Game.State;

namespace Shellstack.Desktop;

/// <summary>Something that taps a run's input: a recorder writing it down or a player feeding it back.</summary>
internal interface IRunTap
{
    /// <summary>Called once the runtime exists, before its first step.</summary>
    void Attach(Runtime runtime);
    /// <summary>Called when the run stops, however it stops.</summary>
    void Finish();
}

/// <summary>A replay file or a data folder that cannot serve a replay.</summary>
internal sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// A recorded run: what it started from (the seed, the options, the saved records and the remote
/// configuration) and the input of every fixed frame. The file is text: a first line naming the
/// format, one line of JSON for the start, then one line per frame whose input differs from the
/// frame before (frame, pointer x and y, pointer flags, held keys, pressed keys) and a last line
/// <c>end N</c> with the number of frames.
/// </summary>
internal static class Replay
{
    public const string Magic = "shellstack-replay 1";
    /// <summary>The stored records a run starts from, by key.</summary>
    public static readonly string[] RecordKeys = { PreferencesManager.PreferencesDataKey, DesktopSettings.DesktopSettingsKey };

    /// <summary>The game build a replay belongs to: the same input plays the same run only on the same code.</summary>
    public static string Build =>
        typeof(GameBootstrap).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12] + "-" +
        typeof(Runtime).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    internal const int FlagHeld = 1, FlagDown = 2, FlagUp = 4;
}

/// <summary>Writes the input of a run to a replay file as it is played.</summary>
internal sealed class InputRecorder : IRunTap
{
    private readonly StreamWriter _writer;
    private readonly string _path;
    private readonly InputSnapshot _now = new();
    private readonly InputSnapshot _before = new();
    private readonly char[] _line = new char[64 + 8 * InputState.KeyCount];
    private int _frame;
    private bool _finished;

    private InputRecorder(string path, StreamWriter writer)
    {
        _path = path;
        _writer = writer;
    }

    /// <summary>Starts a replay file for a run with <paramref name="options"/>, taking what the run starts from
    /// out of its data folder. The remote configuration read here is the one the run plays with.</summary>
    public static InputRecorder Create(string path, DesktopOptions options)
    {
        var launch = options.Launch;
        var remote = RemoteConfigSource.TryReadFile(launch.RemoteConfigPath);
        if (remote != null) launch.RemoteConfigBytes = remote;
        StreamWriter writer;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"replay {path} cannot be written: {e.Message}");
        }
        writer.WriteLine(Replay.Magic);
        var header = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(header))
        {
            w.WriteStartObject();
            w.WriteString("build", Replay.Build);
            w.WriteNumber("seed", launch.Seed);
            w.WriteString("ads", launch.AdsMode);
            w.WriteBoolean("autoplay", launch.Autoplay);
            w.WriteNumber("level", launch.PlayingLevelIndex);
            w.WriteString("remoteConfigPath", launch.RemoteConfigPath);
            if (remote != null) w.WriteBase64String("remoteConfig", remote); else w.WriteNull("remoteConfig");
            w.WriteStartObject("records");
            foreach (var key in Replay.RecordKeys)
            {
                var file = Path.Combine(launch.DataDirectory, key + ".json");
                byte[]? bytes = null;
                try { if (File.Exists(file)) bytes = File.ReadAllBytes(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                if (bytes != null) w.WriteBase64String(key, bytes);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        writer.WriteLine(Encoding.UTF8.GetString(header.WrittenSpan));
        return new InputRecorder(path, writer);
    }

    public void Attach(Runtime runtime)
    {
        var inner = runtime.InputDriver;
        // After every other writer (the window, the bot), just before the step reads the input.
        runtime.InputDriver = rt =>
        {
            inner?.Invoke(rt);
            OnStep(rt.Input);
        };
    }

    private void OnStep(InputState input)
    {
        input.Capture(_now);
        if (_frame == 0 || !_now.SameAs(_before)) WriteFrame();
        _now.CopyTo(_before);
        _frame++;
    }

    private void WriteFrame()
    {
        // Formatted into one buffer: recording allocates nothing per frame.
        var span = _line.AsSpan();
        int n = 0;
        Append(span, ref n, _frame);
        span[n++] = ' ';
        _now.Pointer.X.TryFormat(span[n..], out int w, "R", CultureInfo.InvariantCulture); n += w;
        span[n++] = ' ';
        _now.Pointer.Y.TryFormat(span[n..], out w, "R", CultureInfo.InvariantCulture); n += w;
        span[n++] = ' ';
        int flags = (_now.PointerHeld ? Replay.FlagHeld : 0) | (_now.PointerDown ? Replay.FlagDown : 0) | (_now.PointerUp ? Replay.FlagUp : 0);
        Append(span, ref n, flags);
        span[n++] = ' ';
        Keys(span, ref n, _now.Held);
        span[n++] = ' ';
        Keys(span, ref n, _now.Pressed);
        span[n++] = '\n';
        _writer.Write(span[..n]);
    }

    private static void Append(Span<char> span, ref int n, int value)
    {
        value.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
    }

    private static void Keys(Span<char> span, ref int n, bool[] keys)
    {
        bool any = false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!keys[i]) continue;
            if (any) span[n++] = ',';
            Append(span, ref n, i);
            any = true;
        }
        if (!any) span[n++] = '-';
    }

    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        try
        {
            _writer.WriteLine("end " + _frame.ToString(CultureInfo.InvariantCulture));
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: replay {_path} could not be finished: {e.Message}");
        }
    }
}

/// <summary>A replay file read back, checked line by line before anything is played.</summary>
internal sealed class ReplayFile
{
    private ReplayFile() { }

    public ulong Seed { get; private set; }
    public string Ads { get; private set; } = "default";
    public bool Autoplay { get; private set; }
    public int Level { get; private set; } = -1;
    public string RemoteConfigPath { get; private set; } = "";
    public byte[]? RemoteConfig { get; private set; }
    public Dictionary<string, byte[]> Records { get; } = new(StringComparer.Ordinal);
    public int Frames { get; private set; }
    /// <summary>The frames whose input changed, in order, with that input.</summary>
    public List<(int Frame, InputSnapshot Input)> Changes { get; } = new();

    public static ReplayFile Load(string path)
    {
        string[] lines;
        try
        {
            if (new FileInfo(path).Length > 512L * 1024 * 1024) throw new ReplayException($"replay {path} is larger than 512 MiB");
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"replay {path} cannot be read: {e.Message}");
        }
        string Fault(int line, string what) => $"replay {path}: line {line}: {what}";
        if (lines.Length == 0 || lines[0] != Replay.Magic)
            throw new ReplayException(lines.Length > 0 && lines[0].StartsWith("shellstack-replay ", StringComparison.Ordinal)
                ? Fault(1, $"'{lines[0]}' is another replay format (this game reads '{Replay.Magic}')")
                : Fault(1, "not a replay file (it does not begin with '" + Replay.Magic + "')"));
        if (lines.Length < 2) throw new ReplayException(Fault(2, "the file ends before the start of the run"));
        var replay = new ReplayFile();
        replay.ReadHeader(lines[1], what => new ReplayException(Fault(2, what)));

        int previous = -1;
        int last = lines.Length - 1;
        if (!lines[last].StartsWith("end ", StringComparison.Ordinal))
            throw new ReplayException(Fault(lines.Length, "the file ends without its 'end' line (the run was cut short or the file truncated)"));
        if (!int.TryParse(lines[last].AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
            throw new ReplayException(Fault(lines.Length, $"'{lines[last]}' does not give the number of frames"));
        replay.Frames = frames;
        for (int i = 2; i < last; i++)
        {
            var input = new InputSnapshot();
            int frame = ParseFrame(lines[i], input, what => new ReplayException(Fault(i + 1, what)));
            if (frame <= previous) throw new ReplayException(Fault(i + 1, $"frame {frame} comes after frame {previous}"));
            if (frame >= frames) throw new ReplayException(Fault(i + 1, $"frame {frame} is past the run's {frames} frames"));
            previous = frame;
            replay.Changes.Add((frame, input));
        }
        if (replay.Changes.Count == 0 || replay.Changes[0].Frame != 0) throw new ReplayException(Fault(3, "the input of frame 0 is missing"));
        return replay;
    }

    private void ReadHeader(string line, Func<string, ReplayException> fault)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException e) { throw fault("the start of the run is not valid JSON: " + e.Message.Split(" LineNumber")[0]); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw fault("the start of the run is not a JSON object");
            JsonElement Member(string name, JsonValueKind kind)
            {
                if (!root.TryGetProperty(name, out var v) || v.ValueKind != kind) throw fault($"field '{name}' is missing or not {kind.ToString().ToLowerInvariant()}");
                return v;
            }
            var build = Member("build", JsonValueKind.String).GetString()!;
            if (build != Replay.Build) throw fault($"recorded by another version of the game (build {build}; this is build {Replay.Build})");
            if (!Member("seed", JsonValueKind.Number).TryGetUInt64(out ulong seed)) throw fault("field 'seed' is not a whole number");
            Seed = seed;
            Ads = Member("ads", JsonValueKind.String).GetString()!;
            if (Ads is not ("always" or "never" or "default")) throw fault($"field 'ads' is '{Ads}', not one of always, never, default");
            if (!root.TryGetProperty("autoplay", out var auto) || auto.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw fault("field 'autoplay' is missing or not true or false");
            Autoplay = auto.GetBoolean();
            if (!Member("level", JsonValueKind.Number).TryGetInt32(out int level)) throw fault("field 'level' is not a whole number");
            Level = level;
            RemoteConfigPath = Member("remoteConfigPath", JsonValueKind.String).GetString()!;
            if (!root.TryGetProperty("remoteConfig", out var remote)) throw fault("field 'remoteConfig' is missing");
            if (remote.ValueKind != JsonValueKind.Null)
            {
                if (remote.ValueKind != JsonValueKind.String || !remote.TryGetBytesFromBase64(out var bytes)) throw fault("field 'remoteConfig' is not base64 text");
                RemoteConfig = bytes;
            }
            foreach (var record in Member("records", JsonValueKind.Object).EnumerateObject())
            {
                if (Array.IndexOf(Replay.RecordKeys, record.Name) < 0) throw fault($"field 'records' names '{record.Name}', which is no saved record");
                if (record.Value.ValueKind != JsonValueKind.String || !record.Value.TryGetBytesFromBase64(out var bytes)) throw fault($"record '{record.Name}' is not base64 text");
                Records[record.Name] = bytes;
            }
        }
    }

    private static int ParseFrame(string line, InputSnapshot into, Func<string, ReplayException> fault)
    {
        var columns = line.Split(' ');
        if (columns.Length != 6) throw fault($"'{Clip(line)}' is not a frame line (frame, x, y, flags, held keys, pressed keys)");
        if (!int.TryParse(columns[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)) throw fault($"frame '{Clip(columns[0])}' is not a whole number");
        if (!float.TryParse(columns[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)) throw fault($"pointer x '{Clip(columns[1])}' is not a number");
        if (!float.TryParse(columns[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y)) throw fault($"pointer y '{Clip(columns[2])}' is not a number");
        if (!int.TryParse(columns[3], NumberStyles.None, CultureInfo.InvariantCulture, out int flags) || flags > 7) throw fault($"flags '{Clip(columns[3])}' are not a number from 0 to 7");
        into.Pointer = new Vector2(x, y);
        into.PointerHeld = (flags & Replay.FlagHeld) != 0;
        into.PointerDown = (flags & Replay.FlagDown) != 0;
        into.PointerUp = (flags & Replay.FlagUp) != 0;
        ReadKeys(columns[4], into.Held, "held", fault);
        ReadKeys(columns[5], into.Pressed, "pressed", fault);
        return frame;
    }

    private static void ReadKeys(string text, bool[] keys, string what, Func<string, ReplayException> fault)
    {
        if (text == "-") return;
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k >= keys.Length)
                throw fault($"{what} key '{Clip(piece)}' is no key number (0 to {keys.Length - 1})");
            keys[k] = true;
        }
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>Sets the run up as it was recorded: its options, and its saved records written into a data folder that
    /// holds none, so a replay never writes over a player's progress.</summary>
    public void Prepare(DesktopOptions options)
    {
        var launch = options.Launch;
        var folder = launch.DataDirectory;
        foreach (var key in Replay.RecordKeys)
        {
            var file = Path.Combine(folder, key + ".json");
            if (File.Exists(file))
                throw new ReplayException($"data folder {folder} already holds {key}.json: a replay starts from its own records, so give it an empty folder with --data-dir");
        }
        Directory.CreateDirectory(folder);
        foreach (var (key, bytes) in Records) File.WriteAllBytes(Path.Combine(folder, key + ".json"), bytes);
        launch.Seed = Seed;
        launch.AdsMode = Ads;
        launch.PlayingLevelIndex = Level;
        launch.RemoteConfigFile = RemoteConfigPath;
        // No file (or none that could be read) when it was recorded: every value took its default.
        launch.RemoteConfigBytes = RemoteConfig ?? "{}"u8.ToArray();
        // The bot's taps are in the file; the bot itself does not play again.
        launch.Autoplay = false;
        options.Frames = Frames;
    }
}

/// <summary>Feeds a replay's input to the run, frame by frame, in place of every other writer.</summary>
internal sealed class InputPlayer : IRunTap
{
    private readonly ReplayFile _replay;
    private readonly InputSnapshot _current = new();
    private int _frame;
    private int _next;

    public InputPlayer(ReplayFile replay) => _replay = replay;

    public void Attach(Runtime runtime) => runtime.InputDriver = Drive;

    private void Drive(Runtime rt)
    {
        var changes = _replay.Changes;
        if (_next < changes.Count && changes[_next].Frame == _frame)
        {
            changes[_next].Input.CopyTo(_current);
            _next++;
        }
        rt.Input.Restore(_current);
        _frame++;
    }

    public void Finish() { }
}
