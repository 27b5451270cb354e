using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Player;

/// <summary>
/// Switches the view by activating exactly one virtual camera; the camera brain blends to it.
/// The table is class-wide so that any component can switch without a reference.
/// </summary>
public sealed class SwapCameras : Component
{
    public CameraEntity cameraEntity = null!;

    // One game per thread: parallel test runs each keep their own.
    [ThreadStatic] private static SerializableDictionary<CameraEntity.CameraType, VirtualCamera>? _cameras;

    public static SerializableDictionary<CameraEntity.CameraType, VirtualCamera>? Cameras
    {
        get => _cameras;
        private set => _cameras = value;
    }

    protected override void OnCreated() => Cameras = cameraEntity.GetCameras();

    protected override void OnStart() => Swap(CameraEntity.CameraType.PlayerCamera);

    protected override void OnDestroyed()
    {
        if (cameraEntity != null && ReferenceEquals(Cameras, cameraEntity.GetCameras())) Cameras = null;
    }

    /// <summary>
    /// Activates the camera of <paramref name="cameraType"/> and deactivates every other; with a
    /// <paramref name="referencePosition"/> that camera first follows and looks at it. A type with
    /// no camera leaves none active.
    /// </summary>
    public static void Swap(CameraEntity.CameraType cameraType, Transform? referencePosition = null)
    {
        var cameras = Cameras;
        if (cameras == null) return;
        if (referencePosition != null && cameras.TryGetValue(cameraType, out var chosen))
        {
            chosen.Follow = referencePosition;
            chosen.LookAt = referencePosition;
        }
        foreach (var pair in cameras)
        {
            if (pair.Value == null || !pair.Value.IsAlive) continue;
            pair.Value.GameObject.SetActive(pair.Key == cameraType);
        }
    }
}
