using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// A countdown stepped once a frame by <see cref="TimerManager"/>. Each countdown's length is
/// drawn between the two bounds; completing or stopping re-arms it with a fresh draw.
/// </summary>
public sealed class Timer
{
    private readonly Action? _onTimerComplete;
    private readonly Action? _onTimerStopped;
    private readonly float _maxDesiredDelay;
    private readonly float _minDesiredDelay;
    private float _desiredDelay;
    private float _currentDelay;
    private bool _timerActive;

    public Timer(float maxDesiredDelay, float minDesiredDelay, Action? onTimerComplete, Action? onTimerStopped)
    {
        _maxDesiredDelay = maxDesiredDelay;
        _minDesiredDelay = minDesiredDelay;
        _onTimerComplete = onTimerComplete;
        _onTimerStopped = onTimerStopped;
        DrawDelay();
    }

    public bool IsActive => _timerActive;
    public float DesiredDelay => _desiredDelay;
    public float CurrentDelay => _currentDelay;

    public void StartTimer() => _timerActive = true;

    /// <summary>Stops counting and keeps the time left.</summary>
    public void PauseTimer() => _timerActive = false;

    public void StopTimer()
    {
        _onTimerStopped?.Invoke();
        _timerActive = false;
        DrawDelay();
    }

    /// <summary>One frame: completes in the first frame that starts with no time left.</summary>
    public void RunTimer()
    {
        if (!_timerActive) return;
        if (_currentDelay > 0f)
        {
            _currentDelay -= Time.DeltaTime;
            return;
        }
        _timerActive = false;
        DrawDelay();
        _onTimerComplete?.Invoke();
    }

    private void DrawDelay()
    {
        // Equal bounds need no draw, so fixed timers leave the seeded random stream alone.
        _desiredDelay = _minDesiredDelay == _maxDesiredDelay ? _minDesiredDelay : Chance.Range(_minDesiredDelay, _maxDesiredDelay);
        _currentDelay = _desiredDelay;
    }
}
