using Shellstack.Engine;

namespace Shellstack.Game.Player;

/// <summary>
/// A boost's countdown, stepped every frame by the engine: it subtracts the frame time while
/// there is time left and completes in the first frame that finds none.
/// </summary>
internal sealed class BoostTimer : Component
{
    private float _delay;
    private float _currentDelay;
    private Action? _onTimerComplete;

    public bool IsActive { get; private set; }
    public float TimeLeft => _currentDelay;

    public static BoostTimer Generate(float delay, Action onTimerComplete)
    {
        var timer = new GameObject("BoostTimer").AddComponent<BoostTimer>();
        timer._delay = delay;
        timer._currentDelay = delay;
        timer._onTimerComplete = onTimerComplete;
        return timer;
    }

    public void StartTimer() => IsActive = true;

    protected override void OnUpdate()
    {
        if (!IsActive) return;
        if (_currentDelay > 0f)
        {
            _currentDelay -= Time.DeltaTime;
            return;
        }
        IsActive = false;
        _currentDelay = _delay;
        _onTimerComplete?.Invoke();
    }
}
