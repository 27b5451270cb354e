using Shellstack.Engine;

namespace Shellstack.Desktop;

/// <summary>
/// Decides, once per drawn frame, how many fixed steps the game runs, when the game should be
/// asked to pause (the window lost focus, the gamepad went away), and which frame cap the game
/// asked for. Counted runs (<c>--frames</c>) take exactly one step per drawn frame and never ask
/// for a pause, so they repeat exactly. A paused game still steps (its pause screen works), but
/// its clock stands still.
/// </summary>
public sealed class FramePacer
{
    public const int MaxStepsPerFrame = 4;
    /// <summary>A frame longer than this (a scene loading, the window being dragged) is not caught up on.</summary>
    public const double HitchSeconds = 0.1;

    private readonly bool _fixedPacing;
    private double _accumulator;
    private bool _wasFocused;
    private bool _padWasConnected;
    private int _appliedFrameRate = int.MinValue;

    public FramePacer(bool fixedPacing, bool focused = true)
    {
        _fixedPacing = fixedPacing;
        _wasFocused = focused;
    }

    public bool FixedPacing => _fixedPacing;

    /// <summary>The frame cap the game's clock asks for, when it differs from the one last applied
    /// (0: no cap; the clock's "no target" of -1 means the same).</summary>
    public bool TakeFrameRateChange(GameClock clock, out int framesPerSecond)
    {
        framesPerSecond = clock.TargetFrameRate > 0 ? clock.TargetFrameRate : 0;
        if (framesPerSecond == _appliedFrameRate) return false;
        _appliedFrameRate = framesPerSecond;
        return true;
    }

    /// <summary>Follows the window's focus; true on the frame it is lost, when the game should pause
    /// (the game itself decides whether it can).</summary>
    public bool FocusLost(bool focused)
    {
        bool lost = _wasFocused && !focused;
        _wasFocused = focused;
        return lost && !_fixedPacing;
    }

    /// <summary>Follows the gamepad; true on the frame one that was there goes away.</summary>
    public bool PadLost(bool connected)
    {
        bool lost = _padWasConnected && !connected;
        _padWasConnected = connected;
        return lost && !_fixedPacing;
    }

    /// <summary>How many fixed steps this drawn frame runs, from the real duration of the last one.</summary>
    public int StepsFor(double frameSeconds)
    {
        if (_fixedPacing) return 1;
        double dt = frameSeconds > HitchSeconds || frameSeconds <= 0 ? GameClock.FixedStep : frameSeconds;
        // Snap display-rate jitter so a 60 Hz screen gets exactly one step a frame.
        if (Math.Abs(dt - GameClock.FixedStep) < GameClock.FixedStep * 0.05) dt = GameClock.FixedStep;
        _accumulator += dt;
        int steps = 0;
        while (_accumulator >= GameClock.FixedStep - 1e-6 && steps < MaxStepsPerFrame)
        {
            _accumulator -= GameClock.FixedStep;
            steps++;
        }
        // Too far behind: drop the debt rather than run ever longer frames.
        if (steps == MaxStepsPerFrame && _accumulator >= GameClock.FixedStep) _accumulator = 0;
        return steps;
    }
}
