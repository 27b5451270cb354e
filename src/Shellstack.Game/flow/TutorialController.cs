using Shellstack.Engine;

namespace Shellstack.Game.Flow;

/// <summary>Shows the tap-to-start text while a level waits for its first tap, and on the first level the drag hint.</summary>
public sealed class TutorialController : Component
{
    public GameObject tapToStart = null!;
    /// <summary>Other controls that belong to the waiting screen only (the settings button).</summary>
    public List<GameObject> waitingOnly = new();
    /// <summary>The first waiting screen's controls hint, if the layout has one.</summary>
    public ControlsHint? controlsHint;
    /// <summary>The tutorial hand, shown on the first level's waiting screen only.</summary>
    public GameObject? dragHint;
    public const int HintLevel = 1;
    private int _levelIndex;

    /// <summary>The saved level number the waiting screen belongs to.</summary>
    public void SetLevel(int levelIndex) => _levelIndex = levelIndex;

    public void EnableTapToStartText() => SetWaiting(true);
    public void DisableTapToStartText() => SetWaiting(false);

    private void SetWaiting(bool value)
    {
        tapToStart.SetActive(value);
        foreach (var o in waitingOnly) o.SetActive(value);
        controlsHint?.SetWaiting(value);
        dragHint?.SetActive(value && _levelIndex == HintLevel);
    }
}
