/*
 * Keeps the player's preferences and key bindings in memory and mirrors them to one JSON record in
 * a key-value store, or nowhere when it has no store. Construction fills in the default bindings,
 * then reads the record over them; a faulty record changes nothing and is set aside. A setter or
 * TryBind that changes something goes through Save, which writes the whole record and then raises
 * Changed, while SetMasterVolumeUnsaved and ResetBindings leave saving to the caller. Bindings
 * live in one flat array addressed by action and slot, shared by the input queries, the writer and
 * the reader.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Engine.Storage;

namespace Shellstack.Game.Shared;

/// <summary>
/// The desktop player's own settings (volume, mute, key bindings, reduced motion, larger text,
/// the first-run hint), kept in their own record beside the saved game and written with the same
/// care; the saved game's record is never touched by them. A damaged record is kept aside under
/// another name, said once, and the defaults are used.
/// </summary>
public sealed class DesktopSettings
{
    public const string DesktopSettingsKey = "DesktopSettings";
    public const int SlotsPerAction = 2;
    /// <summary>
    /// Must equal the number of GameAction members, whose values run from 0 without gaps: loops
    /// cast 0 to 3 back to an action, and the slot array is sized from it.
    /// </summary>
    private const int ActionCount = 4;

    private readonly IKeyValueStore? _store;
    private readonly Func<DateTime>? _wallClock;
    /// <summary>
    /// Slots of one action sit side by side, at the place Index computes; null means nothing is
    /// bound there.
    /// </summary>
    private readonly Key?[] _slots = new Key?[ActionCount * SlotsPerAction];
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _reducedMotion;
    private bool _largerText;
    private bool _controlsHintSeen;
    /// <summary>
    /// True from the first failed write until one succeeds, so a run of failures is logged once.
    /// </summary>
    private bool _saveFailing;

    /// <summary>Defaults only, kept in memory (tests and tools).</summary>
    public DesktopSettings() => ResetBindings();

    public DesktopSettings(IKeyValueStore store, Func<DateTime>? wallClock = null)
    {
        _store = store;
        _wallClock = wallClock;
        // Defaults must be in place before Load, because a record that leaves out an action keeps
        // that action's default keys.
        ResetBindings();
        Load();
    }

    /// <summary>Raised after any change, once it is saved.</summary>
    public event Action? Changed;

    public float MasterVolume
    {
        get => _masterVolume;
        // Rounds to whole hundredths, then clamps: 0.376 becomes 0.38 and 1.4 becomes 1. A slider
        // movement too small to change the hundredth therefore equals the stored value, and Set
        // skips the write.
        set => Set(ref _masterVolume, Math.Clamp(MathF.Round(value * 100f) / 100f, 0f, 1f));
    }

    /// <summary>Moves the volume without writing the record (a slider being dragged); <see cref="Save"/> writes it.</summary>
    public void SetMasterVolumeUnsaved(float value)
    {
        // The value is already stored here, so assigning the same volume to MasterVolume
        // afterwards writes nothing; Save has to be called to keep it.
        _masterVolume = Math.Clamp(MathF.Round(value * 100f) / 100f, 0f, 1f);
        Changed?.Invoke();
    }

    /// <summary>True while the controls page waits for a key: the pause and mute keys do nothing then.</summary>
    public bool CapturingKey { get; set; }

    public bool Muted { get => _muted; set => Set(ref _muted, value); }
    public bool ReducedMotion { get => _reducedMotion; set => Set(ref _reducedMotion, value); }
    public bool LargerText { get => _largerText; set => Set(ref _largerText, value); }
    public bool ControlsHintSeen { get => _controlsHintSeen; set => Set(ref _controlsHintSeen, value); }

    // ---- bindings -------------------------------------------------------------------------

    /// <summary>Keys kept for working buttons and the window; never bound to an action.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.Tab or Key.Enter or Key.Space or Key.F1 or Key.F11 or Key.F12 or Key.LeftShift or Key.RightShift
            or Key.PadLeft or Key.PadRight or Key.PadUp or Key.PadDown or Key.PadA or Key.PadB or Key.PadStart;

    public Key? GetBinding(GameAction action, int slot) => _slots[Index(action, slot)];

    /// <summary>Binds <paramref name="key"/> to a slot of <paramref name="action"/>. A key that already
    /// does something else, or one kept for buttons, is refused with a message saying why.</summary>
    public bool TryBind(GameAction action, int slot, Key key, out string message)
    {
        if (IsReserved(key))
        {
            message = key is Key.F1 or Key.F11 or Key.F12 ? $"{KeyName(key)} is kept for the window" : $"{KeyName(key)} is kept for buttons";
            return false;
        }
        // Looks through the slots of all actions, so a key can serve only one slot. With the
        // defaults, binding A to slot 0 of SteerLeft is refused because slot 1 of the same action
        // holds it.
        for (int a = 0; a < ActionCount; a++)
        {
            for (int s = 0; s < SlotsPerAction; s++)
            {
                if (_slots[Index((GameAction)a, s)] != key) continue;
                // Binding a key to the slot it already occupies succeeds without a save or a
                // Changed event.
                if (a == (int)action && s == slot)
                {
                    message = "";
                    return true;
                }
                message = $"{KeyName(key)} is already used for {ActionName((GameAction)a)}";
                return false;
            }
        }
        _slots[Index(action, slot)] = key;
        message = "";
        Save();
        return true;
    }

    /// <summary>
    /// Changes memory only: it neither saves nor raises Changed, which lets the constructors use
    /// it. A caller that wants the reset kept and announced follows it with Save.
    /// </summary>
    public void ResetBindings()
    {
        // Needed because Mute's second slot gets no default below and would otherwise keep its old
        // key.
        Array.Clear(_slots);
        _slots[Index(GameAction.SteerLeft, 0)] = Key.Left;
        _slots[Index(GameAction.SteerLeft, 1)] = Key.A;
        _slots[Index(GameAction.SteerRight, 0)] = Key.Right;
        _slots[Index(GameAction.SteerRight, 1)] = Key.D;
        _slots[Index(GameAction.Pause, 0)] = Key.Escape;
        _slots[Index(GameAction.Pause, 1)] = Key.P;
        _slots[Index(GameAction.Mute, 0)] = Key.M;
    }

    /// <summary>Held through one of the action's keys, or the gamepad's fixed control for it.</summary>
    public bool IsHeld(InputState input, GameAction action)
    {
        for (int s = 0; s < SlotsPerAction; s++)
            if (_slots[Index(action, s)] is { } k && input.IsKeyHeld(k)) return true;
        // The gamepad control works beside the bound keys and cannot be rebound, since IsReserved
        // keeps pad keys out of the slots. Mute has no pad control, so PadKey gives null and the
        // result is false.
        return PadKey(action) is { } pad && input.IsKeyHeld(pad);
    }

    public bool WasPressed(InputState input, GameAction action)
    {
        for (int s = 0; s < SlotsPerAction; s++)
            if (_slots[Index(action, s)] is { } k && input.WasKeyPressed(k)) return true;
        return PadKey(action) is { } pad && input.WasKeyPressed(pad);
    }

    private static Key? PadKey(GameAction action) => action switch
    {
        GameAction.SteerLeft => Key.PadLeft,
        GameAction.SteerRight => Key.PadRight,
        GameAction.Pause => Key.PadStart,
        _ => null,
    };

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Pause => "Pause",
        _ => "Mute",
    };

    /// <summary>
    /// Text for showing to the player only; the record stores the enum's own names, which
    /// Enum.TryParse can read back. The digit case relies on Digit0 to Digit9 being consecutive:
    /// Digit7 minus Digit0 gives "7".
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private static int Index(GameAction action, int slot)
    {
        // The cast turns a negative slot into a huge number, so one comparison rejects both ends.
        // Without it, slot 2 of SteerLeft would land on slot 0 of SteerRight.
        if ((uint)slot >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        // For example, slot 1 of SteerRight is 1 * 2 + 1 = 3.
        return (int)action * SlotsPerAction + slot;
    }

    // ---- the record -----------------------------------------------------------------------

    private void Set<T>(ref T field, T value)
    {
        // An unchanged value causes no write and no Changed event.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Save();
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer has to be disposed before the stream is read, since disposing flushes its
        // buffered text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(MasterVolume), _masterVolume);
            w.WriteBoolean(nameof(Muted), _muted);
            w.WriteBoolean(nameof(ReducedMotion), _reducedMotion);
            w.WriteBoolean(nameof(LargerText), _largerText);
            w.WriteBoolean(nameof(ControlsHintSeen), _controlsHintSeen);
            w.WriteStartObject("Bindings");
            for (int a = 0; a < ActionCount; a++)
            {
                w.WriteStartArray(((GameAction)a).ToString());
                for (int s = 0; s < SlotsPerAction; s++)
                {
                    // Unbound slots are written as null so that each list keeps the full length
                    // ParseBindings insists on.
                    if (_slots[Index((GameAction)a, s)] is { } k) w.WriteStringValue(k.ToString());
                    else w.WriteNullValue();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes the whole record, then raises Changed even when the write failed with one of the
    /// caught exceptions, because the new values apply in memory either way. Without a store it
    /// only raises Changed.
    /// </summary>
    public void Save()
    {
        if (_store != null)
        {
            try
            {
                _store.SetString(DesktopSettingsKey, ToJson());
                _saveFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_saveFailing) Log.Warning($"could not save {_store.Describe(DesktopSettingsKey)}: {e.Message}; the settings are kept for this run");
                _saveFailing = true;
            }
        }
        Changed?.Invoke();
    }

    private void Load()
    {
        // A missing record is the normal first run: the defaults stay and nothing is logged.
        if (_store == null || !_store.HasKey(DesktopSettingsKey)) return;
        string text;
        try
        {
            text = _store.GetString(DesktopSettingsKey, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAsideDamaged($"it could not be read: {e.Message}");
            return;
        }
        if (Parse(text) is { } problem) SetAsideDamaged(problem);
    }

    /// <summary>Reads the record into this object; on a fault, leaves every default and says which field.</summary>
    private string? Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from 0; adding 1 gives the usual counting from
            // 1.
            return $"it is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it holds no JSON object";
            // Everything is read into locals that start from the current values, so a missing
            // field keeps its default and a fault found halfway leaves this object untouched.
            float volume = _masterVolume;
            bool muted = _muted, reduced = _reducedMotion, larger = _largerText, hint = _controlsHintSeen;
            var slots = (Key?[])_slots.Clone();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(MasterVolume):
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out volume) || !(volume >= 0f && volume <= 1f))
                            return $"field {p.Name}: {p.Value.GetRawText()} is not a number from 0 to 1";
                        break;
                    case nameof(Muted): if (!Bool(p, out muted)) return BoolProblem(p); break;
                    case nameof(ReducedMotion): if (!Bool(p, out reduced)) return BoolProblem(p); break;
                    case nameof(LargerText): if (!Bool(p, out larger)) return BoolProblem(p); break;
                    case nameof(ControlsHintSeen): if (!Bool(p, out hint)) return BoolProblem(p); break;
                    case "Bindings":
                        if (ParseBindings(p.Value, slots) is { } problem) return problem;
                        break;
                    default:
                        // An unknown name counts as damage to the whole record, so a new setting
                        // needs a case here as well as a line in ToJson.
                        return $"field {p.Name} is not a setting";
                }
            }
            // Reached only when every field passed. The fields are assigned directly, not through
            // the properties, so loading does not write the record back.
            _masterVolume = volume;
            _muted = muted;
            _reducedMotion = reduced;
            _largerText = larger;
            _controlsHintSeen = hint;
            Array.Copy(slots, _slots, slots.Length);
        }
        return null;
    }

    /// <summary>
    /// Fills the caller's copy of the slots and returns null, or returns a message at the first
    /// fault, in which case the caller drops the half-filled copy.
    /// </summary>
    private static string? ParseBindings(JsonElement bindings, Key?[] slots)
    {
        if (bindings.ValueKind != JsonValueKind.Object) return "field Bindings is not an object of action to keys";
        foreach (var p in bindings.EnumerateObject())
        {
            // TryParse also accepts numbers as text, so "9" would parse; IsDefined rejects values
            // that name no action.
            if (!Enum.TryParse<GameAction>(p.Name, ignoreCase: false, out var action) || !Enum.IsDefined(action))
                return $"field Bindings.{p.Name} is not an action (SteerLeft, SteerRight, Pause, Mute)";
            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != SlotsPerAction)
                return $"field Bindings.{p.Name} is not a list of {SlotsPerAction} keys";
            int s = 0;
            foreach (var k in p.Value.EnumerateArray())
            {
                string where = $"field Bindings.{p.Name}[{s}]";
                if (k.ValueKind == JsonValueKind.Null) slots[Index(action, s)] = null;
                else if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || !Enum.IsDefined(key))
                    return $"{where}: {k.GetRawText()} is not a key name";
                else if (IsReserved(key))
                    return $"{where}: {key} is kept for buttons";
                else slots[Index(action, s)] = key;
                s++;
            }
        }
        // Checked after all actions are read, because keys may clash with defaults the record did
        // not mention. A record that only sets Pause to Left and null fails, as SteerLeft still
        // holds Left. Unbound slots may repeat.
        for (int i = 0; i < slots.Length; i++)
            for (int j = i + 1; j < slots.Length; j++)
                if (slots[i] != null && slots[i] == slots[j])
                    return $"field Bindings: {slots[i]} is bound twice";
        return null;
    }

    /// <summary>
    /// Returns whether the field is a boolean at all; its value comes back through the out
    /// parameter, which is false for any other kind.
    /// </summary>
    private static bool Bool(JsonProperty p, out bool value)
    {
        value = p.Value.ValueKind == JsonValueKind.True;
        return p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static string BoolProblem(JsonProperty p) => $"field {p.Name}: {p.Value.GetRawText()} is not true or false";

    /// <summary>
    /// Moves the record to another name and logs one warning. Load calls it only after checking the
    /// store, and before any field has changed, so the defaults are still in force.
    /// </summary>
    private void SetAsideDamaged(string reason)
    {
        var original = _store!.Describe(DesktopSettingsKey);
        string outcome;
        try
        {
            // With a clock the suffix carries the time to the second; without one it is the fixed
            // "damaged-1".
            var suffix = "damaged-" + (_wallClock != null
                ? _wallClock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
                : "1");
            var kept = _store.Quarantine(DesktopSettingsKey, suffix);
            outcome = kept != null ? $"kept it as {kept}" : "it could not be found to keep";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not keep a copy ({e.Message})";
        }
        Log.Warning($"desktop settings {original} are damaged: {reason}; {outcome} and using the defaults");
    }
}
