/*
 * Checks how TouchInputController turns held arrow keys and finger drags into MoveHorizontal
 * calls. A Runtime is stepped by hand while a recording receiver keeps the deltas that arrive.
 * Tests set key or pointer state, then use Frame or DragBy, which clear the recorded deltas, step
 * once and leave just that frame's calls to compare. ChangeTouch(true) has to come before any
 * steering is expected, because input is ignored until then. xUnit builds a new instance for each
 * test, so runtime and receiver are not shared.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Player;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Tests.Player;

public sealed class TouchInputControllerTests : IDisposable
{
    private sealed class RecordingControllable : IControllable
    {
        public readonly List<float> Deltas = new();
        public int Starts;
        public int Stops;
        /// <summary>
        /// When set, each recorded delta is also passed to this controller, so a test can see its
        /// effect on a position; when null, deltas are only recorded.
        /// </summary>
        public MovementController? Forward;

        public void MoveHorizontal(float deltaX)
        {
            Deltas.Add(deltaX);
            Forward?.MoveHorizontal(deltaX);
        }

        public void StartVerticalMovement() => Starts++;
        public void StopVerticalMovement() => Stops++;
    }

    private readonly Runtime _runtime = new();
    private readonly TouchInputController _input;
    private readonly RecordingControllable _receiver = new();

    /// <summary>
    /// The field initializers have already built the runtime when this body runs. The closing step
    /// lets one frame pass before a test sets any input.
    /// </summary>
    public TouchInputControllerTests()
    {
        _input = new GameObject("Input").AddComponent<TouchInputController>();
        _input.Controllable = _receiver;
        _runtime.Step();
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Returns a copy, because the next call clears the receiver's own list.
    /// </summary>
    private List<float> Frame()
    {
        _receiver.Deltas.Clear();
        _runtime.Step();
        return new List<float>(_receiver.Deltas);
    }

    private void Keys(bool right, bool left)
    {
        _runtime.Input.SetKey(Key.Right, right);
        _runtime.Input.SetKey(Key.Left, left);
    }

    [Fact]
    public void A_held_key_sends_the_sensitivity_every_frame_unscaled_by_time()
    {
        _input.ChangeTouch(true);
        Keys(right: true, left: false);
        Assert.Equal(new[] { 10f }, Frame());
        Assert.Equal(new[] { 10f }, Frame());
        // Letting go sends a single zero in the next frame and then nothing, so the receiver hears
        // about the stop once.
        Keys(right: false, left: false);
        Assert.Equal(new[] { 0f }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Both_keys_held_send_plus_then_minus_and_only_the_last_direction_resets()
    {
        _input.ChangeTouch(true);
        Keys(right: true, left: true);
        // Order matters: right is sent before left, so -10 is the last value and becomes
        // KeyboardXDirection.
        Assert.Equal(new[] { 10f, -10f }, Frame());
        Assert.Equal(-10f, _input.KeyboardXDirection);

        // The last direction sent was negative: letting go of the right key resets nothing.
        Keys(right: false, left: true);
        Assert.Equal(new[] { -10f }, Frame());

        Keys(right: false, left: false);
        Assert.Equal(new[] { 0f }, Frame());
        Assert.Equal(0f, _input.KeyboardXDirection);
    }

    [Fact]
    public void Releasing_both_keys_together_after_both_were_held_sends_one_zero()
    {
        _input.ChangeTouch(true);
        Keys(right: true, left: true);
        Frame();
        Keys(right: false, left: false);
        Assert.Equal(new[] { 0f }, Frame());
    }

    [Fact]
    public void Switching_from_right_to_left_resets_only_when_the_left_key_is_let_go()
    {
        _input.ChangeTouch(true);
        Keys(right: true, left: false);
        Frame();
        Keys(right: false, left: true);
        Assert.Equal(new[] { -10f }, Frame()); // right released, but the direction is already negative
        Keys(right: false, left: false);
        Assert.Equal(new[] { 0f }, Frame());
    }

    [Fact]
    public void Keys_are_ignored_when_keyboard_mode_is_off()
    {
        _input.keyboardModeActive = false;
        _input.ChangeTouch(true);
        Keys(right: true, left: false);
        Assert.Empty(Frame());
        // With the keyboard off, the finger still steers.
        PutFingerDown(new Vector2(270, 600));
        DragBy(30f);
        Assert.Equal(new[] { 30f }, _receiver.Deltas);
    }

    /// <summary>
    /// Moves the pointer relative to where it is now and steps once. Clearing just before the step
    /// leaves only this frame's calls in _receiver.Deltas, where the caller reads them.
    /// </summary>
    private void DragBy(float dx)
    {
        var p = _runtime.Input.PointerPosition;
        _runtime.Input.SetPointer(new Vector2(p.X + dx, p.Y), true);
        _receiver.Deltas.Clear();
        _runtime.Step();
    }

    /// <summary>
    /// Spends one frame on the press itself, so a following DragBy is measured from a position the
    /// controller has already seen.
    /// </summary>
    private void PutFingerDown(Vector2 at)
    {
        _runtime.Input.SetPointer(at, true);
        _runtime.Step();
    }

    [Fact]
    public void Finger_steering_sends_the_scaled_horizontal_movement_of_each_frame()
    {
        _input.ChangeTouch(true);
        PutFingerDown(new Vector2(270, 600));
        DragBy(25f);
        Assert.Equal(new[] { 25f }, _receiver.Deltas);
        DragBy(-40f);
        Assert.Equal(new[] { -40f }, _receiver.Deltas);

        // The finger jumps and lifts in the same frame. Whatever that frame sends is discarded by
        // the clear, and the assertion covers the frame after it.
        _runtime.Input.SetPointer(new Vector2(200, 600), false);
        _runtime.Step();
        _receiver.Deltas.Clear();
        _runtime.Step();
        Assert.Empty(_receiver.Deltas); // a lifted finger sends nothing
    }

    [Fact]
    public void Input_before_the_first_tap_and_after_the_end_is_ignored()
    {
        PutFingerDown(new Vector2(270, 600));
        Keys(right: true, left: false);
        DragBy(50f);
        Assert.Empty(_receiver.Deltas);

        // The finger already moved 50 while input was ignored. The next drag yields 10 and not 60,
        // so the ignored movement is not made up later.
        _input.ChangeTouch(true);
        DragBy(10f);
        Assert.Equal(new[] { 10f, 10f }, _receiver.Deltas); // the finger, then the held key

        _input.ChangeTouch(false);
        DragBy(10f);
        Assert.Empty(_receiver.Deltas);
        // The key was still held when input ended, yet releasing it now sends no closing zero.
        Keys(right: false, left: false);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_finger_that_started_on_a_button_does_not_steer()
    {
        // Every point counts as being on a button. This must be set before the finger goes down,
        // since the start of the touch is what is tested.
        _runtime.Input.GuiHitTest = _ => true;
        _input.ChangeTouch(true);
        PutFingerDown(new Vector2(270, 600));
        DragBy(30f);
        Assert.Empty(_receiver.Deltas);
    }

    [Fact]
    public void A_finger_held_still_sends_zero_which_only_re_clamps()
    {
        var root = new GameObject("Player");
        var movement = root.AddComponent<MovementController>();
        var stack = new GameObject("Stack", root.Transform).Transform;
        movement.StackTransform = stack;
        movement.PlayerTransform = root.Transform;
        movement.SetRoadMinAndMaxValues(-6f, 6f);
        _runtime.Step();
        // The road runs from -6 to 6, and a width of 2 takes 1 off each side.
        movement.CalculatePlayerBounds(2f); // bounds -5 .. 5
        movement.CanMoveHorizontal = true;
        _receiver.Forward = movement;
        _input.ChangeTouch(true);
        PutFingerDown(new Vector2(270, 600));

        stack.Position = new Vector3(5.8f, 1f, 0f); // outside, as after a narrower clamp
        _receiver.Deltas.Clear();
        _runtime.Step();

        Assert.Equal(new[] { 0f }, _receiver.Deltas);
        Assert.Equal(5f, stack.Position.X, 5);

        // Inside the bounds a zero delta changes nothing: 2 stays 2, whereas 5.8 was pulled back
        // to 5.
        stack.Position = new Vector3(2f, 1f, 0f);
        _runtime.Step();
        Assert.Equal(2f, stack.Position.X, 5);
    }

    [Fact]
    public void A_disabled_controller_stops_listening_to_fingers()
    {
        _input.ChangeTouch(true);
        PutFingerDown(new Vector2(270, 600));
        _input.Enabled = false;
        DragBy(30f);
        Assert.Empty(_receiver.Deltas);

        // The finger stayed down and moved 30 while the controller was disabled. Only the 30 moved
        // after enabling arrives, not 60.
        _input.Enabled = true;
        DragBy(30f);
        Assert.Equal(new[] { 30f }, _receiver.Deltas);
    }

    /// <summary>
    /// The receiver is looked up at each call: the first start reaches the old one, the later stop
    /// and start reach the carrier. ChangeTouch is not called here, so vertical calls do not depend
    /// on it.
    /// </summary>
    [Fact]
    public void Vertical_movement_calls_reach_the_current_receiver()
    {
        _input.StartControllableVerticalMovement();
        var carrier = new RecordingControllable();
        _input.Controllable = carrier;
        _input.StopControllableVerticalMovement();
        _input.StartControllableVerticalMovement();

        Assert.Equal((1, 0), (_receiver.Starts, _receiver.Stops));
        Assert.Equal((1, 1), (carrier.Starts, carrier.Stops));
    }
}
