using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>A ramp that carries the player up and over a bump; its platform decides whether it may still be taken.</summary>
public sealed class EscapeRampEntity : Component
{
    /// <summary>The bump's path, relative to where the player meets the ramp.</summary>
    public static readonly Vector3[] Path =
    {
        new(0f, 0f, 2.96f), new(0f, 3.2f, 10.38468f), new(0f, 4f, 17.96f), new(0f, 3.2f, 25.53532f), new(0f, 0f, 32.96f),
    };

    public EscapeRampPlatformEntity escapeRampPlatformEntity = null!;
    public Collider boxCollider = null!;
    private readonly Vector3[] _waypoints = (Vector3[])Path.Clone();

    public Vector3[] Waypoints => _waypoints;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || !boxCollider.Enabled) return;
        escapeRampPlatformEntity.PlayerEnteredRamp(_waypoints);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || !boxCollider.Enabled) return;
        escapeRampPlatformEntity.PlayerLeftRamp();
        boxCollider.Enabled = false;
    }
}
