/*
 * Checks the stack's counting, colours, height and offer previews through StackController. A piece
 * passes through three stages: IncreaseIndex reserves a shell and reports the count,
 * AddPieceToCollectedList hands over the colour, and landing opens the shell and reports its size.
 * The rig's Touch does the first two and Land the last, while Log and Counts record the callbacks
 * in order. Indexes start at 0 for the innermost shell, so an index of -1 means an empty stack and
 * reported counts are one higher than the index. Tests call ClearLog after setup so that only the
 * calls under test are compared.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Stack;
using static Shellstack.Game.Tests.Stack.StackRig;

namespace Shellstack.Game.Tests.Stack;

public sealed class StackControllerTests
{
    [Fact]
    public void Pieces_beyond_the_last_shell_are_counted_and_lost_before_any_shell_closes()
    {
        using var rig = new StackRig(stackCount: 10);
        rig.Stack.Initialize(0);
        rig.ClearLog();
        int increased = 0;
        rig.Stack.OnStackCountIncreased += () => increased++;

        // The first nine pieces fill shells 1 to 9. The last three find no shell, so
        // CurrentStackIndex stays at 9 while RealCount goes on to 12.
        for (int i = 0; i < 12; i++) rig.Land(rig.Touch(M1));

        Assert.Equal(9, rig.Stack.CurrentStackIndex);
        Assert.Equal(12, rig.Stack.RealCount);
        // On the way up the reported count stops at the ten shells there are, although
        // OnStackCountIncreased still fires for every piece.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10 }, rig.Counts);
        Assert.Equal(13, 1 + increased); // what the count label shows
        Assert.Equal(FirstOpen(10, 10), rig.OpenShells());

        rig.ClearLog();
        for (int i = 0; i < 3; i++) rig.Stack.DecreaseIndex();
        // On the way down the report is RealCount plus one: RealCount falls from 12 to 11, 10 and
        // 9, giving 12, 11 and 10. The fourth loss takes it to 8, below the last shell's index,
        // and only then does shell 9 close.
        Assert.Equal(new[] { 12, 11, 10 }, rig.Counts);
        Assert.Equal(9, rig.Stack.CurrentStackIndex);
        Assert.Equal(FirstOpen(10, 10), rig.OpenShells());

        rig.Stack.DecreaseIndex();
        Assert.Equal(new[] { 12, 11, 10, 9 }, rig.Counts);
        Assert.Equal(8, rig.Stack.CurrentStackIndex);
        Assert.Equal(8, rig.Stack.RealCount);
        Assert.Equal(FirstOpen(9, 10), rig.OpenShells());
    }

    [Fact]
    public void A_touch_reports_the_count_at_once_the_colour_when_handed_over_and_the_size_on_landing()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(1);
        rig.ClearLog();

        // Makes the three calls one by one, where other tests use Touch, so the log can be read
        // between the stages.
        int index = rig.Stack.IncreaseIndex();
        Assert.Equal(2, index);
        Assert.Equal(new[] { "increased", "count 3" }, rig.Log);
        Assert.False(rig.Shells[2].GameObject.ActiveSelf); // opens only when the piece lands

        var piece = new FakePiece(M3);
        rig.Stack.AddPieceToCollectedList(piece);
        Assert.Equal(new[] { "increased", "count 3", "material M3" }, rig.Log);
        Assert.Same(piece, rig.Stack.LastCollectedPiece);

        rig.Land((piece, index));
        Assert.Equal(new[] { "increased", "count 3", "material M3", rig.SizeOf(2) }, rig.Log);
        Assert.True(rig.Shells[2].GameObject.ActiveSelf);
        // The piece counts as collected only while it is in flight; landing clears it.
        Assert.Null(rig.Stack.LastCollectedPiece);
    }

    [Fact]
    public void Losing_the_top_closes_it_reports_in_order_and_brings_back_the_colour_below()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(1);
        rig.Land(rig.Touch(M3));
        rig.ClearLog();

        rig.Stack.DecreaseIndex();

        // The size is the closed shell's, reported while the index still points at it.
        Assert.Equal(new[] { rig.SizeOf(2), "count 2", "decreased", "material M2" }, rig.Log);
        Assert.Equal(1, rig.Stack.CurrentStackIndex);
        Assert.Equal(FirstOpen(2, 10), rig.OpenShells());
        // A closed shell forgets its collected colour, while shell 1 kept its own and can show M2
        // again.
        Assert.Null(rig.Shells[2].CurrentMaterial);
        SameRgb(M2, Drawn(rig.Shells[1]));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 9)]
    [InlineData(12, 9)] // more than the stack holds: the extra grants only recolour the top
    public void Initialize_opens_the_innermost_shell_and_n_more(int shellCount, int expectedIndex)
    {
        using var rig = new StackRig(stackCount: 10);
        rig.Stack.Initialize(shellCount);

        Assert.Equal(10, rig.Stack.MaxStackCount);
        Assert.Equal(expectedIndex, rig.Stack.CurrentStackIndex);
        // Unlike collected pieces, grants beyond the last shell do not raise RealCount: 12 grants
        // on ten shells leave it at 9.
        Assert.Equal(expectedIndex, rig.Stack.RealCount);
        Assert.Equal(expectedIndex + 1, rig.Stack.GetShellCount());
        Assert.Equal(FirstOpen(expectedIndex + 1, 10), rig.OpenShells());
        // The innermost shell alone counts as width zero, not as its own size.
        Assert.Equal(expectedIndex == 0 ? 0f : rig.Shells[expectedIndex].GetBoundsSize().X, rig.Stack.GetStackWidth());
        // The colour index starts at 2 and moves on with each grant, including those that open
        // nothing: 12 grants give 14, though only nine shells opened.
        Assert.Equal(2 + shellCount, rig.Stack.UpgradeMaterialIndex);
        Assert.Same(rig.Shells[0].Transform, rig.Stack.CenterObjectTransform);
        // The interaction handler exposes the same index and must agree with the controller after
        // setup.
        Assert.Equal(expectedIndex, rig.Stack.stackInteractionHandler.CurrentStackIndex);
    }

    [Fact]
    public void Initialize_reports_the_innermost_shell_then_each_granted_shell_in_order()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(2);

        // The innermost shell raises no count or increase event; only the granted ones do. Within
        // a grant the order is increase, count, size, colour, with the size before the colour
        // because a granted shell opens at once.
        Assert.Equal(new[]
        {
            rig.SizeOf(0), "material Init",
            "increased", "count 2", rig.SizeOf(1), "material M2",
            "increased", "count 3", rig.SizeOf(2), "material M3",
        }, rig.Log);
    }

    [Fact]
    public void Losing_while_a_piece_is_flying_breaks_the_newest_piece_and_closes_no_shell()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(2);
        // Shells 0 to 2 are open. The older piece reserves shell 3 and the newer one shell 4, so
        // the loss takes back index 4 and leaves 3 reserved but closed.
        var older = rig.Touch(M0);
        var newer = rig.Touch(M1);
        rig.ClearLog();

        rig.Stack.DecreaseIndex();

        Assert.Equal(1, newer.Piece.BreakCount);
        Assert.Equal(0, older.Piece.BreakCount);
        Assert.Equal(3, rig.Stack.CurrentStackIndex);
        Assert.Equal(FirstOpen(3, 10), rig.OpenShells());
        // No size report (nothing closed); the top's colour is the piece still on its way.
        Assert.Equal(new[] { "count 4", "decreased", "material M0" }, rig.Log);

        // The surviving piece still opens the shell it reserved, so the loss must not disturb
        // older reservations.
        rig.Land(older);
        Assert.Equal(FirstOpen(4, 10), rig.OpenShells());
        Assert.Equal(0, rig.Stack.FlyingPieceCount);
    }

    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(5, 2, 2)]
    [InlineData(4, 0, 0)]
    [InlineData(4, -2, 0)]
    public void DecreaseMultipleShells_removes_at_most_what_is_left(int shells, int toRemove, int removed)
    {
        using var rig = new StackRig();
        // Initialize opens one shell more than its argument, hence the minus one to start with
        // exactly the given number.
        rig.Stack.Initialize(shells - 1);
        rig.ClearLog();
        using var shakes = new ShakeRecorder(rig.Runtime);

        // The request is clamped between zero and the shells left: 5 of 3 removes 3, and -2
        // removes none. Each shell removed gives one count report and one shake.
        rig.Stack.DecreaseMultipleShells(toRemove);

        Assert.Equal(shells - removed - 1, rig.Stack.CurrentStackIndex);
        Assert.Equal(removed, rig.Counts.Count);
        Assert.Equal(FirstOpen(shells - removed, 10), rig.OpenShells());
        Assert.Equal(Enumerable.Repeat((2f, 1f), removed), shakes.Shakes);
    }

    [Fact]
    public void An_empty_stack_ignores_losses_until_a_new_piece_brings_it_back()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(0);
        rig.Stack.DecreaseIndex();
        Assert.Equal(-1, rig.Stack.CurrentStackIndex);
        Assert.Equal(0, rig.Stack.GetShellCount());
        Assert.Equal(0f, rig.Stack.GetStackWidth());
        rig.ClearLog();

        // All three ways to lose shells must stop at -1 without any callback; a further decrement
        // would make the next piece reserve a negative index.
        rig.Stack.DecreaseIndex();
        rig.Stack.DecreaseMultipleShells(3);
        rig.Stack.OnTriggerWallObstacle();
        Assert.Empty(rig.Log);
        Assert.Equal(-1, rig.Stack.CurrentStackIndex);

        var touch = rig.Touch(M2);
        // From -1 the next index is 0, so the piece reopens the innermost shell itself.
        Assert.Equal(0, touch.Index);
        rig.Land(touch);
        Assert.Equal(1, rig.Stack.GetShellCount());
        Assert.True(rig.Shells[0].GameObject.ActiveSelf);
    }

    // ---- colours -------------------------------------------------------------------------------

    [Fact]
    public void Granted_shells_take_the_list_from_its_third_colour_and_wrap_around()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(0);
        rig.ClearLog();

        rig.Stack.ActivateShells(6);

        // Colour indexes 2 to 7 wrap after M3: 2 is M2, 3 is M3, 4 is M0 and so on. Shell i + 1
        // takes entry i because shell 0 already has its initial colour.
        var expected = new[] { M2, M3, M0, M1, M2, M3 };
        for (int i = 0; i < expected.Length; i++) Assert.Same(expected[i], rig.Shells[i + 1].CurrentMaterial);
        Assert.Equal(new[] { "material M2", "material M3", "material M0", "material M1", "material M2", "material M3" },
            rig.Log.Where(l => l.StartsWith("material")));
        SameRgb(M3, Drawn(rig.Shells[6]));
    }

    [Fact]
    public void A_grant_on_a_full_stack_recolours_the_top_and_still_moves_the_colour_on()
    {
        using var rig = new StackRig(stackCount: 3);
        rig.Stack.Initialize(2); // M2, M3
        rig.ClearLog();

        // Initialize used colour indexes 2 and 3, so this grant takes 4, which wraps to M0. No
        // shell opens, so neither a count nor an increase is reported.
        rig.Stack.ActivateShell();
        Assert.Equal(new[] { "material M0" }, rig.Log);
        Assert.Equal(2, rig.Stack.CurrentStackIndex);
        Assert.Equal(2, rig.Stack.RealCount);
        SameRgb(M0, Drawn(rig.Shells[2]));
        Assert.Same(M3, rig.Shells[2].CurrentMaterial); // what it was collected with stays

        rig.Stack.ActivateShell();
        SameRgb(M1, Drawn(rig.Shells[2]));
        Assert.Equal(6, rig.Stack.UpgradeMaterialIndex);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the fall-back runs on real time, so a paused game still falls back
    public void The_shell_below_the_top_falls_back_to_its_band_colour_after_the_collect_time(float timeScale)
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(1); // shell 1 in M2 on top of the innermost
        rig.Step(30);
        SameRgb(Init, Drawn(rig.Shells[0])); // the innermost never falls back
        SameRgb(M2, Drawn(rig.Shells[1]));
        // Set only after the setup steps, so the zero case freezes game time for just the
        // fall-back being measured.
        rig.Runtime.Clock.TimeScale = timeScale;

        // Shell 1 stops being the top here, which starts its fall-back. At 0.2 s it still shows M2
        // and by 0.3 s the band colour.
        rig.Land(rig.Touch(M0)); // shell 2
        rig.Step(12); // 0.2 s
        SameRgb(M2, Drawn(rig.Shells[1]));
        rig.Step(6); // 0.3 s
        SameRgb(B0, Drawn(rig.Shells[1]));
        // The drawn colour changes but the collected one is kept, and that is what a later loss of
        // the top restores.
        Assert.Same(M2, rig.Shells[1].CurrentMaterial);
        SameRgb(M0, Drawn(rig.Shells[2]));
        SameRgb(Init, Drawn(rig.Shells[0]));

        // Losing the top brings the collected colour back on the new top.
        rig.Stack.DecreaseIndex();
        SameRgb(M2, Drawn(rig.Shells[1]));
    }

    [Fact]
    public void Recolouring_keeps_the_transparency_every_shell_was_given()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(1);

        // Shell 2 is still closed here and has to carry the 0.4 into its opening and both
        // recolourings below.
        rig.Stack.SetAlphasOfAllShells(0.4f);
        Assert.All(rig.Shells, s => Assert.Equal(0.4f, Drawn(s).A, 4)); // closed ones too

        rig.Stack.ActivateShell();
        // No index was reserved first, so the piece's colour goes to the current top, shell 2,
        // over the M2 it was granted with.
        rig.Stack.AddPieceToCollectedList(new FakePiece(M1));
        var drawn = Drawn(rig.Shells[2]);
        SameRgb(M1, drawn);
        Assert.Equal(0.4f, drawn.A, 4);
        Assert.Equal(1f, M1.Color.A); // the shared colour is never changed

        rig.Stack.SetAlphasOfAllShells(1f);
        Assert.All(rig.Shells, s => Assert.Equal(1f, Drawn(s).A, 4));
    }

    // ---- standing on the ground ----------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void The_stack_settles_with_its_top_shell_resting_on_the_ground(int shellCount)
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(shellCount);
        // With n granted shells the top is shell n, so its own height decides where the stack
        // rests.
        float h = rig.Shells[shellCount].GetBoundsSize().Y;

        rig.Step(1);
        Assert.True(rig.StackTransform.LocalPosition.Y < h / 2f + 0.5f - 1e-3f, "the stack moves over time, not at once");
        rig.Step(10); // past 0.15 s

        Assert.Equal(h / 2f + 0.5f, rig.StackTransform.LocalPosition.Y, 4);
        // The height passed to the parent is half the top shell's height alone, without the 0.5
        // that the stack's own position adds.
        Assert.Equal(h / 2f, rig.ParentHeights[^1], 4);
    }

    [Fact]
    public void While_the_height_is_overridden_the_stack_is_not_moved()
    {
        using var rig = new StackRig();
        rig.Stack.HeightOverriden = true;
        rig.Stack.Initialize(4);
        rig.Step(20);

        Assert.Equal(0f, rig.StackTransform.LocalPosition.Y);
        Assert.Empty(rig.ParentHeights);

        rig.Stack.HeightOverriden = false;
        // The loss asks for a new height now that the override is off. Shell 3 is the top
        // afterwards, so the expected height is taken from it.
        rig.Stack.DecreaseIndex();
        rig.Step(20);
        Assert.Equal(rig.Shells[3].GetBoundsSize().Y / 2f + 0.5f, rig.StackTransform.LocalPosition.Y, 4);
    }

    // ---- offer previews -----------------------------------------------------------------------

    [Fact]
    public void Preview_shells_blink_above_the_top_without_counting_and_go_away_on_disable()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(1);
        rig.Step(20);
        rig.ClearLog();

        rig.Stack.EnableTemporaryShells(3);

        Assert.Equal(FirstOpen(5, 10), rig.OpenShells());
        Assert.Equal(new[] { rig.Shells[2], rig.Shells[3], rig.Shells[4] }, rig.Stack.TemporaryShells);
        Assert.Equal(1, rig.Stack.CurrentStackIndex);
        Assert.Equal(1, rig.Stack.RealCount);
        var first = Drawn(rig.Shells[3]);
        SameRgb(B1, first); // shell 3 is in the second band
        Assert.Equal(0.1f, first.A, 4);

        // One second up with an in-cubic ease (a quarter of the way at half time), then back down, for ever.
        var alphas = new List<float>();
        // 150 frames are 2.5 s: one second up, one down and half a second into the next rise.
        for (int f = 0; f < 150; f++)
        {
            rig.Step();
            alphas.Add(Drawn(rig.Shells[3]).A);
        }
        // Frame 30 is half a second in. Cubing 0.5 gives 0.125, so the alpha is 0.1 + 0.2 * 0.125
        // = 0.125, the middle of this range.
        Assert.InRange(alphas[29], 0.115f, 0.135f);
        Assert.InRange(alphas.Max(), 0.295f, 0.3001f);
        Assert.All(alphas, a => Assert.InRange(a, 0.0999f, 0.3001f));
        // Frames 91 to 150 span the low point at 2 s, so the minimum must be back near 0.1.
        Assert.InRange(alphas.Skip(90).Min(), 0.0999f, 0.105f);
        Assert.True(alphas[^1] > alphas.Skip(90).Min(), "the blink goes on after the first round trip");
        // The stack rests on the outermost preview, shell 4, although CurrentStackIndex is still
        // 1.
        float previewTop = rig.Shells[4].GetBoundsSize().Y / 2f + 0.5f;
        Assert.Equal(previewTop, rig.StackTransform.LocalPosition.Y, 4);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("count") || l == "increased" || l.StartsWith("material"));

        rig.Stack.DisableTemporaryShells();
        rig.Step(20);
        Assert.Equal(FirstOpen(2, 10), rig.OpenShells());
        foreach (var shell in new[] { rig.Shells[2], rig.Shells[3], rig.Shells[4] })
        {
            // Closing must also undo the blink, the low alpha and the preview colour, or a shell
            // opened later would start out half transparent.
            Assert.False(shell.IsBlinking);
            Assert.Equal(1f, Drawn(shell).A, 4);
            SameRgb(shell.OriginalMaterial!, Drawn(shell));
        }
        Assert.Equal(rig.Shells[1].GetBoundsSize().Y / 2f + 0.5f, rig.StackTransform.LocalPosition.Y, 4);
        Assert.Equal(3, rig.Stack.TemporaryShells.Count); // kept until reset
        rig.Stack.ResetTemporaryShellList();
        Assert.Empty(rig.Stack.TemporaryShells);
    }

    [Fact]
    public void A_claimed_preview_becomes_real_shells_in_upgrade_colours()
    {
        using var rig = new StackRig();
        rig.Stack.Initialize(1);
        rig.Stack.EnableTemporaryShells(2);
        rig.Step(10);

        // The previews are closed before the grant, so the same shells open again as real ones.
        // Initialize took M2, so shell 2 gets M3 and shell 3 gets M0.
        rig.Stack.DisableTemporaryShells();
        rig.Stack.ActivateShells(2);
        rig.Stack.ResetTemporaryShellList();
        rig.Step(10);

        Assert.Equal(3, rig.Stack.CurrentStackIndex);
        Assert.Equal(FirstOpen(4, 10), rig.OpenShells());
        SameRgb(M0, Drawn(rig.Shells[3]));
        Assert.Equal(1f, Drawn(rig.Shells[3]).A, 4);
        Assert.False(rig.Shells[3].IsBlinking);
        Assert.Empty(rig.Stack.TemporaryShells);
    }

    [Theory]
    [InlineData(8, 5, 1)] // stops at the last shell
    [InlineData(2, 0, 0)]
    public void A_preview_shows_only_shells_that_exist(int shellCount, int preview, int shown)
    {
        using var rig = new StackRig(stackCount: 10);
        // Eight grants open shells 0 to 8, which leaves shell 9 as the only one a preview of five
        // can show.
        rig.Stack.Initialize(shellCount);
        rig.Stack.EnableTemporaryShells(preview);
        Assert.Equal(shown, rig.Stack.TemporaryShells.Count);
        Assert.Equal(FirstOpen(shellCount + 1 + shown, 10), rig.OpenShells());
    }

    [Fact]
    public void A_preview_raises_the_stack_even_while_its_height_is_overridden()
    {
        using var rig = new StackRig();
        rig.Stack.HeightOverriden = true;
        rig.Stack.Initialize(0);
        // The preview moves the stack whatever the override says, unlike Initialize just before
        // it. Shell 4 is the outermost preview and sets the height.
        rig.Stack.EnableTemporaryShells(4);
        rig.Step(20);
        Assert.Equal(rig.Shells[4].GetBoundsSize().Y / 2f + 0.5f, rig.StackTransform.LocalPosition.Y, 4);
    }

    // ---- class-wide callbacks ------------------------------------------------------------------

    [Fact]
    public void Class_wide_callbacks_reach_only_listeners_on_the_same_runtime_thread()
    {
        using var rig = new StackRig();
        var seen = new List<int>();
        void Listen(int c) => seen.Add(c);
        // The event is static, so the handler outlives the rig and has to be removed in the
        // finally block even when an assertion fails.
        StackController.OnStackCountChanged += Listen;
        try
        {
            int otherThreadCounts = 0;
            var other = new Thread(() =>
            {
                using var elsewhere = new StackRig();
                elsewhere.Stack.Initialize(3);
                elsewhere.Stack.DecreaseIndex();
                otherThreadCounts = elsewhere.Counts.Count;
            });
            other.Start();
            // Waiting for the thread makes its count readable here, and ensures its callbacks have
            // all fired before seen is checked.
            other.Join();

            // Three grants and one loss make four reports, so the other thread did raise the event
            // that this listener must not hear.
            Assert.Equal(4, otherThreadCounts);
            Assert.Empty(seen);
            rig.Stack.Initialize(1);
            Assert.Equal(new[] { 2 }, seen);
        }
        finally
        {
            StackController.OnStackCountChanged -= Listen;
        }
    }
}
