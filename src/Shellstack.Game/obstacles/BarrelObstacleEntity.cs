/*
 * Watches the distance to the player and sets the barrel rolling once, then reports the hit.
 * OnUpdate starts the two animations of BarrelEntity; when the player touches that body, it calls
 * back into OnPlayerTriggerBarrelObstacle, which passes the damage to the router.
 */
using Shellstack.Engine;
using Shellstack.Game.Economy;

namespace Shellstack.Game.Obstacles;

/// <summary>A barrel that starts rolling down the road at the player once the player comes within reach.</summary>
public sealed class BarrelObstacleEntity : Component
{
    public BarrelEntity barrelEntity = null!;
    public int damage = 1;
    public int minMovementDistance = 30;
    public string contactKind = ObstacleTemplates.BarrelTemplate;
    private ILevelEventRouter? _gameAreaController;
    private Transform? _playerTransform;
    private Transform _transform = null!;
    private bool _isMoving;

    public bool IsMoving => _isMoving;

    protected override void OnCreated()
    {
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
        // Looked up once: with no router at creation the transform stays null and the barrel never
        // rolls.
        _playerTransform = _gameAreaController?.GetPlayerTransform();
        _transform = Transform;
    }

    protected override void OnUpdate()
    {
        if (_isMoving || _playerTransform == null) return;
        // Measured along the road (Z) only. With the default 30, a barrel at Z 100 waits while the
        // player is at 70 and starts at 70.5.
        if (MathF.Abs(_playerTransform.Position.Z - _transform.Position.Z) >= minMovementDistance) return;
        // Never reset; without it each frame within reach would start the animations again.
        _isMoving = true;
        barrelEntity.PlayRotateAnimation();
        barrelEntity.PlayMovementAnimation();
    }

    public void OnPlayerTriggerBarrelObstacle()
    {
        if (_gameAreaController == null) return;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.OnPlayerTriggerBarrelObstacle(damage);
        SoundController.PlaySound(SoundType.Break);
    }
}
