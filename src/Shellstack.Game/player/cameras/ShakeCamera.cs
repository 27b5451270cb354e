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

    /// <summary>The running shake, shared by every caller of <see cref="Shake"/>.</summary>
    internal sealed class SharedShake
    {
        public float ShakeTimerCurrent;
        public float ShakeTimerTotal;
        public float StartIntensity;
        public CameraNoise? ChannelPerlin;
    }

    private static SharedShake? Shared => Runtime.CurrentOrNull?.Store.Get<SharedShake>();
    private SharedShake? _shared;

    /// <summary>The noise gain being applied now (0 when still).</summary>
    public static float CurrentAmplitude => Shared?.ChannelPerlin?.AmplitudeGain ?? 0f;
    public static float RemainingTime => Shared?.ShakeTimerCurrent ?? 0f;

    protected override void OnCreated()
    {
        var shared = _shared = GameObject.Runtime.Store.Get<SharedShake>();
        if (virtualCamera == null)
        {
            Log.Error($"{GameObject.Name}: ShakeCamera has no virtual camera to shake");
            return;
        }
        shared.ChannelPerlin = virtualCamera.Noise;
        shared.ChannelPerlin.AmplitudeGain = 0f;
        if (_desktopSettings != null)
        {
            _onDesktopSettingsChanged ??= ApplyReducedMotion;
            _desktopSettings.Changed += _onDesktopSettingsChanged;
            ApplyReducedMotion();
        }
        // A shake left running by the previous level does not carry into this one.
        shared.ShakeTimerCurrent = 0f;
        shared.ShakeTimerTotal = 0f;
        shared.StartIntensity = 0f;
    }

    private void ApplyReducedMotion() => virtualCamera.Noise.Suppressed = _desktopSettings is { ReducedMotion: true };

    protected override void OnDestroyed()
    {
        if (_desktopSettings != null && _onDesktopSettingsChanged != null) _desktopSettings.Changed -= _onDesktopSettingsChanged;
        var shared = _shared;
        if (shared != null && virtualCamera != null && ReferenceEquals(shared.ChannelPerlin, virtualCamera.Noise)) shared.ChannelPerlin = null;
    }

    public static void Shake(float intensity, float time)
    {
        var shared = Shared;
        if (shared?.ChannelPerlin == null) return;
        if (time <= 0f)
        {
            // A shake with no time would never fade; treat it as none.
            shared.ChannelPerlin.AmplitudeGain = 0f;
            shared.ShakeTimerCurrent = shared.ShakeTimerTotal = 0f;
            return;
        }
        shared.ChannelPerlin.AmplitudeGain = intensity;
        shared.StartIntensity = intensity;
        shared.ShakeTimerTotal = time;
        shared.ShakeTimerCurrent = time;
    }

    protected override void OnUpdate()
    {
        var shared = _shared;
        if (shared == null || shared.ShakeTimerCurrent <= 0f || shared.ChannelPerlin == null) return;
        shared.ShakeTimerCurrent -= Time.DeltaTime;
        shared.ChannelPerlin.AmplitudeGain = Mathf.Lerp(shared.StartIntensity, 0f, 1f - shared.ShakeTimerCurrent / shared.ShakeTimerTotal);
    }
}
