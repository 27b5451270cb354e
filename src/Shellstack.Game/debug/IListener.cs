/*
 * Receives the level jump and reset that DebugOptions passes on.
 */
namespace Shellstack.Game.Debug;

public interface IListener
{
    void OnLoadLevelClicked(int levelIndex);
    void OnResetLevelClicked();
}
