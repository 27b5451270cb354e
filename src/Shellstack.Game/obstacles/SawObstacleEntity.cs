/*
 * Links a stretch of road to its blade: the player entering drops the blade, and the blade calls
 * back on each cut so it is counted and passed to the level router.
 */
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>The stretch of road before a saw: the player coming into it brings the blade down.</summary>
public sealed class SawObstacleEntity : Component, IPassThroughVolume
{
    public float interval = 0.25f;
    public SawBladeEntity sawBladeEntity = null!;
    public string contactKind = ObstacleTemplates.SawTemplate;
    private ILevelEventRouter? _gameAreaController;

    protected override void OnCreated()
    {
        // The blade's timer takes its length from Interval in OnStart, so changing interval later
        // has no effect.
        sawBladeEntity.Interval = interval;
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || _gameAreaController == null) return;
        if (_gameAreaController.PlayerCanInteractObstacle()) sawBladeEntity.Drop();
    }

    public void PlayerCut()
    {
        // Asked again for each cut, since the answer may have changed after the drop.
        if (_gameAreaController == null || !_gameAreaController.PlayerCanInteractObstacle()) return;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.PlayerCut();
    }
}
