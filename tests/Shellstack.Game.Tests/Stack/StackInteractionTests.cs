/*
 * Checks what each obstacle contact does to a stack: how many shells it takes, which loose shell
 * it leaves, and which sounds, haptics and camera shakes it plays. Tests go through ContactRig,
 * which settles a StackRig at a chosen shell count and only then starts recording shakes. A test
 * saves the top shell's colour or size, calls one contact method on the StackController, and
 * compares the loose shell and the recorded effects with what it saved. Loose shells are found by
 * searching the runtime for FakeShellEntity objects that are showing something.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Stack;
using static Shellstack.Game.Tests.Stack.StackRig;

namespace Shellstack.Game.Tests.Stack;

public sealed class StackInteractionTests
{
    /// <summary>A stack with sound, haptics and camera shakes recorded, and the loose shells it leaves watched.</summary>
    private sealed class ContactRig : IDisposable
    {
        public readonly StackRig Rig;
        public readonly EffectsProbe Effects;
        public readonly ShakeRecorder Shakes;

        /// <summary>
        /// The shell count becomes a zero-based top index, so it must lie between 1 and stackCount.
        /// The twenty frames let the opening play out, and the log is cleared and the shake
        /// recorder attached afterwards, so that tests see only what their contact causes.
        /// </summary>
        public ContactRig(int shells, int stackCount = 10)
        {
            Rig = new StackRig(stackCount);
            Effects = new EffectsProbe(Rig.Runtime);
            Rig.Stack.Initialize(shells - 1);
            Rig.Step(20);
            Rig.ClearLog();
            Shakes = new ShakeRecorder(Rig.Runtime, Effects);
        }

        /// <summary>The loose shells on show now.</summary>
        public List<FakeShellEntity> Loose =>
            Rig.Runtime.FindObjectsOfType<FakeShellEntity>().Where(f => f.Showing != null).ToList();

        /// <summary>The one loose shell shown, which must be of <paramref name="kind"/>.</summary>
        public FakeShellEntity Single(string kind)
        {
            // Fails on two loose shells as well as on none, so it also proves that a contact which
            // takes several shells leaves one loose shell.
            var loose = Assert.Single(Loose);
            Assert.Equal(kind, loose.Showing);
            return loose;
        }

        /// <summary>
        /// The colour lives in a different place for each kind: the particle for an explosion, the
        /// left half for a cut, and otherwise the one active shape model. Single throws if no model
        /// or more than one is active.
        /// </summary>
        public static Color ColourOf(FakeShellEntity loose) => loose.Showing switch
        {
            "explode" => loose.explosionParticle.Color,
            "cut" => loose.cuttingCubeEntity.leftMeshRenderer.SharedMaterial!.Color,
            _ => loose.shellModelDictionary.Single(p => p.Value.GameObject.ActiveSelf).Value.SharedMaterial!.Color,
        };

        public StackController Stack => Rig.Stack;
        /// <summary>
        /// This follows CurrentStackIndex, so read it before the contact; afterwards it may name a
        /// lower shell.
        /// </summary>
        public StackObject Top => Rig.Shells[Rig.Stack.CurrentStackIndex];

        public void Dispose()
        {
            Shakes.Dispose();
            Rig.Dispose();
        }
    }

    /// <summary>
    /// The loss is capped by the shells there are: power 5 against 3 shells leaves 0, not -2.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(3, 5, 0)]
    [InlineData(4, 0, 4)] // the wall still explodes, sounds and shakes
    public void A_finish_wall_explodes_the_top_hammers_shakes_and_takes_its_power_in_shells(int shells, int power, int left)
    {
        using var c = new ContactRig(shells);
        var topColour = c.Top.CurrentMaterial!;
        var stackPosition = c.Rig.StackTransform.Position;

        c.Stack.OnTriggerFinishWallObstacle(power);

        Assert.Equal(left, c.Stack.GetShellCount());
        var loose = c.Single("explode");
        SameRgb(topColour, ContactRig.ColourOf(loose));
        Assert.Equal(stackPosition, loose.Transform.Position);
        Assert.Equal(1, c.Effects.SoundCount);
        Assert.Equal("HammerHit", c.Effects.LastSound);
        Assert.Equal(new[] { HapticTypes.MediumImpact }, c.Effects.Haptics);
        // The strong shake first, then one ordinary shake per shell that went.
        var expected = new List<(float, float)> { (5f, 0.5f) };
        // For 5 shells and power 2 the full list is (5, 0.5), (2, 1), (2, 1). With power 0 only
        // the strong shake remains.
        expected.AddRange(Enumerable.Repeat((2f, 1f), shells - left));
        Assert.Equal(expected, c.Shakes.Shakes);
    }

    [Fact]
    public void A_wall_shakes_once_then_explodes_the_top_and_takes_one_shell()
    {
        using var c = new ContactRig(4);
        var topColour = c.Top.CurrentMaterial!;

        c.Stack.OnTriggerWallObstacle();

        Assert.Equal(3, c.Stack.GetShellCount());
        // One shell taken gives one ordinary shake; unlike the finish wall, there is no strong
        // shake and no sound.
        Assert.Equal(new[] { (2f, 1f) }, c.Shakes.Shakes);
        SameRgb(topColour, ContactRig.ColourOf(c.Single("explode")));
        Assert.Equal(new[] { HapticTypes.MediumImpact }, c.Effects.Haptics);
        Assert.Equal(0, c.Effects.SoundCount);
    }

    /// <summary>
    /// The loss is shells / 20 rounded down, but at least one: 19 gives 0 and is raised to 1, 39
    /// gives 1, and 40 gives 2. The rows sit on both sides of each step.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(59, 2)]
    [InlineData(100, 5)]
    public void A_ball_takes_one_shell_in_twenty_and_at_least_one(int shells, int lost)
    {
        // The stack is built with 100 copies because the largest row needs all of them open.
        using var c = new ContactRig(shells, stackCount: 100);

        c.Stack.OnTriggerBallObstacle();

        Assert.Equal(shells - lost, c.Stack.GetShellCount());
        Assert.Equal(Enumerable.Repeat((2f, 1f), lost), c.Shakes.Shakes);
        c.Single("explode");
        Assert.Equal(new[] { HapticTypes.MediumImpact }, c.Effects.Haptics);
    }

    /// <summary>
    /// Each row holds the contact, the damage asked for and the shells really lost. Shakes follow
    /// the loss, so the barrel's 5 against 3 shells shakes three times.
    /// </summary>
    public static TheoryData<string, int, int> Damages() => new()
    {
        { "delineator", 2, 2 },
        { "barrel", 5, 3 }, // stops when the stack runs out
        { "enemy", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_contacts_explode_the_top_and_shake_for_each_shell_taken(string contact, int damage, int lost)
    {
        using var c = new ContactRig(3);
        var topColour = c.Top.CurrentMaterial!;

        switch (contact)
        {
            case "delineator": c.Stack.OnTriggerDelineatorObstacle(damage); break;
            case "barrel": c.Stack.OnTriggerBarrelObstacle(damage); break;
            default: c.Stack.LoseToEnemy(damage); break;
        }

        Assert.Equal(3 - lost, c.Stack.GetShellCount());
        Assert.Equal(Enumerable.Repeat((2f, 1f), lost), c.Shakes.Shakes);
        SameRgb(topColour, ContactRig.ColourOf(c.Single("explode")));
        Assert.Equal(new[] { HapticTypes.MediumImpact }, c.Effects.Haptics);
    }

    /// <summary>
    /// A null sound means that no sound may play, and lightHaptic false means no haptic at all. The
    /// bridge therefore differs from glue only in its missing haptic.
    /// </summary>
    [Theory]
    [InlineData("stuck", "Consume", true, "stuck")]
    [InlineData("bridge", "Consume", false, "stuck")]
    [InlineData("cut", null, false, "cut")]
    public void Glue_gaps_and_saws_leave_a_loose_shell_and_take_one(string contact, string? sound, bool lightHaptic, string kind)
    {
        using var c = new ContactRig(3);
        var topColour = c.Top.CurrentMaterial!;
        // Saved now because the top shell is gone after the contact, while the loose copy must
        // still have its size.
        var topScale = c.Top.CurrentSize;

        switch (contact)
        {
            case "stuck": c.Stack.StuckStackPiece(); break;
            case "bridge": c.Stack.MakeBridge(); break;
            default: c.Stack.Cut(); break;
        }

        Assert.Equal(2, c.Stack.GetShellCount());
        var loose = c.Single(kind);
        SameRgb(topColour, ContactRig.ColourOf(loose));
        Assert.Equal(c.Rig.StackTransform.Position, loose.Transform.Position);
        // A cut is scaled at the pivot that holds its halves, while a stuck shell is scaled on the
        // cube model itself.
        var shown = kind == "cut" ? loose.cuttingCubeEntity.pivot : loose.shellModelDictionary.GetValue(ShellShapes.Cube)!.Transform;
        Assert.Equal(topScale, shown.LocalScale);
        Assert.Equal(sound == null ? 0 : 1, c.Effects.SoundCount);
        if (sound != null) Assert.Equal(sound, c.Effects.LastSound);
        Assert.Equal(lightHaptic ? new[] { HapticTypes.LightImpact } : Array.Empty<HapticTypes>(), c.Effects.Haptics);
        Assert.Empty(c.Shakes.Shakes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fake_cut_shows_a_loose_shell_but_never_takes_one(bool withColour)
    {
        using var c = new ContactRig(3);
        var topColour = c.Top.CurrentMaterial!;

        // A given material colours the loose shell; null falls back to the colour of the top
        // shell.
        c.Stack.FakeCut(withColour ? M3 : null);

        Assert.Equal(3, c.Stack.GetShellCount());
        // Not even an unchanged count may be announced, since listeners would treat it as a stack
        // change.
        Assert.Empty(c.Rig.Counts);
        SameRgb(withColour ? M3 : topColour, ContactRig.ColourOf(c.Single("cut")));
    }

    [Fact]
    public void With_no_shell_left_no_contact_plays_any_effect()
    {
        using var c = new ContactRig(1);
        // Removes the only shell. The log is cleared after that, so the callbacks of this removal
        // do not count against the contacts below.
        c.Stack.DecreaseIndex();
        c.Rig.ClearLog();

        c.Stack.OnTriggerFinishWallObstacle(3);
        c.Stack.OnTriggerWallObstacle();
        c.Stack.OnTriggerBallObstacle();
        c.Stack.OnTriggerBarrelObstacle(2);
        c.Stack.StuckStackPiece();
        c.Stack.Cut();
        c.Stack.FakeCut(null);

        Assert.Empty(c.Loose);
        Assert.Equal(0, c.Effects.SoundCount);
        Assert.Empty(c.Effects.Haptics);
        Assert.Empty(c.Shakes.Shakes);
        Assert.Empty(c.Rig.Log);
    }

    [Fact]
    public void A_contact_while_a_piece_is_flying_breaks_the_piece_and_bursts_in_its_colour()
    {
        using var c = new ContactRig(3);
        var flying = c.Rig.Touch(M0); // reserves shell 3, which shows the piece's colour at once

        c.Stack.OnTriggerWallObstacle();

        // The wall takes the reserved fourth slot (index 3), so the three settled shells stay
        // open, the count is back at 3, and the piece is broken exactly once.
        Assert.Equal(1, flying.Piece.BreakCount);
        Assert.Equal(FirstOpen(3, 10), c.Rig.OpenShells());
        Assert.Equal(3, c.Stack.GetShellCount());
        SameRgb(M0, ContactRig.ColourOf(c.Single("explode")));
    }
}
