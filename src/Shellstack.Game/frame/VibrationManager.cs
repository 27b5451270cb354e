namespace Shellstack.Game.Frame;

/// <summary>
/// Desktops have no vibration motor: presets are recorded (the debug overlay and tests read them)
/// instead of played.
/// </summary>
public sealed class VibrationManager : IVibrationManager
{
    private readonly List<HapticTypes> _played = new(64);

    public IReadOnlyList<HapticTypes> Played => _played;
    public HapticTypes? LastPlayed => _played.Count == 0 ? null : _played[^1];

    public bool IsHapticSupported() => false;

    public void Haptic(HapticTypes type)
    {
        if (_played.Count >= 256) _played.RemoveAt(0);
        _played.Add(type);
    }
}
