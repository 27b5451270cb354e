using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Player.Cameras;

/// <summary>
/// Switches the view by activating exactly one virtual camera; the camera brain blends to it.
/// The table is class-wide so that any component can switch without a reference.
/// </summary>
public sealed class SwapCameras : Component
{
    public CameraEntity cameraEntity = null!;

    /// <summary>The class-wide camera table of one running game.</summary>
    internal sealed class SharedCameras
    {
        public SerializableDictionary<CameraEntity.CameraType, VirtualCamera>? cameras;
    }

    public static SerializableDictionary<CameraEntity.CameraType, VirtualCamera>? Cameras =>
        Runtime.CurrentOrNull?.Store.Get<SharedCameras>().cameras;

    protected override void OnCreated() => GameObject.Runtime.Store.Get<SharedCameras>().cameras = cameraEntity.GetCameras();

    protected override void OnStart() => Swap(CameraEntity.CameraType.PlayerCamera);

    protected override void OnDestroyed()
    {
        var shared = GameObject.Runtime.Store.Get<SharedCameras>();
        if (cameraEntity != null && ReferenceEquals(shared.cameras, cameraEntity.GetCameras())) shared.cameras = null;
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
