using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Cameras;

namespace Shellstack.Game.Player.Cameras;

/// <summary>
/// Keeps the view centred while the followed object stays near the road's middle and lets it
/// follow sideways beyond a dead zone, lagging by the zone's width.
/// </summary>
public sealed class CameraLock : Component, ICameraExtension
{
    public GameObject objectToFollow = null!;
    public float cameraFollowDeadZone = 1.2f;
    private float _xPosition;

    /// <summary>The camera x chosen last.</summary>
    public float XPosition => _xPosition;

    protected override void OnCreated() => GetComponent<VirtualCamera>()?.AddExtension(this);

    protected override void OnDestroyed() => GetComponent<VirtualCamera>()?.RemoveExtension(this);

    public void PostBody(VirtualCamera cam, ref Vector3 rawPosition)
    {
        if (objectToFollow == null) return;
        float x = objectToFollow.Transform.Position.X;
        float d = cameraFollowDeadZone;
        _xPosition = x > d ? x - d : x < -d ? x + d : 0f;
        rawPosition.X = _xPosition;
    }
}
