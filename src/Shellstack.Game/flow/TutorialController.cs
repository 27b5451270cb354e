using Shellstack.Engine;

namespace Shellstack.Game.Flow;

/// <summary>Shows the tap-to-start text while a level waits for its first tap.</summary>
public sealed class TutorialController : Component
{
    public GameObject tapToStart = null!;
    /// <summary>Other controls that belong to the waiting screen only (the settings button).</summary>
    public List<GameObject> waitingOnly = new();
    /// <summary>The first waiting screen's controls hint, if the layout has one.</summary>
    public Frame.ControlsHint? controlsHint;

    public void EnableTapToStartText() => SetWaiting(true);
    public void DisableTapToStartText() => SetWaiting(false);

    private void SetWaiting(bool value)
    {
        tapToStart.SetActive(value);
        foreach (var o in waitingOnly) o.SetActive(value);
        controlsHint?.SetWaiting(value);
    }
}
