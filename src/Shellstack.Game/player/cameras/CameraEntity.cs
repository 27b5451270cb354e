using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Player.Cameras;

/// <summary>The game's virtual cameras, one per situation, by type.</summary>
public sealed class CameraEntity : Component
{
    public enum CameraType
    {
        Nan = 0,
        PlayerCamera = 1,
        JumpCamera = 2,
        RampCamera = 3,
        EndGameCamera = 4,
    }

    public SerializableDictionary<CameraType, VirtualCamera> cameras = new();

    public SerializableDictionary<CameraType, VirtualCamera> GetCameras() => cameras;

    /// <summary>Every camera follows and looks at <paramref name="player"/>.</summary>
    public void AssignPlayerToCameras(Transform player)
    {
        foreach (var pair in cameras)
        {
            pair.Value.Follow = player;
            pair.Value.LookAt = player;
        }
    }
}
