/*
 * Checks how the controller gathers the pieces on the ground, colours and sizes them, and relays
 * their arrival at the stack. A test creates its pieces first and then calls Init, which hands
 * over a fake collector and a list of materials. Stepping the runtime drives both the resizing and
 * the flight into the stack. The tests set the collector's position and stack index by hand, so
 * expected sizes follow from plain arithmetic.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using static Shellstack.Game.Tests.Collectibles.CollectibleTestKit;

namespace Shellstack.Game.Tests.Collectibles;

public sealed class CollectibleControllerTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly CollectibleController _controller;
    private readonly FakeCollector _collector;
    private readonly Transform _stack;

    public CollectibleControllerTests()
    {
        _controller = new GameObject("GameManager").AddComponent<CollectibleController>();
        // At z -100 the player is behind the pieces the tests lay out, so they count as ahead
        // until a test moves it.
        var player = At("Player", new Vector3(0f, 0f, -100f));
        _stack = new GameObject("StackParent", player).Transform;
        // The offset keeps the stack apart from the player's own origin, so a landing measured in
        // the stack's local space cannot pass by landing on the player.
        _stack.LocalPosition = new Vector3(0.4f, 1f, 0f);
        _collector = new FakeCollector(player);
    }

    public void Dispose() => _rt.Dispose();

    private static List<Material> Materials(int count)
    {
        var list = new List<Material>();
        // Index 0 gives "A", 1 gives "B" and so on. The sum of a char and an int is an int, so it
        // needs the cast back to become a letter.
        for (int i = 0; i < count; i++) list.Add(new Material(((char)('A' + i)).ToString(), Color.White));
        return list;
    }

    /// <summary>
    /// Call it after the pieces exist and after any that should be left out are hidden.
    /// </summary>
    private void Init(int materials = 3) => _controller.InitializeCollectibles(_collector, Materials(materials));

    [Fact]
    public void Pieces_are_ordered_by_z_stably_and_named_from_the_start()
    {
        // Found in creation order; two pairs share a z.
        var c = Piece(30f);
        var a = Piece(10f, x: -2f);
        var b = Piece(10f, x: 2f);
        var e = Piece(50f);
        var d = Piece(30f, x: 1f);
        Init();

        // By z the order is 10, 10, 30, 30, 50. Within each tie the piece created first comes
        // first, so a precedes b and c precedes d; an unstable sort could swap them and change
        // their names too.
        Assert.Equal(new[] { a, b, c, d, e }, _controller.GroundCollectibles);
        Assert.Equal(new[] { "Collectible 1", "Collectible 2", "Collectible 3", "Collectible 4", "Collectible 5" },
            new[] { a.Name, b.Name, c.Name, d.Name, e.Name });
    }

    [Fact]
    public void Inactive_pieces_are_not_part_of_the_level()
    {
        var hidden = Piece(5f);
        hidden.GameObject.SetActive(false);
        var shown = Piece(8f);
        Init();

        Assert.Equal(new[] { shown }, _controller.GroundCollectibles);
        // The hidden piece never entered the controller's list, so the lookup finds nothing,
        // returns null and leaves the piece uncollected.
        Assert.Null(_controller.CollectPiece(new CollectibleTouchData(hidden.Transform, _stack, 0)));
        Assert.False(hidden.HasCollected);
    }

    /// <summary>
    /// The piece at sorted index i takes material (i + 1) modulo the count. With three materials,
    /// indexes 0, 1, 2 give B, C, A and the cycle repeats; with one, the result is A each time.
    /// </summary>
    [Theory]
    [InlineData(3, "B,C,A,B,C")]
    [InlineData(2, "B,A,B,A,B")]
    [InlineData(1, "A,A,A,A,A")]
    public void Colours_start_from_the_second_material_in_road_order(int materials, string expected)
    {
        // Created out of order, with a tie, so the colouring has to follow the sorted order.
        var p4 = Piece(40f);
        var p1 = Piece(10f);
        var p5 = Piece(50f);
        var p2 = Piece(20f, x: -1f);
        var p3 = Piece(20f, x: 1f);
        Init(materials);

        var names = new[] { p1, p2, p3, p4, p5 }.Select(p => p.Material!.Name);
        Assert.Equal(expected, string.Join(",", names));
        // Compares instances, so the renderer must show the very material the piece reports and
        // not an equal copy.
        Assert.Same(p1.Material, p1.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Only_pieces_strictly_ahead_of_the_player_are_resized_in_slot_order()
    {
        var behind = Piece(-3f);
        var level = Piece(0f);
        var next = Piece(2f);
        var gone = Piece(4f);
        var after = Piece(6f);
        // With the player at z 0, the piece at -3 is behind and the one at 0 is exactly level; the
        // strict comparison leaves both at size one.
        _collector.PlayerTransform.Position = Vector3.Zero;
        _collector.StackIndex = 2;
        Init();
        // Broken after Init, so it is already in the controller's list and has to be passed over
        // while sizes are handed out.
        gone.Break();
        _rt.Step();

        Assert.Equal(Vector3.One, behind.TargetSize);
        Assert.Equal(Vector3.One, level.TargetSize);
        // Numbering begins one past the stack index: 2 + 1 = 3 gives 1.09 for the first piece
        // ahead, and the next visible one gets slot 4, 1.12.
        Assert.Equal(1f + 3 * 0.03f, next.TargetSize.X, 5);
        // The hidden piece takes no number: the one behind it is the next slot after.
        Assert.Equal(1f + 4 * 0.03f, after.TargetSize.X, 5);
        Assert.Equal(1f + 4 * 0.03f, after.TargetSize.Y, 5);
        Assert.Equal(1f, after.TargetSize.Z, 5);

        // Once the player passes a piece it keeps the size it had.
        _collector.PlayerTransform.Position = new Vector3(0f, 0f, 3f);
        _collector.StackIndex = 5;
        _rt.Step();
        Assert.Equal(1f + 3 * 0.03f, next.TargetSize.X, 5);
        // The piece at z 2 is now behind the player at 3, so this one becomes the first ahead and
        // takes slot 5 + 1 = 6, which is 1.18.
        Assert.Equal(1f + 6 * 0.03f, after.TargetSize.X, 5);
    }

    [Fact]
    public void Before_initialisation_nothing_is_resized()
    {
        var piece = Piece(5f);
        // The piece is ahead and would be given slot 11, size 1.33, but the controller has not
        // been handed this collector.
        _collector.PlayerTransform.Position = Vector3.Zero;
        _collector.StackIndex = 10;
        _rt.Step();
        Assert.Equal(Vector3.One, piece.TargetSize);
    }

    [Fact]
    public void A_touched_piece_flies_into_its_slot_and_reports_once_on_arrival()
    {
        var piece = Piece(0f);
        Init();
        _rt.Step();
        var renderer = piece.GetComponentInChildren<MeshRenderer>()!;
        // Weight 100 is the open shell on the ground; it must have dropped to 0 by the time the
        // piece lands.
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
        // Mid-growth shape: x and y are taken to the slot's size, z is kept.
        piece.Transform.LocalScale = new Vector3(1.3f, 1.3f, 0.8f);
        var raised = new List<PieceCollectedData>();
        _controller.OnPieceCollected += raised.Add;

        var result = _controller.CollectPiece(new CollectibleTouchData(piece.Transform, _stack, 4));

        Assert.Same(piece, result);
        Assert.True(piece.HasCollected);
        Assert.False(piece.boxCollider.Enabled);
        Assert.Same(_stack, piece.Transform.Parent);
        // Fourteen frames of 1/60 s make about 0.233 s, just short of the flight time, so the
        // piece must still be visible and unreported.
        _rt.Step(14);
        Assert.True(piece.GameObject.ActiveSelf);
        Assert.Empty(raised);

        _rt.Step(); // 15 frames: 0.25 s
        Assert.False(piece.GameObject.ActiveSelf);
        var data = Assert.Single(raised);
        Assert.Same(piece, data.CollectedPiece);
        Assert.Equal(4, data.CollectedIndex);
        // Slot 4 gives 1 + 4 * 0.03 = 1.12 on x and y, while z stays at the 0.8 it had when
        // touched.
        AssertNear(new Vector3(1.12f, 1.12f, 0.8f), piece.Transform.LocalScale);
        AssertNear(new Vector3(0f, 0f, 0.0005f), piece.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, piece.Transform.LocalRotation);
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));

        // Running on well past the landing would expose a second report for the same flight.
        _rt.Step(30);
        Assert.Single(raised);
    }

    [Fact]
    public void A_piece_broken_in_flight_reports_nothing()
    {
        var piece = Piece(0f);
        Init();
        // One counter listens to the piece itself and the other to the controller, so a stray
        // report shows which side raised it.
        int own = 0, relayed = 0;
        piece.OnPieceCollected += _ => own++;
        _controller.OnPieceCollected += _ => relayed++;

        _controller.CollectPiece(new CollectibleTouchData(piece.Transform, _stack, 0));
        // Five frames are a third of the 15-frame flight; if Break left the flight running, its
        // report would come within the 30 frames that follow.
        _rt.Step(5);
        piece.Break();
        _rt.Step(30);

        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(0, own);
        Assert.Equal(0, relayed);
    }

    [Fact]
    public void A_disabled_controller_no_longer_relays_arrivals()
    {
        var piece = Piece(0f);
        Init();
        var own = new List<PieceCollectedData>();
        int relayed = 0;
        piece.OnPieceCollected += own.Add;
        _controller.OnPieceCollected += _ => relayed++;

        _controller.CollectPiece(new CollectibleTouchData(piece.Transform, _stack, 2));
        // Disabled only after the flight has begun: the piece still lands and tells its own
        // listeners, but the controller must have stopped listening to it.
        _controller.Enabled = false;
        _rt.Step(20);

        Assert.Equal(2, Assert.Single(own).CollectedIndex);
        Assert.Equal(0, relayed);
    }

    [Fact]
    public void A_second_initialisation_does_not_relay_an_arrival_twice()
    {
        var piece = Piece(0f);
        Init();
        // The same piece is found again here. Were the controller subscribed to it twice, one
        // landing would be relayed twice.
        Init();
        int relayed = 0;
        _controller.OnPieceCollected += _ => relayed++;
        _controller.CollectPiece(new CollectibleTouchData(piece.Transform, _stack, 0));
        _rt.Step(20);
        Assert.Equal(1, relayed);
    }

    [Fact]
    public void A_touch_of_an_unknown_object_collects_nothing()
    {
        Piece(0f);
        Init();
        var stranger = At("Stranger", Vector3.Zero);
        Assert.Null(_controller.CollectPiece(new CollectibleTouchData(stranger, _stack, 0)));
        // A refused touch must leave the object as it was; moving it under the stack before the
        // lookup would show up here.
        Assert.Null(stranger.Parent);
    }

    [Fact]
    public void The_bounds_cover_the_visible_model_in_world_space()
    {
        var piece = Piece(20f, x: 3f);
        _rt.Step();
        var (min, max) = piece.GetBounds();
        var p = piece.Transform.Position;
        // With the piece at x 3, z 20, a box left in local space around the origin would not
        // contain its position.
        Assert.True(min.X < p.X && max.X > p.X && min.Z < p.Z && max.Z > p.Z);
        Assert.InRange(max.X - min.X, 0.9f, 1.5f);
        Assert.InRange(max.Y - min.Y, 0.9f, 1.5f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs rounding, yet is far smaller than the 0.0005 slot depth checked
        // above, so a missing depth would still fail.
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
