using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Player.Cameras;

/// <summary>
/// Builds the game's camera rig: one virtual camera per situation around the stack, the brain on
/// the real camera, and the swap and shake components.
/// </summary>
public static class CameraRigFactory
{
    /// <summary>Behind and above the stack, looking at the road ten units ahead.</summary>
    public static readonly Vector3 PlayerOffset = new(0f, 9f, -11f);
    public static readonly Vector3 PlayerLookAhead = new(0f, 0f, 10f);
    /// <summary>Higher and further back, so the arc of a jump and its landing stay in view.</summary>
    public static readonly Vector3 JumpOffset = new(0f, 11f, -14f);
    public static readonly Vector3 JumpLookAhead = new(0f, 0f, 12f);
    /// <summary>Lower and closer, down the slope with the character.</summary>
    public static readonly Vector3 RampOffset = new(0f, 6f, -9f);
    public static readonly Vector3 RampLookAhead = new(0f, 0f, 9f);
    /// <summary>High and far back on the road's axis: the platforms, labels and wall rows ahead.</summary>
    public static readonly Vector3 EndGameOffset = new(0f, 12.5f, -15f);
    public static readonly Vector3 EndGameLookAhead = new(0f, 0f, 15f);

    public const float DeadZone = 1.2f;

    public static CameraEntity Create(Transform target, Camera mainCamera)
    {
        var runtime = Runtime.Current;
        // Wire everything first so that every component starts with its references in place.
        runtime.BeginDeferCreate();
        try
        {
            return Build(target, mainCamera);
        }
        finally
        {
            runtime.EndDeferCreate();
        }
    }

    private static CameraEntity Build(Transform target, Camera mainCamera)
    {
        var rig = new GameObject("CameraRig");
        var entity = rig.AddComponent<CameraEntity>();
        // One noise stage for all of them: a shake shows on whichever camera is live.
        var noise = new CameraNoise();

        var player = Virtual("PlayerCamera", rig.Transform, target, noise, PlayerOffset, PlayerLookAhead, 60f, new Vector3(0f, 0.3f, 0f));
        Lock(player, target);
        var jump = Virtual("JumpCamera", rig.Transform, target, noise, JumpOffset, JumpLookAhead, 62f, new Vector3(0f, 0.6f, 0.1f));
        Lock(jump, target);
        var ramp = Virtual("RampCamera", rig.Transform, target, noise, RampOffset, RampLookAhead, 60f, new Vector3(0f, 0.25f, 0f));
        Lock(ramp, target);
        var endGame = Virtual("EndGameCamera", rig.Transform, target, noise, EndGameOffset, EndGameLookAhead, 60f, new Vector3(0f, 0.5f, 0.25f));
        endGame.GameObject.AddComponent<LockXCamera>().m_XPosition = 0f;

        entity.cameras.Add(CameraEntity.CameraType.PlayerCamera, player);
        entity.cameras.Add(CameraEntity.CameraType.JumpCamera, jump);
        entity.cameras.Add(CameraEntity.CameraType.RampCamera, ramp);
        entity.cameras.Add(CameraEntity.CameraType.EndGameCamera, endGame);

        rig.AddComponent<SwapCameras>().cameraEntity = entity;
        rig.AddComponent<ShakeCamera>().virtualCamera = player;

        var brain = mainCamera.GetComponent<CameraBrain>() ?? mainCamera.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = 0.8f;
        mainCamera.FieldOfView = player.FieldOfView;
        return entity;
    }

    private static VirtualCamera Virtual(string name, Transform parent, Transform target, CameraNoise noise, Vector3 offset, Vector3 lookAhead, float fov, Vector3 damping)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = target.Position + offset;
        // The view keeps a fixed bearing down the road: aimed from the offset at the point ahead.
        go.Transform.Rotation = Transform.LookRotation(lookAhead - offset, Vector3.UnitY);
        var cam = go.AddComponent<VirtualCamera>();
        cam.Follow = target;
        cam.FollowOffset = offset;
        cam.OffsetSpace = CameraOffsetSpace.World;
        // Used only if a swap hands the camera a reference to look at.
        cam.LookAtOffset = lookAhead;
        cam.FieldOfView = fov;
        cam.Damping = damping;
        cam.Priority = 10;
        cam.Noise = noise;
        return cam;
    }

    private static void Lock(VirtualCamera cam, Transform target)
    {
        var cameraLock = cam.GameObject.AddComponent<CameraLock>();
        cameraLock.objectToFollow = target.GameObject;
        cameraLock.cameraFollowDeadZone = DeadZone;
    }
}
