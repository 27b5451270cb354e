using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Cameras;

namespace Shellstack.Game.Player.Cameras;

/// <summary>Pins the camera's x, so the view stays on the road's axis whatever the player does.</summary>
public sealed class LockXCamera : Component, ICameraExtension
{
    public float m_XPosition;

    protected override void OnCreated() => GetComponent<VirtualCamera>()?.AddExtension(this);

    protected override void OnDestroyed() => GetComponent<VirtualCamera>()?.RemoveExtension(this);

    public void PostBody(VirtualCamera cam, ref Vector3 rawPosition) => rawPosition.X = m_XPosition;
}
