using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Player;

/// <summary>
/// Makes the view tremble and fade back to still over a given time. The state is class-wide, so
/// anything can start a shake without a reference to the camera; a new shake replaces the one
/// running.
/// </summary>
public sealed class ShakeCamera : Component
{
    public VirtualCamera virtualCamera = null!;
    [Inject(Optional = true)] private DesktopSettings? _desktopSettings = null;
    private Action? _onDesktopSettingsChanged;

    // One game per thread: parallel test runs each keep their own.
    [ThreadStatic] private static float _shakeTimerCurrent;
    [ThreadStatic] private static float _shakeTimerTotal;
    [ThreadStatic] private static float _startIntensity;
    [ThreadStatic] private static CameraNoise? _channelPerlin;

    /// <summary>The noise gain being applied now (0 when still).</summary>
    public static float CurrentAmplitude => _channelPerlin?.AmplitudeGain ?? 0f;
    public static float RemainingTime => _shakeTimerCurrent;

    protected override void OnCreated()
    {
        if (virtualCamera == null)
        {
            Log.Error($"{GameObject.Name}: ShakeCamera has no virtual camera to shake");
            return;
        }
        _channelPerlin = virtualCamera.Noise;
        _channelPerlin.AmplitudeGain = 0f;
        if (_desktopSettings != null)
        {
            _onDesktopSettingsChanged ??= ApplyReducedMotion;
            _desktopSettings.Changed += _onDesktopSettingsChanged;
            ApplyReducedMotion();
        }
        // A shake left running by the previous level does not carry into this one.
        _shakeTimerCurrent = 0f;
        _shakeTimerTotal = 0f;
        _startIntensity = 0f;
    }

    private void ApplyReducedMotion() => virtualCamera.Noise.Suppressed = _desktopSettings is { ReducedMotion: true };

    protected override void OnDestroyed()
    {
        if (_desktopSettings != null && _onDesktopSettingsChanged != null) _desktopSettings.Changed -= _onDesktopSettingsChanged;
        if (virtualCamera != null && ReferenceEquals(_channelPerlin, virtualCamera.Noise)) _channelPerlin = null;
    }

    public static void Shake(float intensity, float time)
    {
        if (_channelPerlin == null) return;
        if (time <= 0f)
        {
            // A shake with no time would never fade; treat it as none.
            _channelPerlin.AmplitudeGain = 0f;
            _shakeTimerCurrent = _shakeTimerTotal = 0f;
            return;
        }
        _channelPerlin.AmplitudeGain = intensity;
        _startIntensity = intensity;
        _shakeTimerTotal = time;
        _shakeTimerCurrent = time;
    }

    protected override void OnUpdate()
    {
        if (_shakeTimerCurrent <= 0f || _channelPerlin == null) return;
        _shakeTimerCurrent -= Time.DeltaTime;
        _channelPerlin.AmplitudeGain = Mathf.Lerp(_startIntensity, 0f, 1f - _shakeTimerCurrent / _shakeTimerTotal);
    }
}
