using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Player;

/// <summary>
/// Turns finger drags and the arrow keys into steering calls on whatever is controlled right now
/// (the player, or a carrier while the character rides one).
/// </summary>
public sealed class TouchInputController : Component
{
    [Inject(Optional = true)] private DesktopSettings? _desktopSettings = null;

    /// <summary>The steering keys (the arrows and A, D unless rebound) steer while true.</summary>
    public bool keyboardModeActive = true;

    /// <summary>Input delta sent every frame while an arrow key is held.</summary>
    public float keyboardSensitivity = 10f;

    private IControllable? _controllable;
    private bool _canTouch;
    private float _keyboardXDirection;

    // Held state of the previous frame, to see a key released this frame.
    private bool _rightWasHeld;
    private bool _leftWasHeld;

    private Action<Finger>? _fingerUpdateHandler;
    private InputState? _subscribedInput;

    public IControllable Controllable { set => _controllable = value; }

    public bool CanTouch => _canTouch;
    public float KeyboardXDirection => _keyboardXDirection;

    protected override void OnEnabled()
    {
        _fingerUpdateHandler ??= HandleFingerUpdate;
        _subscribedInput = Runtime.Current.Input;
        _subscribedInput.FingerUpdate += _fingerUpdateHandler;
    }

    protected override void OnDisabled()
    {
        if (_subscribedInput != null && _fingerUpdateHandler != null) _subscribedInput.FingerUpdate -= _fingerUpdateHandler;
        _subscribedInput = null;
    }

    public void ChangeTouch(bool value) => _canTouch = value;

    public void StartControllableVerticalMovement() => _controllable?.StartVerticalMovement();

    public void StopControllableVerticalMovement() => _controllable?.StopVerticalMovement();

    private void HandleFingerUpdate(Finger finger)
    {
        // A drag that began on a button belongs to the button; a paused game does not steer.
        if (!_canTouch || finger.StartedOverGui || Runtime.Current.Paused) return;
        _controllable?.MoveHorizontal(finger.ScaledDelta.X);
    }

    protected override void OnUpdate()
    {
        // Built without a container (tools, rigs): the default keys.
        var bindings = _desktopSettings ??= new DesktopSettings();
        var input = Runtime.Current.Input;
        bool right = bindings.IsHeld(input, GameAction.SteerRight);
        bool left = bindings.IsHeld(input, GameAction.SteerLeft);
        bool rightReleased = _rightWasHeld && !right;
        bool leftReleased = _leftWasHeld && !left;
        _rightWasHeld = right;
        _leftWasHeld = left;

        if (!_canTouch || !keyboardModeActive) return;

        if (right)
        {
            _keyboardXDirection = keyboardSensitivity;
            _controllable?.MoveHorizontal(keyboardSensitivity);
        }
        if (left)
        {
            _keyboardXDirection = -keyboardSensitivity;
            _controllable?.MoveHorizontal(-keyboardSensitivity);
        }
        if (_keyboardXDirection > 0f && rightReleased)
        {
            _keyboardXDirection = 0f;
            _controllable?.MoveHorizontal(0f);
        }
        if (_keyboardXDirection < 0f && leftReleased)
        {
            _keyboardXDirection = 0f;
            _controllable?.MoveHorizontal(0f);
        }
    }
}
