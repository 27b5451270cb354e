namespace Shellstack.Game.Finish;

/// <summary>
/// What the finish area reports to, and asks of, the rest of the game: in the game scene the
/// level event router. Tools and tests may stand in their own.
/// </summary>
public interface IFinishRouter
{
    void OnPlayerTriggerFinishLine();
    void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power);
    int GetValueFromRemote(string key, int defaultValue);
}
