using Shellstack.Engine;

namespace Shellstack.Game.Finish;

/// <summary>
/// The game scene's keeper of the finish result: the multiplier and index of the platform of the
/// last wall broken (before the finish, the index holds the saved best). It passes the finish
/// line and the walls on to the level event router.
/// </summary>
public sealed class FinishScenarioController : Component
{
    private IFinishRouter? _router;
    private bool _warnedNoRouter;

    /// <summary>The multiplier of the platform of the last wall broken; 0 until one is.</summary>
    public float Multiplier { get; private set; }

    /// <summary>The saved best platform until a wall breaks, then the platform of the last wall broken.</summary>
    public int PlatformScore { get; set; }

    protected override void OnCreated() => FindRouter();

    /// <summary>Sends the finish events somewhere other than the scene's router.</summary>
    public void SetRouter(IFinishRouter router) => _router = router;

    private IFinishRouter? FindRouter()
    {
        if (_router != null) return _router;
        // In the game scene the level event router is the one component that takes finish events.
        _router = FindObjectOfType<IFinishRouter>(includeInactive: true);
        return _router;
    }

    private IFinishRouter? Router
    {
        get
        {
            var router = FindRouter();
            if (router == null && !_warnedNoRouter)
            {
                _warnedNoRouter = true;
                Log.Warning("FinishScenarioController: no level event router in the scene; finish events go nowhere");
            }
            return router;
        }
    }

    public void OnPlayerTriggerFinishLine() => Router?.OnPlayerTriggerFinishLine();

    public void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power) => Router?.OnPlayerTriggerFinishWallObstacle(coinAmount, power);

    /// <summary>The remote integer for <paramref name="key"/>; the default where there is no router to ask.</summary>
    public int GetValueFromRemote(string key, int defaultValue) => FindRouter()?.GetValueFromRemote(key, defaultValue) ?? defaultValue;

    public void SetMultiplierNumber(float multiplierNumber) => Multiplier = multiplierNumber;

    public void SetPlatformScore(int platformScore) => PlatformScore = platformScore;
}
