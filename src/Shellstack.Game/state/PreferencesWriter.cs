using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Shellstack.Game.State;

/// <summary>
/// Writes a saved record exactly as the JSON serializer writes it with its default options
/// (member order and names, numbers for the enumerations), without the serializer: building its
/// picture of the record's types took most of the game's start.
/// </summary>
public sealed class PreferencesWriter
{
    // Kept from save to save: a save allocates only the text it hands over.
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;

    public PreferencesWriter() => _writer = new Utf8JsonWriter(_buffer);

    public string Write(PreferencesData data)
    {
        _buffer.Clear();
        _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteBoolean(nameof(data.Music), data.Music);
        w.WriteBoolean(nameof(data.Sound), data.Sound);
        w.WriteBoolean(nameof(data.Vibration), data.Vibration);
        w.WriteNumber(nameof(data.LevelIndex), data.LevelIndex);
        w.WriteNumber(nameof(data.Coins), data.Coins);
        w.WriteBoolean(nameof(data.IsFirstRun), data.IsFirstRun);
        w.WriteBoolean(nameof(data.IsShowRatePopup), data.IsShowRatePopup);
        w.WriteNumber(nameof(data.StartIndexLevel), data.StartIndexLevel);
        w.WriteNumber(nameof(data.IncomeLevel), data.IncomeLevel);
        w.WriteNumber(nameof(data.HighScore), data.HighScore);
        if (data.OwnedShellShapes is { } shapes)
        {
            w.WriteStartArray(nameof(data.OwnedShellShapes));
            foreach (var shape in shapes) w.WriteNumberValue((int)shape);
            w.WriteEndArray();
        }
        else
        {
            w.WriteNull(nameof(data.OwnedShellShapes));
        }
        w.WriteNumber(nameof(data.LastUsedAndOwnedShellShape), (int)data.LastUsedAndOwnedShellShape);
        if (data.CurrentTrailProgressData is { } trail)
        {
            w.WriteStartObject(nameof(data.CurrentTrailProgressData));
            w.WriteNumber(nameof(trail.Index), trail.Index);
            w.WriteNumber(nameof(trail.LevelCount), trail.LevelCount);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull(nameof(data.CurrentTrailProgressData));
        }
        w.WriteNumber(nameof(data.CurrentTrail), (int)data.CurrentTrail);
        w.WriteNumber(nameof(data.TemporaryShellAdIndex), data.TemporaryShellAdIndex);
        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
