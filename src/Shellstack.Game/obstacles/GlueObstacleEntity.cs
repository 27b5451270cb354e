using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>A glue pool: a shell sticks to the ground on the way in and at every interval while the player wades through.</summary>
public sealed class GlueObstacleEntity : TimerObstacle
{
    public float stickingInterval = 0.5f;
    public string contactKind = ObstacleTemplates.GlueTemplate;
    private ILevelEventRouter? _gameAreaController;

    protected override void OnCreated()
    {
        Interval = stickingInterval;
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
    }

    protected override void OnFinished()
    {
        base.OnFinished();
        if (_gameAreaController == null || !_gameAreaController.PlayerCanInteractObstacle()) return;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.PlayerStuck();
    }
}
