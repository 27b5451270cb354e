using System.Text.Json;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

/// <summary>
/// The saved record is written by hand, byte for byte as the reflection-based serializer writes
/// it: a member added to the record and not to the writer shows up here, whatever its value.
/// </summary>
public sealed class PreferencesWriterTests
{
    public static TheoryData<string, PreferencesData> Records() => new()
    {
        { "a first launch", new PreferencesData() },
        {
            "every member changed",
            new PreferencesData
            {
                Music = false, Sound = false, Vibration = false, LevelIndex = 57, Coins = int.MaxValue, IsFirstRun = false,
                IsShowRatePopup = true, StartIndexLevel = 12, IncomeLevel = 9, HighScore = 4,
                OwnedShellShapes = new List<ShellShapes> { ShellShapes.Cube, (ShellShapes)2, (ShellShapes)1 },
                LastUsedAndOwnedShellShape = (ShellShapes)2,
                CurrentTrailProgressData = new CurrentTrailProgressData { Index = 3, LevelCount = 2 },
                CurrentTrail = (TrailTypes)1, TemporaryShellAdIndex = 6,
            }
        },
        { "negative numbers", new PreferencesData { LevelIndex = -1, Coins = int.MinValue, HighScore = -1, TemporaryShellAdIndex = -3 } },
        { "missing list and trail progress", new PreferencesData { OwnedShellShapes = null!, CurrentTrailProgressData = null! } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_record_is_written_as_the_serializer_writes_it(string what, PreferencesData data)
    {
        Assert.False(string.IsNullOrEmpty(what));
        var writer = new PreferencesWriter();
        Assert.Equal(JsonSerializer.Serialize(data), writer.Write(data));
        // Written again by the same writer (it keeps its buffer), and after another record.
        writer.Write(new PreferencesData { Coins = 123456789 });
        Assert.Equal(JsonSerializer.Serialize(data), writer.Write(data));
    }

    [Fact]
    public void What_is_written_reads_back_to_the_same_record()
    {
        var data = (PreferencesData)Records().Select(row => row[1]).ElementAt(1);
        using var doc = JsonDocument.Parse(new PreferencesWriter().Write(data));
        var reader = new PreferencesReader();
        var read = reader.Read(doc.RootElement);
        Assert.Empty(reader.BadFields);
        Assert.Equal(JsonSerializer.Serialize(data), JsonSerializer.Serialize(read));
    }
}
