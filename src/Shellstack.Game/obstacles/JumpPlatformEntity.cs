/*
 * Turns a start and an end marker into a short list of waypoints and hands it to the platform
 * router when the player touches the pad. OnCreated finds the router, OnStart computes the
 * waypoints, and OnTriggerEnter passes them on as they were computed, so markers moved later need
 * another CalculateWaypoints call. The same contact starts a two-step tween that lifts the spring
 * and lets it back.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>A spring pad that throws the player along an arc to its landing marker; it fires once.</summary>
public sealed class JumpPlatformEntity : Component
{
    public const float ApexRise = 6f;
    public const float ApexDrop = 2f;

    public MeshRenderer skinnedMeshRenderer = null!;
    public Transform startTransform = null!;
    public Transform endTransform = null!;
    public bool isDown;
    public Collider boxCollider = null!;
    /// <summary>The spring's top, lifted by the spring weight so the bounce shows.</summary>
    public Transform? springTop;
    public string contactKind = PlatformTemplates.JumpPadTemplate;
    private IPlatformRouter? _gameAreaController;
    private Vector3[] _waypoints = Array.Empty<Vector3>();
    private List<Vector3>? _visualPath;
    private readonly Action<float> _setSpring;
    private readonly Action _springBack;

    // Made with the object: made lazily, they would be made at its first contact in every level.
    public JumpPlatformEntity()
    {
        _setSpring = SetSpring;
        _springBack = SpringBack;
    }

    public IReadOnlyList<Vector3> Waypoints => _waypoints;
    public IReadOnlyList<Vector3>? VisualPath => _visualPath;

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<IPlatformRouter>();

    protected override void OnStart() => CalculateWaypoints();

    public Vector3 CalculateTangent()
    {
        var s = startTransform.Position;
        var e = endTransform.Position;
        // Measured from the higher marker: with heights 0 and 4 the apex is at 10, or at 2 when
        // isDown is set. Its Z is halfway between the markers.
        float y = MathF.Max(s.Y, e.Y) + (isDown ? -ApexDrop : ApexRise);
        return new Vector3(s.X, y, (s.Z + e.Z) / 2f);
    }

    public void CalculateWaypoints()
    {
        var s = startTransform.Position;
        var e = endTransform.Position;
        var apex = CalculateTangent();
        // X is zero in these points, while GetVisualWaypoints keeps the markers' world X. A
        // downward jump leaves out the start, so its path has two points instead of three.
        _waypoints = isDown
            ? new[] { new Vector3(0f, apex.Y, apex.Z), new Vector3(0f, e.Y, e.Z) }
            : new[] { new Vector3(0f, s.Y, s.Z), new Vector3(0f, apex.Y, apex.Z), new Vector3(0f, e.Y, e.Z) };
    }

    /// <summary>For level editing: start (unless jumping down), apex and end, in the world.</summary>
    public List<Vector3> GetVisualWaypoints()
    {
        var list = new List<Vector3>(3);
        if (!isDown) list.Add(startTransform.Position);
        list.Add(CalculateTangent());
        list.Add(endTransform.Position);
        return list;
    }

    public void SetVisualPath(List<Vector3> points) => _visualPath = points;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || !boxCollider.Enabled) return;
        // The collider doubles as the "already fired" flag, which the test above reads on later
        // contacts.
        boxCollider.Enabled = false;
        PlaySpring();
        _gameAreaController?.CountContact(contactKind);
        _gameAreaController?.PlayerTriggeredJumpPlatform(_waypoints);
    }

    private void PlaySpring()
    {
        // The lift takes 0.1 seconds, and its completion starts the slower return of 0.3 seconds.
        Tween.Value(0f, 100f, 0.1f, _setSpring).SetEase(Ease.OutBounce).SetOwner(this).OnComplete(_springBack);
    }

    private void SpringBack() => Tween.Value(100f, 0f, 0.3f, _setSpring!).SetOwner(this);

    private void SetSpring(float weight)
    {
        skinnedMeshRenderer.SetBlendShapeWeight(0, weight);
        if (springTop != null)
        {
            var p = springTop.LocalPosition;
            // Weight 0 puts the top at a local height of 0.25 and weight 100 at 0.85; X and Z are
            // kept.
            springTop.LocalPosition = new Vector3(p.X, 0.25f + weight * 0.006f, p.Z);
        }
    }
}
