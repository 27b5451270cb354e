using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>Plays haptic presets during play, behind one remote switch.</summary>
public sealed class HapticController : Component
{
    public const string UseVibration = "useVibrationOnAndroid";

    [Inject] private IRemoteConfigController _remoteConfig = null!;
    [Inject] private IVibrationManager _vibrationManager = null!;

    /// <summary>The remote switch and the vibration service, shared by every caller of <see cref="PlayFeedBack"/>.</summary>
    internal sealed class SharedHaptics
    {
        public bool useVibrationOnAndroid;
        public IVibrationManager? vibration;
    }

    protected override void OnCreated()
    {
        var shared = GameObject.Runtime.Store.Get<SharedHaptics>();
        shared.useVibrationOnAndroid = _remoteConfig.GetBool(UseVibration, false);
        shared.vibration = _vibrationManager;
    }

    public static void PlayFeedBack(HapticTypes type)
    {
        if (Runtime.CurrentOrNull?.Store.Get<SharedHaptics>() is not { useVibrationOnAndroid: true } shared) return;
        shared.vibration?.Haptic(type);
    }
}
