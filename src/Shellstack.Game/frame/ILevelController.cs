/*
 * Receives a level's stages as callbacks: loaded, started, then success or failure with its
 * signal.
 */
namespace Shellstack.Game.Frame;

public interface ILevelController
{
    void OnLevelLoaded();
    void OnLevelStart();
    void OnLevelSucceed(LevelFinishedSignal levelFinishedSignal);
    void OnLevelFail(LevelFailedSignal levelFailedSignal);
}
