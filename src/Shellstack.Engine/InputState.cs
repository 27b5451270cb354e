using System.Numerics;

namespace Shellstack.Engine;

/// <summary>The keys a host reports: the keyboard's, then a gamepad's buttons under Pad names
/// (the left stick reports as the d-pad).</summary>
public enum Key
{
    Left, Right, Up, Down, Space, Enter, Escape, A, D, R, F1, F11, P,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, Home, End, Insert, Delete, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    PadLeft, PadRight, PadUp, PadDown, PadA, PadB, PadStart,
}

/// <summary>One tracked finger (the mouse's left button on desktop). Positions are in canvas units.</summary>
public sealed class Finger
{
    public int Index { get; internal set; }
    public bool IsDown { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    public Vector2 LastScreenPosition { get; internal set; }
    /// <summary>Movement since the last frame, independent of the window's resolution.</summary>
    public Vector2 ScaledDelta => ScreenPosition - LastScreenPosition;
    public bool StartedOverGui { get; internal set; }
    public float Age { get; internal set; }
}

/// <summary>
/// Input for the frame: hosts (the window, tests, the bot) write key and pointer state before a
/// step; the step turns it into finger events and button clicks. Only one finger is tracked.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pendingPress = new bool[Enum.GetValues<Key>().Length];
    private bool _pointerHeld;
    private bool _pointerWasHeld;
    private Vector2 _pointer;
    private bool _pendingDown;
    private bool _pendingUp;

    public Finger Finger { get; } = new();

    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;

    /// <summary>Asked on finger down: is there a pressable control under this point?</summary>
    public Func<Vector2, bool>? GuiHitTest { get; set; }
    /// <summary>Told of presses and releases for controls (buttons).</summary>
    public Action<Vector2, bool>? GuiPointer { get; set; }
    /// <summary>Told where a finger that went down on a control is now, every frame it stays down (sliders).</summary>
    public Action<Vector2>? GuiDrag { get; set; }
    /// <summary>Runs after the frame's keys are known and before anything reads them (keyboard focus).</summary>
    public Action<Runtime>? KeysDispatched { get; set; }

    public Vector2 PointerPosition => _pointer;

    // ---- written by hosts -----------------------------------------------------------------

    public void SetKey(Key key, bool held)
    {
        if (held && !_held[(int)key]) _pendingPress[(int)key] = true;
        _held[(int)key] = held;
    }

    public void PressKey(Key key) => _pendingPress[(int)key] = true;

    /// <summary>Takes this frame's press of <paramref name="key"/> so later readers do not see it
    /// (a press that worked a focused button does not also start the run).</summary>
    public void ConsumePress(Key key) => _pressed[(int)key] = false;

    /// <summary>The first key pressed this frame, if any (for rebinding).</summary>
    public bool TryGetPressedKey(out Key key)
    {
        for (int i = 0; i < _pressed.Length; i++)
        {
            if (!_pressed[i]) continue;
            key = (Key)i;
            return true;
        }
        key = default;
        return false;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        _pointer = position;
        if (held && !_pointerHeld) _pendingDown = true;
        if (!held && _pointerHeld) _pendingUp = true;
        _pointerHeld = held;
    }

    /// <summary>A press and release at one point within a single frame (a click or tap).</summary>
    public void Tap(Vector2 position)
    {
        _pointer = position;
        _pendingDown = true;
        _pendingUp = true;
        _pointerHeld = false;
    }

    // ---- recorded and replayed --------------------------------------------------------------

    /// <summary>Number of keys a snapshot covers.</summary>
    public static int KeyCount => Enum.GetValues<Key>().Length;

    /// <summary>Copies what the hosts wrote for the coming step (pointer, its edges, held and pressed
    /// keys) into <paramref name="into"/>, so a run's input can be written down frame by frame.</summary>
    public void Capture(InputSnapshot into)
    {
        into.Pointer = _pointer;
        into.PointerHeld = _pointerHeld;
        into.PointerDown = _pendingDown;
        into.PointerUp = _pendingUp;
        _held.CopyTo(into.Held, 0);
        _pendingPress.CopyTo(into.Pressed, 0);
    }

    /// <summary>Replaces whatever the hosts wrote for the coming step with a recorded snapshot.</summary>
    public void Restore(InputSnapshot from)
    {
        _pointer = from.Pointer;
        _pointerHeld = from.PointerHeld;
        _pendingDown = from.PointerDown;
        _pendingUp = from.PointerUp;
        from.Held.CopyTo(_held, 0);
        from.Pressed.CopyTo(_pendingPress, 0);
    }

    // ---- read by the game -----------------------------------------------------------------

    public bool IsKeyHeld(Key key) => _held[(int)key];
    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    internal void Dispatch(Runtime rt)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            _pressed[i] = _pendingPress[i];
            _pendingPress[i] = false;
        }
        KeysDispatched?.Invoke(rt);
        var f = Finger;
        if (_pendingDown && !f.IsDown)
        {
            f.IsDown = true;
            f.Index = 0;
            f.Age = 0;
            f.StartScreenPosition = _pointer;
            f.LastScreenPosition = _pointer;
            f.ScreenPosition = _pointer;
            f.StartedOverGui = GuiHitTest?.Invoke(_pointer) ?? false;
            if (f.StartedOverGui) GuiPointer?.Invoke(_pointer, true);
            FingerDown?.Invoke(f);
        }
        _pendingDown = false;
        if (f.IsDown)
        {
            f.LastScreenPosition = f.ScreenPosition;
            f.ScreenPosition = _pointer;
            f.Age += rt.Clock.UnscaledDeltaTime;
            if (f.StartedOverGui) GuiDrag?.Invoke(_pointer);
            FingerUpdate?.Invoke(f);
            if (_pendingUp || !_pointerHeld)
            {
                f.IsDown = false;
                if (f.StartedOverGui) GuiPointer?.Invoke(_pointer, false);
                FingerUp?.Invoke(f);
            }
        }
        _pendingUp = false;
        _pointerWasHeld = _pointerHeld;
    }

    internal void EndFrame() { }

    public bool PointerWasHeld => _pointerWasHeld;
}

/// <summary>Static view of the current runtime's input.</summary>
public static class Input
{
    public static bool GetKey(Key key) => Runtime.Current.Input.IsKeyHeld(key);
    public static bool GetKeyDown(Key key) => Runtime.Current.Input.WasKeyPressed(key);
}
