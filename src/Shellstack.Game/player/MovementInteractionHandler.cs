using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Economy;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Player;

/// <summary>
/// Performs the special moves on the player: the jump along a pad's arc, the ride over an escape
/// ramp, the slide down a slope, and getting on and off a carrier. The player itself stays on the
/// road's centre line; the sideways offset lives in the stack and is kept through every move.
/// </summary>
public sealed class MovementInteractionHandler : Component
{
    /// <summary>Units per second along the road while in the air.</summary>
    public const float JumpSpeed = 30f;
    public const int PathResolution = 10;
    public const float LookAhead = 0.01f;
    public static readonly StretchData JumpStretch = new(0.5f, 0.8f);
    public static readonly StretchData RampStretch = new(0.2f, 0.4f);
    public static readonly StretchData DownhillStretch = new(0.5f, 1f);

    public IPlayerAnimationController PlayerAnimationController { get; set; } = null!;
    /// <summary>The move now running (jump, ramp or slope).</summary>
    public TweenHandle path;
    private TweenHandle _lookTween;
    private float _lastPlayerHeight;
    private Vector3[] _jumpWaypoints = Array.Empty<Vector3>();
    private bool _onRamp;
    private Transform? _playerParentBeforeCarrier;
    private readonly Action<int> _onJumpWaypoint;
    private readonly Action _onJumpLanded;
    private readonly Action _onRampEnded;
    private readonly Action _onSlideEnded;

    // A static constructor of its own: the stretches above are made with the first handler, not
    // at the first pad, ramp or slope of the run.
    static MovementInteractionHandler() { }

    // Made with the handler: made lazily, they would be made at the first pad, ramp and slide of every level.
    public MovementInteractionHandler()
    {
        _onJumpWaypoint = LookAtJumpWaypoint;
        _onJumpLanded = JumpLanded;
        _onRampEnded = OnTriggerExitEscapeRamp;
        _onSlideEnded = SlideEnded;
    }

    public bool IsJumping { get; private set; }
    public bool IsOnRamp => _onRamp;
    public bool IsSliding { get; private set; }
    public bool IsOnCarrier { get; private set; }
    /// <summary>True during any move that has taken over the forward run.</summary>
    public bool IsMoving => IsJumping || _onRamp || IsSliding || IsOnCarrier;

    private Transform Player => PlayerAnimationController.PlayerTransform;

    public void Jump(Vector3[] waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) return;
        path.Kill();
        var player = Player;
        float distance = MathF.Abs(player.Position.Z - waypoints[^1].Z);
        PlayerAnimationController.StopVerticalMovement();
        PlayerAnimationController.StackController.Stretch(JumpStretch);
        HapticController.PlayFeedBack(Shared.HapticTypes.SoftImpact);
        SoundController.PlaySound(Shared.SoundType.Jump);
        _jumpWaypoints = waypoints;
        IsJumping = true;
        path = player.LocalPath(waypoints, distance / JumpSpeed, PathMode.Full3D, PathResolution)
            .SetEase(Ease.Linear)
            .OnWaypointChange(_onJumpWaypoint)
            .OnComplete(_onJumpLanded);
    }

    private void LookAtJumpWaypoint(int index)
    {
        if (index >= _jumpWaypoints.Length) return;
        var player = Player;
        var direction = _jumpWaypoints[index] - player.LocalPosition;
        if (direction.LengthSquared() < 1e-6f) return;
        _lookTween.Kill();
        var look = Mathf.ToEuler(Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY));
        _lookTween = player.LocalRotate(look, 0.3f);
    }

    private void JumpLanded()
    {
        IsJumping = false;
        _lookTween.Kill();
        SwapCameras.Swap(CameraEntity.CameraType.PlayerCamera);
        PlayerAnimationController.StackController.AntiStretch();
        PlayerAnimationController.StartVerticalMovement();
        Player.Rotate(Vector3.Zero, 0.1f).SetEase(Ease.Linear);
    }

    public void OnTriggerEnterEscapeRamp(Vector3[] waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        var player = Player;
        _lastPlayerHeight = player.Position.Y;
        path.Kill();
        _onRamp = true;
        path = player.LocalPath(waypoints, 2f, PathMode.Full3D, PathResolution)
            .SetRelative()
            .SetLookAt(LookAhead)
            .SetEase(Ease.Linear)
            .OnComplete(_onRampEnded);
        PlayerAnimationController.StopVerticalMovement();
        PlayerAnimationController.StackController.Stretch(RampStretch);
    }

    /// <summary>Runs when the ramp's path ends and again when the player leaves its volume; only the first does anything.</summary>
    public void OnTriggerExitEscapeRamp()
    {
        if (!_onRamp) return;
        _onRamp = false;
        path.Kill();
        PlayerAnimationController.StartVerticalMovement();
        var player = Player;
        player.MoveY(_lastPlayerHeight, 0.2f);
        player.Rotate(Vector3.Zero, 0.2f, RotateMode.Shortest);
        PlayerAnimationController.StackController.AntiStretch();
    }

    public void OnTriggerEnterDownHill(Vector3[] wayPoints)
    {
        ArgumentNullException.ThrowIfNull(wayPoints);
        path.Kill();
        IsSliding = true;
        path = Player.Path(wayPoints, 3f, PathMode.Full3D, PathResolution)
            .SetRelative()
            .SetLookAt(LookAhead)
            .SetEase(Ease.Linear)
            .OnComplete(_onSlideEnded);
        PlayerAnimationController.StopVerticalMovement();
        PlayerAnimationController.StackController.Stretch(DownhillStretch);
    }

    private void SlideEnded()
    {
        IsSliding = false;
        PlayerAnimationController.StartVerticalMovement();
        // Down on the flat again: straight ahead and the running view back.
        Player.Rotate(Vector3.Zero, 0.2f, RotateMode.Shortest);
        SwapCameras.Swap(CameraEntity.CameraType.PlayerCamera);
    }

    public Tweener MovePlayerToCarrierTransform(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var player = Player;
        path.Kill();
        _lastPlayerHeight = player.Position.Y;
        if (!IsOnCarrier) _playerParentBeforeCarrier = player.Parent;
        IsOnCarrier = true;
        player.SetParent(parent, true);
        player.LocalRotate(Vector3.Zero, 0.5f, RotateMode.Shortest);
        player.LocalMove(Vector3.Zero, 0.5f);
        return PlayerAnimationController.StackTransform.LocalMove(Vector3.Zero, 0.5f);
    }

    public void MovePlayerOutOfCarrier(float elevationDifference)
    {
        var player = Player;
        var stack = PlayerAnimationController.StackTransform;
        var stackController = PlayerAnimationController.StackController;
        float h = _lastPlayerHeight + elevationDifference;
        var p = player.Position;
        float halfHeight = stackController.CurrentSize.Y / 2f;
        // The attach moves must not keep pulling once the player is off.
        Tween.Kill(player);
        Tween.Kill(stack);
        SetStackPositionToNewHeight(stack, h + halfHeight + 0.5f);
        player.SetParent(_playerParentBeforeCarrier, true);
        _playerParentBeforeCarrier = null;
        IsOnCarrier = false;
        stack.LocalPosition = new Vector3(p.X, halfHeight, 0f);
        stack.LocalRotate(Vector3.Zero, 0.5f, RotateMode.Shortest);
        player.LocalRotation = Quaternion.Identity;
        player.Position = new Vector3(0f, h, p.Z);
        stackController.SetStackLocalYPositionWithLastStack();
    }

    private static void SetStackPositionToNewHeight(Transform stack, float y)
    {
        var s = stack.Position;
        stack.Position = new Vector3(s.X, y, s.Z);
    }

    /// <summary>The level is over: no move keeps running.</summary>
    public void KillMoves()
    {
        path.Kill();
        _lookTween.Kill();
        IsJumping = false;
        IsSliding = false;
        _onRamp = false;
    }
}
