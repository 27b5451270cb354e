/*
 * Checks DesktopSettings against a real folder on disk. The constructor makes a temporary folder
 * and Dispose removes it; xUnit builds a new instance of the class for each test case, so no file
 * or log record passes from one case to the next. A test writes or omits DesktopSettings.json,
 * constructs settings over a FileKeyValueStore on the folder, and then looks at three things: the
 * values, the warnings logged in the Runtime, and the files left behind.
 */
using Shellstack.Engine;
using Shellstack.Engine.Storage;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shellstack-desktop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The settings are not handed this runtime, yet their warnings are read from its LogRecords,
    /// so it has to exist before a test constructs any settings.
    /// </summary>
    private readonly Runtime _runtime = new();

    public DesktopSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _runtime.Dispose();
        // The delete is recursive because a test may leave a settings file or a set-aside copy
        // here, and a plain delete throws on a folder that is not empty.
        Directory.Delete(_folder, recursive: true);
    }

    private string SettingsFile => Path.Combine(_folder, "DesktopSettings.json");
    private int Warnings() => _runtime.LogRecords.Count(r => r.Level == LogLevel.Warning);

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_word()
    {
        var s = new DesktopSettings(new FileKeyValueStore(_folder));
        Assert.Equal(1f, s.MasterVolume);
        Assert.False(s.Muted);
        Assert.False(s.ReducedMotion);
        Assert.False(s.LargerText);
        Assert.False(s.ControlsHintSeen);
        // Slots count from 0: Left is the first key for steering left, and D on the next line is
        // the second key for steering right.
        Assert.Equal(Key.Left, s.GetBinding(GameAction.SteerLeft, 0));
        Assert.Equal(Key.D, s.GetBinding(GameAction.SteerRight, 1));
        Assert.Equal(Key.M, s.GetBinding(GameAction.Mute, 0));
        Assert.Equal(0, Warnings());
    }

    [Fact]
    public void Every_setting_comes_back_from_the_file()
    {
        var s = new DesktopSettings(new FileKeyValueStore(_folder));
        s.MasterVolume = 0.35f;
        s.Muted = true;
        s.ReducedMotion = true;
        s.LargerText = true;
        s.ControlsHintSeen = true;
        // Only the second slot is rebound. The first is read back below as Escape, which shows
        // that saving one slot does not lose the other.
        Assert.True(s.TryBind(GameAction.Pause, 1, Key.Q, out _));
        // Saving must leave no temporary file beside the real one.
        Assert.False(File.Exists(SettingsFile + ".tmp"));

        // A second instance over the same folder shares no object with the first, so the values it
        // returns can only have come from the file.
        var again = new DesktopSettings(new FileKeyValueStore(_folder));
        Assert.Equal(0.35f, again.MasterVolume);
        Assert.True(again.Muted && again.ReducedMotion && again.LargerText && again.ControlsHintSeen);
        Assert.Equal(Key.Q, again.GetBinding(GameAction.Pause, 1));
        Assert.Equal(Key.Escape, again.GetBinding(GameAction.Pause, 0));
        Assert.Equal(0, Warnings());
    }

    /// <summary>
    /// Covers broken JSON, a wrong root, wrong types, a value out of range, unknown names, a
    /// reserved key and a clash. The last case binds only Mute to A, yet A counts as bound twice
    /// because SteerLeft, absent from the text, keeps A as its default second key.
    /// </summary>
    [Theory]
    [InlineData("{ \"MasterVolume\": 0.5,", "line")]
    [InlineData("[1, 2]", "no JSON object")]
    [InlineData("{ \"MasterVolume\": \"loud\" }", "MasterVolume")]
    [InlineData("{ \"MasterVolume\": 1.5 }", "MasterVolume")]
    [InlineData("{ \"Muted\": \"yes\" }", "Muted")]
    [InlineData("{ \"Volume\": 1 }", "Volume")]
    [InlineData("{ \"Bindings\": { \"Jump\": [\"J\", null] } }", "Bindings.Jump")]
    [InlineData("{ \"Bindings\": { \"SteerLeft\": [\"Banana\", null] } }", "Bindings.SteerLeft[0]")]
    [InlineData("{ \"Bindings\": { \"Pause\": [\"Enter\", null] } }", "Bindings.Pause[0]")]
    [InlineData("{ \"Bindings\": { \"Mute\": [\"A\", null] } }", "A is bound twice")]
    public void A_damaged_file_is_kept_aside_said_once_naming_the_field_and_the_defaults_used(string text, string named)
    {
        File.WriteAllText(SettingsFile, text);
        var s = new DesktopSettings(new FileKeyValueStore(_folder));

        Assert.Equal(1f, s.MasterVolume);
        Assert.False(s.Muted);
        Assert.Equal(Key.A, s.GetBinding(GameAction.SteerLeft, 1));
        Assert.Equal(Key.M, s.GetBinding(GameAction.Mute, 0));
        // Assert.Single fails on two warnings as well as on none, so a file with a problem may be
        // reported only once.
        var warning = Assert.Single(_runtime.LogRecords, r => r.Level == LogLevel.Warning);
        Assert.Contains(SettingsFile, warning.Message);
        Assert.Contains(named, warning.Message);
        // The bad text survives unchanged under another name and the usual name is free again, so
        // a hand-edited file can still be recovered.
        var kept = Assert.Single(Directory.GetFiles(_folder, "DesktopSettings.damaged*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.False(File.Exists(SettingsFile));
    }

    /// <summary>
    /// Three grounds for refusal are covered: another action has the key, the buttons need it, or
    /// the window needs it.
    /// </summary>
    [Theory]
    [InlineData(GameAction.SteerLeft, 1, Key.D, "D is already used for Steer right")]
    [InlineData(GameAction.Mute, 1, Key.Escape, "Esc is already used for Pause")]
    [InlineData(GameAction.Pause, 0, Key.Enter, "Enter is kept for buttons")]
    [InlineData(GameAction.SteerRight, 0, Key.Tab, "Tab is kept for buttons")]
    [InlineData(GameAction.SteerLeft, 0, Key.F12, "F12 is kept for the window")]
    public void A_key_that_already_does_something_is_refused_with_a_message(GameAction action, int slot, Key key, string message)
    {
        var s = new DesktopSettings(new FileKeyValueStore(_folder));
        var before = s.GetBinding(action, slot);
        Assert.False(s.TryBind(action, slot, key, out var said));
        Assert.Contains(message, said);
        Assert.Equal(before, s.GetBinding(action, slot));
        // The folder started empty, so a file here would mean that a refused binding had been
        // saved.
        Assert.False(File.Exists(SettingsFile));
    }

    [Fact]
    public void A_rebound_key_steers_and_the_old_one_no_longer_does()
    {
        var s = new DesktopSettings();
        var input = _runtime.Input;
        Assert.True(s.TryBind(GameAction.SteerLeft, 1, Key.J, out _));
        // A was the default second key for steering left until J took its slot, so holding it must
        // now do nothing.
        input.SetKey(Key.A, true);
        Assert.False(s.IsHeld(input, GameAction.SteerLeft));
        // A is released before J goes down, and J before PadLeft below, so that each check depends
        // on one held key alone.
        input.SetKey(Key.A, false);
        input.SetKey(Key.J, true);
        Assert.True(s.IsHeld(input, GameAction.SteerLeft));
        // Binding the same key to the same slot again is no clash.
        Assert.True(s.TryBind(GameAction.SteerLeft, 1, Key.J, out _));
        // The pad's fixed controls stay whatever the keys.
        input.SetKey(Key.J, false);
        input.SetKey(Key.PadLeft, true);
        Assert.True(s.IsHeld(input, GameAction.SteerLeft));
    }
}
