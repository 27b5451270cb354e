using System.Numerics;

namespace Shellstack.Engine;

public enum Key { Left, Right, Up, Down, Space, Enter, Escape, A, D, R, F1, F11, P }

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

    public Vector2 PointerPosition => _pointer;

    // ---- written by hosts -----------------------------------------------------------------

    public void SetKey(Key key, bool held)
    {
        if (held && !_held[(int)key]) _pendingPress[(int)key] = true;
        _held[(int)key] = held;
    }

    public void PressKey(Key key) => _pendingPress[(int)key] = true;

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
