/*
 * Carries one immutable camera pose from the virtual cameras that compute it to the brain that
 * blends poses and applies the result.
 */
using System.Numerics;

namespace Shellstack.Engine.Cameras;

/// <summary>What a camera shows: where it stands, where it looks and how wide.</summary>
public readonly struct CameraState
{
    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float FieldOfView { get; }

    /// <summary>
    /// The weight t is not clamped here; rotation takes the shorter arc and is renormalised so
    /// rounding cannot leave a non-unit quaternion.
    /// </summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) =>
        new(Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);

    public override string ToString() => $"({Position}, {Mathf.ToEuler(Rotation)}, fov {FieldOfView})";
}
