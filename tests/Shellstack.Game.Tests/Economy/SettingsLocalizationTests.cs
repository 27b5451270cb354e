/*
 * Tests how the texts of the settings popup are loaded and what the player sees when they are
 * missing or damaged. Each test gets its own Runtime, whose content root is a new temporary
 * folder, and writes an English table there before the first translation, since the table is
 * loaded on first use. Problems are then looked for in that runtime's log records. Two tests call
 * LocalizationTable.Parse directly, where a damaged table throws instead of being logged.
 */
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Tests.Economy;

public sealed class SettingsLocalizationTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run side by side out of each other's folders.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "shellstack-l10n-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime = new();

    public SettingsLocalizationTests()
    {
        // Only the folder is made, not the table, so a test that writes nothing covers the
        // missing-file case.
        Directory.CreateDirectory(Path.Combine(_content, "localization"));
        _runtime.Resources.ContentRoot = _content;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        // A folder that cannot be removed because of an input/output error is left behind rather
        // than failing a test that has passed.
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }

    private string TableFile => Path.Combine(_content, "localization", "en.json");

    private int WarningsAbout(string text)
    {
        int n = 0;
        foreach (var r in _runtime.LogRecords)
            if (r.Level == LogLevel.Warning && r.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Reads the table from the content next to the test program, not from the temporary folder, so
    /// a term dropped from the real file is noticed.
    /// </summary>
    [Fact]
    public void The_shipped_english_table_has_the_settings_texts()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "localization", "en.json");
        var table = LocalizationTable.Parse(file, File.ReadAllText(file));
        foreach (var term in new[] { "button_sounds", "button_music", "button_vibration", "button_on", "button_off" })
        {
            Assert.True(table.Contains(term), term);
            Assert.False(string.IsNullOrWhiteSpace(table.Translate(term)));
        }
        // With equal texts the player could not tell a setting that is on from one that is off.
        Assert.NotEqual(table.Translate("button_on"), table.Translate("button_off"));
    }

    [Fact]
    public void The_table_is_read_once_per_runtime()
    {
        File.WriteAllText(TableFile, "{\"button_on\": \"On\"}");
        Assert.Equal("On", Localization.Translate("button_on"));
        // The file is changed after the first use; getting the old text back proves that it is not
        // read again.
        File.WriteAllText(TableFile, "{\"button_on\": \"Changed\"}");
        Assert.Equal("On", Localization.Translate("button_on"));
        Assert.Same(Localization.Table, Localization.Table);
    }

    /// <summary>
    /// The term is asked for twice but may warn only once, or a label refreshed often would flood
    /// the log.
    /// </summary>
    [Fact]
    public void A_missing_term_shows_as_itself_with_one_warning()
    {
        File.WriteAllText(TableFile, "{\"button_on\": \"On\"}");
        Assert.Equal("button_nope", Localization.Translate("button_nope"));
        Assert.Equal("button_nope", Localization.Translate("button_nope"));
        Assert.Equal(1, WarningsAbout("button_nope"));
    }

    [Fact]
    public void Without_a_table_every_term_shows_as_itself()
    {
        Assert.Equal("button_off", Localization.Translate("button_off"));
        Assert.Equal(1, WarningsAbout("not found"));
    }

    /// <summary>
    /// The field is named when one entry is at fault, and is null when the document as a whole
    /// cannot be used.
    /// </summary>
    [Theory]
    [InlineData("{\"button_on\": 3}", "button_on", "expected a text")]
    [InlineData("{\"button_on\": \"On\", \"button_off\": null}", "button_off", "expected a text")]
    [InlineData("{\"button_on\": \"On\", \"button_on\": \"Again\"}", "button_on", "given twice")]
    [InlineData("[\"On\"]", null, "expected an object")]
    [InlineData("{\"button_on\": \"On\"", null, "not valid JSON")]
    public void A_damaged_table_names_the_file_and_the_field(string json, string? field, string problem)
    {
        // The path only serves to name the file in the error; the text is passed in, so nothing is
        // written to disk.
        var e = Assert.Throws<ContentException>(() => LocalizationTable.Parse(TableFile, json));
        Assert.Equal(TableFile, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Through Localization the same damage must not stop the game: the term itself is shown, and
    /// an error names both the file and the field.
    /// </summary>
    [Fact]
    public void A_damaged_table_is_reported_and_the_game_goes_on_with_the_terms()
    {
        File.WriteAllText(TableFile, "{\"button_on\": 3}");
        Assert.Equal("button_on", Localization.Translate("button_on"));
        Assert.Contains(_runtime.LogRecords, r => r.Level == LogLevel.Error && r.Message.Contains(TableFile) && r.Message.Contains("button_on"));
    }
}
