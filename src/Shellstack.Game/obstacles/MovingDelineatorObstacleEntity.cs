/*
 * Starts the post's animation once the delay has run out, and reports a player's hit to the
 * level's router. The waiting sequence is owned by this component, so disabling it also cancels a
 * start that is still pending. A hit counts the contact, passes on the damage and plays the sound,
 * in that order; without a router none of these happens.
 */
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Economy;

namespace Shellstack.Game.Obstacles;

/// <summary>A post that sinks into the road and rises again, over and over, once its delay has passed.</summary>
public sealed class MovingDelineatorObstacleEntity : Component
{
    public int damage = 1;
    public float delay;
    public DelineatorObstacleCylinderEntity delineatorObstacle = null!;
    public string contactKind = ObstacleTemplates.PostTemplate;
    private ILevelEventRouter? _gameAreaController;
    private Action? _play;

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<ILevelEventRouter>();

    protected override void OnStart()
    {
        _play ??= delineatorObstacle.PlayAnimation;
        Tween.Sequence().AppendInterval(delay).AppendCallback(_play).SetOwner(this);
    }

    protected override void OnDisabled() => Tween.KillOwner(this);

    public void OnPlayerTriggerDelineatorObstacle()
    {
        if (_gameAreaController == null) return;
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.OnPlayerTriggerDelineatorObstacle(damage);
        SoundController.PlaySound(SoundType.Break);
    }
}
