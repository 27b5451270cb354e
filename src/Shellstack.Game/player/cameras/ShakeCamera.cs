using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Player.Cameras;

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

    /// <summary>The running shake, shared by every caller of <see cref="Shake"/>.</summary>
    internal sealed class SharedShake
    {
        public float shakeTimerCurrent;
        public float shakeTimerTotal;
        public float startIntensity;
        public CameraNoise? channelPerlin;
    }

    private static SharedShake? Shared => Runtime.CurrentOrNull?.Store.Get<SharedShake>();
    private SharedShake? _shared;

    /// <summary>The noise gain being applied now (0 when still).</summary>
    public static float CurrentAmplitude => Shared?.channelPerlin?.AmplitudeGain ?? 0f;
    public static float RemainingTime => Shared?.shakeTimerCurrent ?? 0f;

    protected override void OnCreated()
    {
        var shared = _shared = GameObject.Runtime.Store.Get<SharedShake>();
        if (virtualCamera == null)
        {
            Log.Error($"{GameObject.Name}: ShakeCamera has no virtual camera to shake");
            return;
        }
        shared.channelPerlin = virtualCamera.Noise;
        shared.channelPerlin.AmplitudeGain = 0f;
        if (_desktopSettings != null)
        {
            _onDesktopSettingsChanged ??= ApplyReducedMotion;
            _desktopSettings.Changed += _onDesktopSettingsChanged;
            ApplyReducedMotion();
        }
        // A shake left running by the previous level does not carry into this one.
        shared.shakeTimerCurrent = 0f;
        shared.shakeTimerTotal = 0f;
        shared.startIntensity = 0f;
    }

    private void ApplyReducedMotion() => virtualCamera.Noise.Suppressed = _desktopSettings is { ReducedMotion: true };

    protected override void OnDestroyed()
    {
        if (_desktopSettings != null && _onDesktopSettingsChanged != null) _desktopSettings.Changed -= _onDesktopSettingsChanged;
        var shared = _shared;
        if (shared != null && virtualCamera != null && ReferenceEquals(shared.channelPerlin, virtualCamera.Noise)) shared.channelPerlin = null;
    }

    public static void Shake(float intensity, float time)
    {
        var shared = Shared;
        if (shared?.channelPerlin == null) return;
        if (time <= 0f)
        {
            // A shake with no time would never fade; treat it as none.
            shared.channelPerlin.AmplitudeGain = 0f;
            shared.shakeTimerCurrent = shared.shakeTimerTotal = 0f;
            return;
        }
        shared.channelPerlin.AmplitudeGain = intensity;
        shared.startIntensity = intensity;
        shared.shakeTimerTotal = time;
        shared.shakeTimerCurrent = time;
    }

    protected override void OnUpdate()
    {
        var shared = _shared;
        if (shared == null || shared.shakeTimerCurrent <= 0f || shared.channelPerlin == null) return;
        shared.shakeTimerCurrent -= Time.DeltaTime;
        shared.channelPerlin.AmplitudeGain = Mathf.Lerp(shared.startIntensity, 0f, 1f - shared.shakeTimerCurrent / shared.shakeTimerTotal);
    }
}
