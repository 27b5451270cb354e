/*
 * Breaks the wall once, on the first player contact the level router permits. The contact is
 * counted and the router told of the hit before Break marks the wall broken, raises the event and
 * replaces the mesh with particles and a sound.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Economy;
using Shellstack.Game.Finish;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>A wall across a lane: the player running into it breaks it and loses a shell.</summary>
public sealed class WallObstacle : Component
{
    public event Action? OnWallDestroyed;
    public MeshRenderer meshRenderer = null!;
    public Collider boxCollider = null!;
    /// <summary>The level file's name for this kind, for the run's contact counts.</summary>
    public string contactKind = ObstacleTemplates.WallTemplate;
    private ILevelEventRouter? _gameAreaController;
    private WallExplosionParticleEntity? wallExplosionParticle;

    public bool IsBroken { get; private set; }

    protected override void OnCreated()
    {
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
        wallExplosionParticle = GetComponentInChildren<WallExplosionParticleEntity>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBroken || other.Tag != TagNames.PLAYER || _gameAreaController == null) return;
        // A refused contact leaves the wall whole, so a later entry can still break it.
        if (!_gameAreaController.PlayerCanInteractObstacle()) return;
        Transform.SetParent(null, true);
        _gameAreaController.CountContact(contactKind);
        _gameAreaController.OnPlayerTriggerWallObstacle();
        Break();
    }

    private void Break()
    {
        // Set before the event, so handlers already read the wall as broken and a further trigger
        // entry is ignored.
        IsBroken = true;
        OnWallDestroyed?.Invoke();
        boxCollider.Enabled = false;
        meshRenderer.GameObject.SetActive(false);
        if (wallExplosionParticle != null)
        {
            // The effect takes the material from the wall's own renderer, so it matches whichever
            // wall was hit.
            wallExplosionParticle.SetMaterial(meshRenderer.SharedMaterial);
            wallExplosionParticle.Play();
        }
        SoundController.PlaySound(SoundType.Break);
    }
}
