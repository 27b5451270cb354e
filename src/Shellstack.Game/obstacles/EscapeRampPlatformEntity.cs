/*
 * Settles which of two triggers wins, this lane's or the ramp's, by means of two flags and the
 * ramp's collider. Entering the lane first narrows the road and disables the ramp's collider, and
 * EscapeRampEntity ignores contacts while that is off. Entering the ramp first sets
 * _isPlayerOnRamp, so a later lane entry is only recorded and the narrowing waits for
 * PlayerLeftRamp. Leaving the lane restores the full platform bounds.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The lane beside an escape ramp: while the player is on it the road narrows to the lane, and a
/// player who reaches it before the ramp never takes the ramp.
/// </summary>
public sealed class EscapeRampPlatformEntity : Component
{
    public Transform minX = null!;
    public Transform maxX = null!;
    public ClampChangerEntity? clampChangerEntity;
    public EscapeRampEntity escapeRampEntity = null!;
    public string contactKind = PlatformTemplates.EscapeRampTemplate;
    private IPlatformRouter? _gameAreaController;
    private bool _isPlayerInside;
    private bool _isPlayerOnRamp;

    public bool IsPlayerInside => _isPlayerInside;
    public bool IsPlayerOnRamp => _isPlayerOnRamp;

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<IPlatformRouter>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.PLAYER) return;
        _isPlayerInside = true;
        if (_isPlayerOnRamp) return;
        Narrow();
        escapeRampEntity.boxCollider.Enabled = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != TagNames.PLAYER) return;
        _isPlayerInside = false;
        _gameAreaController?.ChangeClamp(-GameData.PlatformBound, GameData.PlatformBound);
    }

    public void PlayerEnteredRamp(Vector3[] waypoints)
    {
        _isPlayerOnRamp = true;
        _gameAreaController?.CountContact(contactKind);
        _gameAreaController?.PlayerTriggerEnterEscapeRamp(waypoints);
    }

    public void PlayerLeftRamp()
    {
        _gameAreaController?.PlayerTriggerExitEscapeRamp();
        // A player still on the ramp when it entered the lane got no narrowing then, so it is
        // applied now.
        if (_isPlayerInside) Narrow();
    }

    private void Narrow() => _gameAreaController?.ChangeClamp(minX.Position.X, maxX.Position.X);
}
