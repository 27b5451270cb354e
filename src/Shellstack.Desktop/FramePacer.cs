using Shellstack.Engine;

namespace Shellstack.Desktop;

/// <summary>
/// Decides, once per drawn frame, how many fixed steps the game runs, whether the window lost
/// focus in a way that pauses the game, and which frame cap the game asked for. Counted runs
/// (<c>--frames</c>) take exactly one step per drawn frame and never pause, so they repeat exactly.
/// </summary>
public sealed class FramePacer
{
    public const int MaxStepsPerFrame = 4;
    /// <summary>A frame longer than this (a scene loading, the window being dragged) is not caught up on.</summary>
    public const double HitchSeconds = 0.1;

    private readonly bool _fixedPacing;
    private double _accumulator;
    private bool _wasFocused;
    private int _appliedFrameRate = int.MinValue;

    public FramePacer(bool fixedPacing, bool focused = true)
    {
        _fixedPacing = fixedPacing;
        _wasFocused = focused;
    }

    public bool FixedPacing => _fixedPacing;

    /// <summary>True while the game waits behind the pause overlay the pacer opened.</summary>
    public bool Paused { get; private set; }

    /// <summary>The frame cap the game's clock asks for, when it differs from the one last applied
    /// (0: no cap; the clock's "no target" of -1 means the same).</summary>
    public bool TakeFrameRateChange(GameClock clock, out int framesPerSecond)
    {
        framesPerSecond = clock.TargetFrameRate > 0 ? clock.TargetFrameRate : 0;
        if (framesPerSecond == _appliedFrameRate) return false;
        _appliedFrameRate = framesPerSecond;
        return true;
    }

    /// <summary>Follows the window's focus. Losing it while the game can pause pauses; getting it
    /// back or a click resumes. Returns true on the frame the pause begins (the host lets go of input).</summary>
    public bool UpdateFocus(bool focused, bool clicked, bool canPause)
    {
        bool lost = _wasFocused && !focused;
        bool gained = focused && !_wasFocused;
        _wasFocused = focused;
        if (!Paused)
        {
            if (!lost || !canPause || _fixedPacing) return false;
            Paused = true;
            return true;
        }
        if (gained || clicked) Resume();
        return false;
    }

    public void Resume()
    {
        Paused = false;
        // Time spent paused is not caught up on.
        _accumulator = 0;
    }

    /// <summary>How many fixed steps this drawn frame runs, from the real duration of the last one.</summary>
    public int StepsFor(double frameSeconds)
    {
        if (Paused) return 0;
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
