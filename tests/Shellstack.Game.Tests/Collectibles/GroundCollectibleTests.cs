/*
 * Follows one ground piece at a time, without a controller: its creation, standing height, growth,
 * bobbing, collection and pull by the magnet. SetSize takes a slot number worth 0.03 each on x and
 * y, and the following frames move the scale towards that target. Frames last 1/60 s multiplied by
 * the clock's time scale, so expected values can be worked out from the number of steps. The
 * magnet test also uses a small probe component that records trigger entries.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;
using static Shellstack.Game.Tests.Collectibles.CollectibleTestKit;

namespace Shellstack.Game.Tests.Collectibles;

public sealed class GroundCollectibleTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_new_piece_is_an_open_tagged_shell_with_a_volume_the_size_of_its_model()
    {
        var piece = GroundCollectible.Create(null, Vector3.Zero, ShellShapes.Star, shouldMove: false);
        var renderer = piece.GetComponentInChildren<MeshRenderer>()!;

        Assert.Equal(TagNames.COLLECTIBLE, piece.Tag);
        Assert.Same(piece.GetComponent<Collider>(), piece.boxCollider);
        // Comparing instances across two separate Get calls means the factory has to hand out one
        // shared mesh per shape.
        Assert.Same(ShellMeshFactory.Get(ShellShapes.Star).MeshWithBlend, renderer.Mesh);
        Assert.Equal(ShellShapes.Star, piece.CurrentShellShape);
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
        var mesh = renderer.Mesh!;
        // Touches are decided by the volume, so its size must equal the mesh bounds for contact to
        // agree with what is drawn.
        Assert.Equal(mesh.BoundsMax - mesh.BoundsMin, piece.boxCollider.Size);

        piece.SetMesh(ShellMeshFactory.Get(ShellShapes.Heart).MeshWithBlend);
        Assert.Same(ShellMeshFactory.Get(ShellShapes.Heart).MeshWithBlend, renderer.Mesh);
    }

    /// <summary>
    /// Expected height is the starting y plus half the scaled volume height plus 0.5. For the
    /// second case that is 3 + 2 * 1.3 / 2 + 0.5 = 4.8, and for the third -1 + 0.5 + 0.5 = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f, 1.5f)]
    [InlineData(3f, 2f, 1.3f, 4.8f)]
    [InlineData(-1f, 1f, 1f, 0f)]
    public void A_piece_stands_on_the_ground_at_a_height_that_follows_its_size(float initY, float colliderHeight, float scale, float expectedY)
    {
        var piece = GroundCollectible.Create(null, new Vector3(2f, initY, 7f), ShellShapes.Cube, shouldMove: false);
        // The volume is replaced before the first step, because the height is worked out from it
        // during that step.
        piece.boxCollider.Center = Vector3.Zero;
        piece.boxCollider.Size = new Vector3(1f, colliderHeight, 0.5f);
        // Scale 1.3 matches slot 10, as 0.3 / 0.03 = 10. The rounding below matters: float error
        // could yield 9.99, which a bare cast would cut to 9.
        piece.Transform.LocalScale = new Vector3(scale);
        // A slot size, so that growth leaves it where it is.
        piece.SetSize((int)MathF.Round((scale - 1f) / 0.03f));
        _rt.Step();

        Assert.Equal(expectedY, piece.Transform.Position.Y, 4);
        Assert.Equal(2f, piece.Transform.Position.X);
        Assert.Equal(7f, piece.Transform.Position.Z);
    }

    /// <summary>
    /// The share covered is scaleSpeed * timeScale / 60, capped at 1: 3 * 6 / 60 = 0.3, while 3 *
    /// 40 / 60 = 2 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f / 60f)]   // the fixed step: 5% of the way per frame
    [InlineData(3f, 6f, 0.3f)]       // a frame of 0.1 s
    [InlineData(3f, 20f, 1f)]        // a frame of a third of a second reaches the target
    [InlineData(3f, 40f, 1f)]        // longer frames do not overshoot
    [InlineData(60f, 1f, 1f)]
    public void Each_frame_the_piece_covers_a_fixed_share_of_the_way_to_its_target_size(float scaleSpeed, float timeScale, float fraction)
    {
        var piece = Piece(0f);
        piece.scaleSpeed = scaleSpeed;
        piece.SetSize(10);
        _rt.Clock.TimeScale = timeScale;
        _rt.Step();

        // Slot 10 has the target 1.3, so a share of 0.3 gives 1 + 0.3 * 0.3 = 1.09.
        float expected = 1f + (1.3f - 1f) * fraction;
        Assert.Equal(expected, piece.Transform.LocalScale.X, 5);
        Assert.Equal(expected, piece.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, piece.Transform.LocalScale.Z, 5);
        // It stands on the ground at its new size.
        Assert.Equal(0.5f * expected + 0.5f, piece.Transform.Position.Y, 4);
    }

    [Fact]
    public void Growth_settles_on_the_target_and_stops_touching_the_transform()
    {
        var piece = Piece(0f);
        piece.SetSize(5);
        // Each frame leaves 95% of the gap, so the approach by itself only ever gets closer. After
        // 400 frames the remainder is far below the tolerance, and the piece must have decided
        // that it is done.
        _rt.Step(400);
        // Close enough to count as equal, it stops there.
        Assert.True(Vector3.Distance(new Vector3(1.15f, 1.15f, 1f), piece.Transform.LocalScale) < 1e-5f);

        // Settled: the piece no longer re-places itself every frame.
        piece.Transform.Position = new Vector3(0f, 9f, 0f);
        // A piece still growing would work out its height again in this step and overwrite the 9.
        _rt.Step();
        Assert.Equal(9f, piece.Transform.Position.Y);
    }

    [Fact]
    public void A_collected_piece_no_longer_grows_or_takes_new_sizes()
    {
        var piece = Piece(0f);
        var stack = At("Stack", new Vector3(0f, 1f, -2f));
        _rt.Step();
        piece.GetCollected(stack, 0);
        // If accepted, slot 20 would make the target 1.6 while the piece is flying to its place in
        // the stack.
        piece.SetSize(20);
        _rt.Step();
        Assert.Equal(Vector3.One, piece.TargetSize);
    }

    [Fact]
    public void A_bobbing_piece_stops_bobbing_at_once_when_collected()
    {
        var piece = Piece(0f, shouldMove: true);
        var stack = At("Stack", new Vector3(0f, 1f, -2f));
        // The bob needs time to leave its rest position; without a visible offset first, the zero
        // checked later would prove nothing.
        _rt.Step(20);
        Assert.True(piece.visualTransform.LocalPosition.Y > 0.01f, "the piece should be bobbing");
        Assert.True(piece.idleAnimation!.IsPlaying);

        piece.GetCollected(stack, 0);
        Assert.False(piece.idleAnimation.IsPlaying);
        // Read before any further step, so the return to zero must happen inside GetCollected
        // itself. The five frames after it then show that no animation is still writing the
        // position.
        var held = piece.visualTransform.LocalPosition;
        _rt.Step(5);
        Assert.Equal(Vector3.Zero, held);
        Assert.Equal(held, piece.visualTransform.LocalPosition);
    }

    [Fact]
    public void A_still_piece_does_not_bob()
    {
        var piece = Piece(0f, shouldMove: false);
        _rt.Step(30);
        // A still piece has an idle animation too; it is simply not playing.
        Assert.False(piece.idleAnimation!.IsPlaying);
        Assert.Equal(Vector3.Zero, piece.visualTransform.LocalPosition);
    }

    [Fact]
    public void The_magnet_pulls_a_piece_to_its_centre_where_the_player_still_meets_it()
    {
        var piece = Piece(10f, x: 3f);
        _rt.Step();
        // The magnet travels with the player's body, as a child of it.
        var player = Body(TagNames.PLAYER, new Vector3(0f, 1f, 0f), new Vector3(0.1f));
        var magnet = new GameObject("Magnet", player.Transform) { Tag = TagNames.MAGNET };
        // Centred on the player, this volume spans 12 to each side and 20 ahead, so the piece at x
        // 3, z 10 is inside it from the first step.
        magnet.AddComponent<Collider>().Size = new Vector3(24f, 5f, 40f);
        var detector = new GameObject("Detector", player.Transform) { Tag = TagNames.COLLECTIBLE_DETECTOR };
        // The detector reaches only half a unit sideways and 0.25 ahead, so it can meet the piece
        // only after the pull has brought it in.
        detector.AddComponent<Collider>().Size = new Vector3(1f, 1f, 0.5f);
        var met = new List<Collider>();
        // The test's own list replaces the probe's before any step runs, so no entry is lost.
        detector.AddComponent<TriggerProbe>().Entered = met;

        _rt.Step(20); // about 10.4 units at 50 per second: 0.21 s
        Assert.Same(magnet.Transform, piece.Transform.Parent);
        Assert.True(Vector3.Distance(piece.Transform.Position, magnet.Transform.Position) < 0.6f);
        Assert.Contains(piece.boxCollider, met);
    }
}

/// <summary>Records the volumes that enter its object's volume.</summary>
internal sealed class TriggerProbe : Component
{
    /// <summary>
    /// Starts as an empty list so that the probe works alone, and can be replaced by a list the
    /// test holds.
    /// </summary>
    public List<Collider> Entered = new();

    /// <summary>
    /// Records entries only: a volume that stays inside is not added again every frame.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
}
