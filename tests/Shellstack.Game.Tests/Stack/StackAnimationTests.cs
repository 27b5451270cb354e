/*
 * Checks where the shells stand along local Z while the stack is stretched and after it lands.
 * Stretch sends the open shells into a line behind the outermost one, and AntiStretch sends them
 * back to their InitLocalZPosition with a wobble. Positions change only as the rig steps, at 60
 * steps a second, so each test starts a move, steps past its duration and then reads Z.
 */
using Shellstack.Game.Stack;
using static Shellstack.Game.Tests.Stack.StackRig;

namespace Shellstack.Game.Tests.Stack;

public sealed class StackAnimationTests
{
    /// <summary>
    /// The first value sets the spacing: 0.5 puts neighbours 0.1 apart and, further down, 0.2 puts
    /// them 0.04 apart, a fifth in both cases whether three, four or five shells are open. The
    /// second value matches the 48 steps used below, 0.8 s.
    /// </summary>
    private static readonly StretchData Jump = new(0.5f, 0.8f);

    private static float Z(StackRig rig, int i) => rig.Shells[i].Transform.LocalPosition.Z;

    [Fact]
    public void Open_shells_line_up_behind_the_outermost_and_closed_ones_take_no_slot()
    {
        using var rig = new StackRig(stackCount: 10);
        rig.Stack.Initialize(2);          // shells 0, 1, 2 open
        var flying = rig.Touch(M1);       // shell 3 reserved, its piece still in the air
        rig.Land(rig.Touch(M2));          // shell 4 opens first
        Assert.False(rig.Shells[3].GameObject.ActiveSelf);

        rig.Stack.Stretch(Jump);
        rig.Step(48);

        Assert.True(rig.Stack.IsStretching);
        // Slots are counted over open shells from the outside in, so shell 2 comes directly after
        // shell 4 and the reserved shell 3 leaves no gap.
        Assert.Equal(0f, Z(rig, 4), 4);
        Assert.Equal(-0.1f, Z(rig, 2), 4);
        Assert.Equal(-0.2f, Z(rig, 1), 4);
        Assert.Equal(-0.3f, Z(rig, 0), 4);

        // The flying piece lands mid-air: its shell joins the line and the rest move back a slot.
        rig.Land(flying);
        rig.Step(48);
        Assert.Equal(0f, Z(rig, 4), 4);
        Assert.Equal(-0.1f, Z(rig, 3), 4);
        Assert.Equal(-0.2f, Z(rig, 2), 4);
        Assert.Equal(-0.4f, Z(rig, 0), 4);
    }

    [Fact]
    public void Landing_wobbles_the_inner_shells_more_and_ends_each_on_its_own_place()
    {
        using var rig = new StackRig(stackCount: 10);
        rig.Stack.Initialize(3);
        rig.Stack.Stretch(Jump);
        rig.Step(48);
        rig.Stack.AntiStretch();
        Assert.False(rig.Stack.IsStretching);

        var furthest = new float[4];
        for (int f = 0; f < 60; f++)
        {
            rig.Step();
            for (int i = 0; i < 4; i++)
                furthest[i] = Math.Max(furthest[i], Math.Abs(Z(rig, i) - rig.Shells[i].InitLocalZPosition));
        }
        for (int i = 0; i < 4; i++) Assert.Equal(rig.Shells[i].InitLocalZPosition, Z(rig, i), 5);
        // The outermost only comes home; past the first step each smaller one swings further out.
        rig.Stack.Stretch(Jump);
        // Landing follows the stretch with no step between, so the shells start from home and any
        // later offset comes from the wobble.
        rig.Stack.AntiStretch();
        var swing = new float[4];
        rig.Step(13);
        for (int f = 0; f < 12; f++)
        {
            rig.Step();
            // Keeps only offsets towards higher Z, beyond the home place; a shell still behind it
            // leaves its swing at zero.
            for (int i = 0; i < 4; i++) swing[i] = Math.Max(swing[i], Z(rig, i) - rig.Shells[i].InitLocalZPosition);
        }
        Assert.True(swing[3] < 1e-4f, $"outermost swung {swing[3]}");
        Assert.True(swing[0] > swing[1] && swing[1] > swing[2] && swing[2] > 1e-3f, string.Join(", ", swing));
    }

    [Fact]
    public void A_new_stretch_right_after_a_landing_is_not_pulled_back_by_the_landing_wobble()
    {
        using var rig = new StackRig(stackCount: 10);
        rig.Stack.Initialize(2);
        rig.Stack.Stretch(Jump);
        rig.Step(48);
        rig.Stack.AntiStretch();
        // Six steps are 0.1 s, so the landing is still running when the next stretch begins. The
        // 90 steps after it far outlast the new 0.4 s, which leaves time for a leftover wobble to
        // show.
        rig.Step(6);
        rig.Stack.Stretch(new StretchData(0.2f, 0.4f));
        rig.Step(90);
        Assert.Equal(0f, Z(rig, 2), 4);
        Assert.Equal(-0.04f, Z(rig, 1), 4);
        Assert.Equal(-0.08f, Z(rig, 0), 4);
    }

    [Fact]
    public void Losing_the_top_mid_air_keeps_the_rest_stretched_and_a_landing_brings_them_home()
    {
        using var rig = new StackRig(stackCount: 10);
        rig.Stack.Initialize(3);
        rig.Stack.Stretch(Jump);
        rig.Step(48);
        rig.Stack.DecreaseIndex();
        // Shell 2 is now the top but keeps its old slot at -0.1; the line does not close up to 0
        // when shell 3 goes.
        Assert.Equal(-0.1f, Z(rig, 2), 4);
        rig.Stack.AntiStretch();
        rig.Step(70);
        for (int i = 0; i < 3; i++) Assert.Equal(rig.Shells[i].InitLocalZPosition, Z(rig, i), 5);
    }
}
