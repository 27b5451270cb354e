/*
 * Holds the overlay's settings and forwards its two level actions to the listener; with no
 * listener set, they do nothing.
 */
namespace Shellstack.Game.Debug;

/// <summary>The options shown on the debug overlay.</summary>
public sealed class DebugOptions
{
    public IListener? Listener { get; set; }
    public bool IsShowingFPSEnabled { get; set; }
    public int CurrentLevelIndex { get; set; } = 1;

    public void LoadLevel() => Listener?.OnLoadLevelClicked(CurrentLevelIndex);

    public void ResetLevel() => Listener?.OnResetLevelClicked();
}
