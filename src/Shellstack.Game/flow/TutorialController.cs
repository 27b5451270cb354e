using Shellstack.Engine;

namespace Shellstack.Game.Flow;

/// <summary>Shows the tap-to-start text while a level waits for its first tap.</summary>
public sealed class TutorialController : Component
{
    public GameObject tapToStart = null!;

    public void EnableTapToStartText() => tapToStart.SetActive(true);
    public void DisableTapToStartText() => tapToStart.SetActive(false);
}
