using System.Numerics;

namespace Shellstack.Engine.Cameras;

/// <summary>
/// A hook into a virtual camera's pipeline, run after the body stage has placed the camera and
/// before it is aimed, so it may bend the position (lock an axis, keep a dead zone ...).
/// </summary>
public interface ICameraExtension
{
    void PostBody(VirtualCamera cam, ref Vector3 rawPosition);
}
