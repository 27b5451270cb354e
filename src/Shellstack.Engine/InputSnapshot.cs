using System.Numerics;

namespace Shellstack.Engine;

/// <summary>The input of one fixed frame as the hosts left it for the step: the finger and the keys.</summary>
public sealed class InputSnapshot
{
    public Vector2 Pointer;
    public bool PointerHeld;
    /// <summary>The pointer went down since the last step (a tap sets both edges).</summary>
    public bool PointerDown;
    public bool PointerUp;
    public readonly bool[] Held = new bool[InputState.KeyCount];
    /// <summary>Keys pressed since the last step.</summary>
    public readonly bool[] Pressed = new bool[InputState.KeyCount];

    public void CopyTo(InputSnapshot other)
    {
        other.Pointer = Pointer;
        other.PointerHeld = PointerHeld;
        other.PointerDown = PointerDown;
        other.PointerUp = PointerUp;
        Held.CopyTo(other.Held, 0);
        Pressed.CopyTo(other.Pressed, 0);
    }

    public bool SameAs(InputSnapshot other)
    {
        if (Pointer != other.Pointer || PointerHeld != other.PointerHeld || PointerDown != other.PointerDown || PointerUp != other.PointerUp) return false;
        for (int i = 0; i < Held.Length; i++)
            if (Held[i] != other.Held[i] || Pressed[i] != other.Pressed[i]) return false;
        return true;
    }
}
