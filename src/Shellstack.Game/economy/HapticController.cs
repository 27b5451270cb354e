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

    [ThreadStatic] private static bool _useVibrationOnAndroid;
    [ThreadStatic] private static IVibrationManager? _vibration;

    protected override void OnCreated()
    {
        _useVibrationOnAndroid = _remoteConfig.GetBool(UseVibration, false);
        _vibration = _vibrationManager;
    }

    public static void PlayFeedBack(HapticTypes type)
    {
        if (!_useVibrationOnAndroid) return;
        _vibration?.Haptic(type);
    }
}
