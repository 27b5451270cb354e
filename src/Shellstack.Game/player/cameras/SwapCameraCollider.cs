using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Player.Cameras;

/// <summary>A volume that puts the view back on the running camera when the player passes it.</summary>
public sealed class SwapCameraCollider : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TagNames.PLAYER) SwapCameras.Swap(CameraEntity.CameraType.PlayerCamera);
    }

    /// <summary>A swap volume across the road, <paramref name="size"/> standing on its position.</summary>
    public static SwapCameraCollider Create(Transform? parent, Vector3 size)
    {
        var go = new GameObject("SwapCameraCollider", parent);
        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return go.AddComponent<SwapCameraCollider>();
    }
}
