/*
 * Puts trails made from the TrailLooks templates on a small hand-built player stack and checks how
 * they react to it. The constructor nests the trail parent under the stack parent and that under
 * the player; Attach then makes a trail and initializes it there. The tests go on to change the
 * stack, which tells attached trails of its size, settled height and top colour through callbacks.
 * Trails are attached before the stack is initialized, so that they hear its first report. Moves
 * take several frames, so heights are read after Step.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Economy;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Economy;

/// <summary>Trails on a real player stack, reacting to the stack's class-wide callbacks.</summary>
public sealed class TrailEntityTests : IDisposable
{
    /// <summary>
    /// The least a stack accepts as a collected piece: it carries a material whose colour the plain
    /// trail can take, and breaking it does nothing.
    /// </summary>
    private sealed class Piece : ICollectedPiece
    {
        public Piece(Material material) => Material = material;
        public Material? Material { get; }
        public void Break() { }
    }

    /// <summary>
    /// Each material has a colour of its own, so a ribbon's colour tells which one it was taken
    /// from.
    /// </summary>
    private static readonly Material Init = new("Init", new Color(0.9f, 0.9f, 0.9f));
    private static readonly Material M0 = new("M0", new Color(1f, 0f, 0f));
    private static readonly Material M1 = new("M1", new Color(0f, 1f, 0f));
    private static readonly Material M2 = new("M2", new Color(0f, 0f, 1f));
    private static readonly Material M3 = new("M3", new Color(1f, 1f, 0f));
    private static readonly Material Flying = new("Flying", new Color(0.2f, 0.6f, 0.4f));

    private readonly Runtime _rt = new();
    private readonly GameObject _player;
    private readonly Transform _trailParent;
    private readonly StackController _stack;

    public TrailEntityTests()
    {
        _player = new GameObject("Player");
        // Away from the origin, so that a mix-up of local and world positions shows in the checks.
        _player.Transform.Position = new Vector3(1f, 2f, 3f);
        var stackTransform = new GameObject("StackParent", _player.Transform).Transform;
        _stack = StackFactory.AddStack(_player, stackTransform, 10);
        _stack._materialList = new List<Material> { M0, M1, M2, M3 };
        _stack.initMaterial = Init;
        _trailParent = new GameObject("TrailParent", stackTransform).Transform;
    }

    public void Dispose() => _rt.Dispose();

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _rt.Step();
    }

    private T Attach<T>(TrailTypes type) where T : TrailEntity
    {
        var go = TrailLooks.CreateTemplate(type).Instantiate();
        // Far from the stack, so a local position of zero afterwards can only come from
        // Initialize. T must be a component the template for this type carries, or the lookup
        // gives null.
        go.Transform.Position = new Vector3(50f, 50f, 50f);
        var entity = go.GetComponent<T>()!;
        entity.Initialize(_trailParent);
        return entity;
    }

    /// <summary>
    /// Compares to four decimals and leaves alpha out, since the ribbon sets its own alpha for the
    /// fade.
    /// </summary>
    private static void SameRgb(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
    }

    [Fact]
    public void An_attached_trail_sits_under_the_trail_parent_and_widens_with_the_shell_count()
    {
        var trail = Attach<TrailEntity>(TrailTypes.Checker);
        var ribbon = trail.TrailRenderer!;
        Assert.Same(_trailParent, trail.Transform.Parent);
        Assert.Equal(Vector3.Zero, trail.Transform.LocalPosition);
        Assert.Same(trail.GetComponent<TrailRibbon>(), ribbon);

        _stack.Initialize(2);
        // The width grows by 0.01 per index step: 1.03 at index 2, 1.04 at index 3, and back to
        // 1.03 after the decrease.
        Assert.Equal(1.03f, ribbon.StartWidth, 5);
        _stack.IncreaseIndex();
        Assert.Equal(1.04f, ribbon.StartWidth, 5);
        _stack.AddPieceToCollectedList(new Piece(Flying));
        _stack.DecreaseIndex();
        Assert.Equal(1.03f, ribbon.StartWidth, 5);
        // A patterned trail keeps its own colours whatever the stack wears.
        SameRgb(TrailLooks.StartColorOf(TrailTypes.Checker), ribbon.StartColor);
    }

    [Fact]
    public void The_trail_settles_on_the_ground_below_the_stack_after_the_stack_has_settled()
    {
        var trail = Attach<TrailEntity>(TrailTypes.Striped);
        _stack.Initialize(4);
        float halfHeight = _stack.CurrentSize.Y / 2f;
        // Four frames are too few for the stack to settle, which shows that the trail waits for
        // the end of the move and does not track it frame by frame.
        Step(4);
        // Still moving: the trail follows only once the stack reports its new height.
        Assert.Equal(0f, trail.Transform.LocalPosition.Y, 4);
        Step(40);
        // With half height h the stack rests at h + 0.5 above the player and the trail at 0.5 - h
        // below that. The two add up to 1 whatever h is, so the trail keeps to the same ground
        // height as the stack grows or shrinks.
        Assert.Equal(0.5f - halfHeight, trail.Transform.LocalPosition.Y, 4);
        // Stack at half its height plus the ground offset, the trail that far back down plus the offset again.
        Assert.Equal(_player.Transform.Position.Y + 1f, trail.Transform.Position.Y, 4);

        for (int i = 0; i < 3; i++) _stack.DecreaseIndex();
        float smaller = _stack.CurrentSize.Y / 2f;
        // Makes sure the height really changed, or the next check could pass on the old position.
        Assert.NotEqual(halfHeight, smaller, 4);
        Step(40);
        Assert.Equal(0.5f - smaller, trail.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_plain_trail_wears_the_colour_of_the_top_of_the_stack_fading_to_nothing()
    {
        var trail = Attach<DefaultTrailEntity>(TrailTypes.Default);
        var ribbon = trail.TrailRenderer!;
        _stack.Initialize(1);
        // The ribbon takes the red, green and blue of the top material at both ends; only alpha
        // differs, 1 at the start and 0 at the end.
        SameRgb(M2.Color, ribbon.StartColor);
        Assert.Equal(1f, ribbon.StartColor.A);
        SameRgb(M2.Color, ribbon.EndColor);
        Assert.Equal(0f, ribbon.EndColor.A);

        _stack.IncreaseIndex();
        // The collected piece's own material is now on top, so its colour replaces that of the
        // list material.
        _stack.AddPieceToCollectedList(new Piece(Flying));
        SameRgb(Flying.Color, ribbon.StartColor);
        Assert.Equal(0f, ribbon.EndColor.A);
    }

    [Fact]
    public void A_destroyed_trail_no_longer_follows_the_stack_while_a_live_one_still_does()
    {
        var gone = Attach<DefaultTrailEntity>(TrailTypes.Default);
        // The live trail is the control: it shows that the stack still reported its changes while
        // the destroyed one stayed still.
        var kept = Attach<TrailEntity>(TrailTypes.Polka);
        _stack.Initialize(1);
        Step(40);
        var goneRibbon = gone.TrailRenderer!;
        GameObject.Destroy(gone.GameObject);
        _rt.Step();
        Assert.False(gone.IsAlive);

        // Values no callback would produce here, so any late reaction to the stack would overwrite
        // them and be noticed.
        goneRibbon.StartWidth = 7f;
        goneRibbon.StartColor = Color.Black;
        var goneY = gone.Transform.LocalPosition.Y;
        for (int i = 0; i < 5; i++) _stack.IncreaseIndex();
        _stack.AddPieceToCollectedList(new Piece(Flying));
        Step(40);

        Assert.Equal(7f, goneRibbon.StartWidth);
        Assert.Equal(Color.Black, goneRibbon.StartColor);
        Assert.Equal(goneY, gone.Transform.LocalPosition.Y);
        // Five increases take the index from 1 to 6, which gives 1.07 by the same 0.01 per step.
        Assert.Equal(1.07f, kept.TrailRenderer!.StartWidth, 5);
        Assert.Equal(0.5f - _stack.CurrentSize.Y / 2f, kept.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Attaching_forgets_the_points_laid_where_the_trail_was_made()
    {
        var go = TrailLooks.CreateTemplate(TrailTypes.Rainbow).Instantiate();
        var ribbon = go.GetComponent<TrailRibbon>()!;
        for (int i = 0; i < 5; i++)
        {
            // Moves the unattached trail before each frame, so that five frames lay five points
            // far from the stack.
            go.Transform.Position = new Vector3(0f, 0f, 40f + i);
            _rt.Step();
        }
        Assert.Equal(5, ribbon.PointCount);
        go.GetComponent<TrailEntity>()!.Initialize(_trailParent);
        // Without this clearing the ribbon would stretch from the place of creation to the player.
        // The next frame lays point 0 at the trail parent.
        Assert.Equal(0, ribbon.PointCount);
        _rt.Step();
        Assert.Equal(_trailParent.Position, ribbon.GetPoint(0).Position);
    }
}
