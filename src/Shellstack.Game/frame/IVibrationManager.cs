/*
 * Pairs a check for haptic support with a call that plays a given haptic type.
 */
namespace Shellstack.Game.Frame;

public interface IVibrationManager
{
    bool IsHapticSupported();
    void Haptic(HapticTypes type);
}
