using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>A gap in the road: crossing it lays a shell as a bridge on the way in and at every interval.</summary>
public sealed class SpaceObstacleEntity : TimerObstacle
{
    public float stickingInterval = 0.5f;
    public string contactKind = ObstacleTemplates.GapTemplate;
    private ILevelEventRouter? _gameAreaController;

    protected override void OnCreated()
    {
        Interval = stickingInterval;
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
    }

    protected override void OnFinished()
    {
        Timer.StartTimer();
        if (_gameAreaController == null || !_gameAreaController.PlayerCanInteractObstacle()) return;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.PlayerMadeBridge();
    }
}
