/*
 * Tests the movement controller on a bare player object with a stack child, without the rest of
 * the game. Sideways input moves the stack, while the forward run and the fall back move the
 * player. Steering limits depend on two calls in order: the road edges are stored first, then
 * CalculatePlayerBounds derives the limits from them and the stack width. The constructor sets up
 * a new runtime and rig for each test case, and Dispose tears the runtime down.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Player;

namespace Shellstack.Game.Tests.Player;

public sealed class MovementControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists before the first
    /// GameObject is created.
    /// </summary>
    private readonly Runtime _runtime = new();
    private readonly MovementController _movement;
    private readonly Transform _player;
    private readonly Transform _stack;

    public MovementControllerTests()
    {
        var root = new GameObject("Player");
        _movement = root.AddComponent<MovementController>();
        _movement.horizontalSpeed = 0.05f;
        _movement.verticalSpeed = 12f;
        _player = root.Transform;
        _stack = new GameObject("Stack", _player).Transform;
        _movement.PlayerTransform = _player;
        _movement.StackTransform = _stack;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Sets a world position at height 1.5, so a sideways step that disturbed the height would
    /// show; z is kept.
    /// </summary>
    private void PlaceStack(float x) => _stack.Position = new Vector3(x, 1.5f, _stack.Position.Z);

    [Fact]
    public void First_frame_keeps_the_stack_half_a_unit_inside_the_road()
    {
        _movement.SetRoadMinAndMaxValues(-6f, 6f);
        // CalculatePlayerBounds is not called here: the first frame sets the limits itself, as for
        // a stack one unit wide, giving -6 + 0.5 = -5.5.
        _runtime.Step();
        Assert.Equal(-5.5f, _movement.MinPlayerBound, 5);
        Assert.Equal(5.5f, _movement.MaxPlayerBound, 5);
    }

    /// <summary>
    /// In the third row a width of 2 gives limits of ±5, and 4.5 + 20 × 0.05 = 5.5 is cut to 5. In
    /// the last three, a width of 4 on a road of ±1 gives a minimum of 1 and a maximum of -1. The
    /// minimum is tested first, so 0.5 goes to 1, while 2 passes that test and goes to -1. Those
    /// rows also show that zero input still clamps.
    /// </summary>
    [Theory]
    // road min, road max, stack width, start x, input delta, expected x
    [InlineData(-6f, 6f, 0f, 0f, 20f, 1f)] // 0.05 per unit of input
    [InlineData(-6f, 6f, 0f, 0f, -40f, -2f)]
    [InlineData(-6f, 6f, 2f, 4.5f, 20f, 5f)] // stopped at the right edge minus half the width
    [InlineData(-6f, 6f, 2f, -4.5f, -20f, -5f)]
    [InlineData(-6f, 6f, 0f, 5.9f, 20f, 6f)] // a zero-width stack may reach the road's edge
    [InlineData(-1f, 1f, 4f, 0.5f, 0f, 1f)] // empty range (min 1 above max -1): below the minimum goes to the minimum
    [InlineData(-1f, 1f, 4f, 2f, 0f, -1f)] // ... and anything else to the maximum
    [InlineData(-1f, 1f, 4f, -3f, 0f, 1f)]
    public void Sideways_steps_are_scaled_then_clamped(float roadMin, float roadMax, float width, float startX, float delta, float expectedX)
    {
        _movement.SetRoadMinAndMaxValues(roadMin, roadMax);
        _movement.CalculatePlayerBounds(width);
        _movement.CanMoveHorizontal = true;
        PlaceStack(startX);

        _movement.MoveHorizontal(delta);

        Assert.Equal(expectedX, _stack.Position.X, 4);
        Assert.Equal(1.5f, _stack.Position.Y, 5);
    }

    [Fact]
    public void Bounds_are_the_road_edges_moved_in_by_half_the_width()
    {
        _movement.SetRoadMinAndMaxValues(-6.075f, 6.075f);
        _movement.CalculatePlayerBounds(2.5f);
        Assert.Equal(-4.825f, _movement.MinPlayerBound, 4);
        Assert.Equal(4.825f, _movement.MaxPlayerBound, 4);
    }

    [Fact]
    public void Without_sideways_movement_nothing_moves_not_even_a_clamp()
    {
        _movement.SetRoadMinAndMaxValues(-2f, 2f);
        _movement.CalculatePlayerBounds(0f);
        // 9 is far outside the limits of ±2, so a clamp would be visible. CanMoveHorizontal is
        // left unset, and that alone must block both calls.
        PlaceStack(9f);

        _movement.MoveHorizontal(10f);
        _movement.MoveHorizontal(0f);

        Assert.Equal(9f, _stack.Position.X);
    }

    [Fact]
    public void Setting_the_road_alone_neither_moves_the_stack_nor_changes_the_bounds()
    {
        _movement.SetRoadMinAndMaxValues(-6f, 6f);
        _movement.CalculatePlayerBounds(0f);
        PlaceStack(5f);

        // The stack at 5 fits the old limits but not the new road. Both stay as they are because
        // the limits change only when they are calculated again.
        _movement.SetRoadMinAndMaxValues(-1f, 1f);

        Assert.Equal(5f, _stack.Position.X);
        Assert.Equal(-6f, _movement.MinPlayerBound);
        Assert.Equal(6f, _movement.MaxPlayerBound);
        Assert.Equal(-1f, _movement.MinRoadBound);
        Assert.Equal(1f, _movement.MaxRoadBound);
    }

    /// <summary>
    /// The sum is limited, not the amount: 39 + 2 = 41 becomes 40, and 55 + 1 = 56 also becomes 40.
    /// A negative amount slows the run.
    /// </summary>
    [Theory]
    [InlineData(12f, 2f, 14f)]
    [InlineData(39f, 2f, 40f)]
    [InlineData(40f, 2f, 40f)]
    [InlineData(55f, 1f, 40f)] // a remote speed above the limit drops to it on any addition
    [InlineData(12f, -3f, 9f)]
    public void Added_speed_is_capped_at_40(float start, float amount, float expected)
    {
        _movement.SetInitialSpeed(start);
        _movement.AddVerticalSpeed(amount);
        Assert.Equal(expected, _movement.GetVerticalSpeed());
        Assert.Equal(40f, _movement.LimitSpeed);
    }

    [Fact]
    public void Forward_run_moves_along_z_at_the_speed_only_while_on()
    {
        _runtime.Step();
        for (int i = 0; i < 30; i++) _runtime.Step();
        Assert.Equal(0f, _player.Position.Z);

        _movement.CanMoveVertical = true;
        // Sixty frames make one second, so a speed of 12 covers 12 units.
        for (int i = 0; i < 60; i++) _runtime.Step();
        Assert.Equal(12f, _player.Position.Z, 3);
        Assert.Equal(0f, _player.Position.X);
        Assert.Equal(0f, _player.Position.Y);
    }

    [Fact]
    public void Fall_back_stops_the_run_and_slides_back_linearly()
    {
        _movement.fallBackZPosition = 3f;
        _movement.fallBackDuration = 0.5f;
        _movement.CanMoveVertical = true;
        _player.Position = new Vector3(0f, 0f, 20f);

        bool completed = false;
        _movement.FallBack().OnComplete(() => completed = true);
        // The run stops as soon as FallBack is called, before a frame has passed; otherwise it
        // would work against the slide.
        Assert.False(_movement.CanMoveVertical);

        // 16 frames are about 0.27 of the 0.5 seconds, so a linear slide has covered roughly 1.6
        // of its 3 units and stands near 18.4.
        for (int i = 0; i < 16; i++) _runtime.Step();
        Assert.InRange(_player.Position.Z, 18.3f, 18.7f); // half way after about a quarter second
        for (int i = 0; i < 30; i++) _runtime.Step();
        Assert.True(completed);
        Assert.Equal(17f, _player.Position.Z, 3);
        // Finishing the slide does not switch the run back on; that is left to the caller.
        Assert.False(_movement.CanMoveVertical);
    }
}
