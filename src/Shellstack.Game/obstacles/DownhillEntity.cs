using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>A slope that slides the player 30 units down to the road below.</summary>
public sealed class DownhillEntity : Component
{
    public const float Drop = 30f;

    /// <summary>The slide, relative to where the player meets the slope.</summary>
    public static readonly Vector3[] Path =
    {
        new(0f, 0f, 0f), new(-0.0078125f, -3.62679f, 19.61806f), new(-0.0078125f, -25.93147f, 56.65112f),
        new(-0.0078125f, -30f, 75.457f), new(0f, -30f, 83.9625f),
    };

    public string contactKind = PlatformTemplates.DownhillTemplate;
    private readonly Vector3[] _waypoints = (Vector3[])Path.Clone();
    private IPlatformRouter? _gameAreaController;
    private bool _entered;

    public Vector3[] Waypoints => _waypoints;

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<IPlatformRouter>();

    protected override void OnTriggerEnter(Collider other)
    {
        // One slide per slope: the player comes out far below and cannot meet it again.
        if (_entered || other.Tag != TagNames.PLAYER) return;
        _entered = true;
        _gameAreaController?.CountContact(contactKind);
        _gameAreaController?.PlayerTriggerEnterDownHill(_waypoints);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != TagNames.PLAYER) return;
        _gameAreaController?.PlayerFinishedSlide();
    }
}
