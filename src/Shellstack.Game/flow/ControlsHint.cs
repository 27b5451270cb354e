using Shellstack.Engine;
using Shellstack.Engine.Injection;

namespace Shellstack.Game.Flow;

/// <summary>How to play with a mouse, keys or a pad, on the waiting screen of a fresh data folder
/// until the first run starts.</summary>
public sealed class ControlsHint : Component
{
    public GameObject panel = null!;

    [Inject(Optional = true)] private DesktopSettings? _desktopSettings = null;

    public void SetWaiting(bool waiting)
    {
        if (_desktopSettings == null)
        {
            panel.SetActive(false);
            return;
        }
        if (!waiting && panel.ActiveSelf) _desktopSettings.ControlsHintSeen = true;
        panel.SetActive(waiting && !_desktopSettings.ControlsHintSeen);
    }
}
