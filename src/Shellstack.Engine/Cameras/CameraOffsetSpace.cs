namespace Shellstack.Engine.Cameras;

/// <summary>Frame in which a virtual camera's follow offset is read.</summary>
public enum CameraOffsetSpace
{
    /// <summary>World axes: the camera keeps its bearing whatever the target's rotation.</summary>
    World,
    /// <summary>The follow target's axes: the camera turns with its target.</summary>
    Target,
}
