/*
 * Drives an OutlineCache by frame number, with no drawing and no real atlas. Each frame begins
 * with BeginFrame, then Note looks a run up by its text and look and returns its entry. Once the
 * entry has been drawn in enough frames in a row it wants taking; the tests then fill in its box
 * and layer count and call Place, which gives it a spot or refuses it. Entries that go undrawn
 * lose their slot and their place. The last test covers how overlapping glyph boxes are spread
 * over layers.
 */
using System.Text;

namespace Shellstack.Desktop.Tests;

/// <summary>Which runs' outlines are kept, when they are taken, where they lie and when they give their place up.</summary>
public sealed class OutlineCacheTests
{
    private static readonly OutlineCache.Look Level = new(40f, 30f, 28f, 0f, 3f, 0xFF402010u, Ring16: true);
    private static readonly byte[] LevelText = Encoding.UTF8.GetBytes("LEVEL");

    private static OutlineCache NewCache(int width = 512, int height = 256)
    {
        var cache = new OutlineCache();
        // The area starts at y 256 rather than 0, so a place that forgot the offset would show up
        // in the position checks.
        cache.SetArea(0, 256, width, height);
        return cache;
    }

    /// <summary>Draws the runs once in each of frames <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static OutlineCache.Entry? DrawFrames(OutlineCache cache, int from, int to, byte[] text, OutlineCache.Look look)
    {
        OutlineCache.Entry? e = null;
        for (int f = from; f <= to; f++)
        {
            cache.BeginFrame(f);
            e = cache.Note(text, look);
        }
        return e;
    }

    [Fact]
    public void A_run_is_taken_only_after_enough_frames_alike_in_a_row()
    {
        var cache = NewCache();
        for (int f = 1; f <= OutlineCache.StableFrames; f++)
        {
            cache.BeginFrame(f);
            var e = cache.Note(LevelText, Level)!;
            // Frames before the last one must say no, and the frame that completes the count must
            // say yes.
            Assert.Equal(f == OutlineCache.StableFrames, e.WantsTaking(f));
            // Asked about a later frame it was not drawn in, it does not want taking.
            Assert.False(e.WantsTaking(f + 1));
        }
    }

    [Fact]
    public void A_frame_without_the_run_starts_the_count_again()
    {
        var cache = NewCache();
        var e = DrawFrames(cache, 1, OutlineCache.StableFrames - 1, LevelText, Level)!;
        // Frame StableFrames skipped, then drawn again.
        var again = DrawFrames(cache, OutlineCache.StableFrames + 1, OutlineCache.StableFrames + 1, LevelText, Level)!;
        // A gap keeps the entry but not its count, so the same object comes back and must earn its
        // frames again.
        Assert.Same(e, again);
        Assert.False(again.WantsTaking(OutlineCache.StableFrames + 1));
        // With the frame drawn just above, this makes StableFrames frames in a row, ending at 2 *
        // StableFrames.
        DrawFrames(cache, OutlineCache.StableFrames + 2, 2 * OutlineCache.StableFrames, LevelText, Level);
        Assert.True(again.WantsTaking(2 * OutlineCache.StableFrames));
    }

    // Each case: what changes, the text and the look then drawn.
    private static readonly Dictionary<string, (string Text, OutlineCache.Look Look)> ChangeTable = new()
    {
        ["text"] = ("LEVEl", Level),
        ["longer text"] = ("LEVELS", Level),
        ["x"] = ("LEVEL", Level with { X = 40.001f }),
        ["y"] = ("LEVEL", Level with { Y = 29.5f }),
        ["size"] = ("LEVEL", Level with { Size = 28.25f }),
        ["spacing"] = ("LEVEL", Level with { Spacing = 0.5f }),
        ["width"] = ("LEVEL", Level with { Width = 2.5f }),
        ["colour"] = ("LEVEL", Level with { Color = 0xFF402011u }),
        ["outline alpha"] = ("LEVEL", Level with { Color = 0x80402010u }),
        ["ring"] = ("LEVEL", Level with { Ring16 = false }),
    };

    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_moves_a_pixel_is_another_run(string what)
    {
        var (text, look) = ChangeTable[what];
        var cache = NewCache();
        var kept = DrawFrames(cache, 1, OutlineCache.StableFrames, LevelText, Level)!;
        // Place reads the box size and the layer count, so they have to be set before it is
        // called.
        kept.BoxW = 40;
        kept.BoxH = 20;
        kept.Layers = 2;
        Assert.True(cache.Place(kept));
        cache.BeginFrame(OutlineCache.StableFrames + 1);
        var changed = cache.Note(Encoding.UTF8.GetBytes(text), look)!;
        // The changed run gets an entry of its own rather than overwriting the kept one, so
        // switching back costs no new taking.
        Assert.NotSame(kept, changed);
        Assert.False(changed.Ready, what);
        Assert.False(changed.WantsTaking(OutlineCache.StableFrames + 1), what);
        // The kept one is still there for when the run comes back.
        Assert.Same(kept, cache.Note(LevelText, Level));
        Assert.True(kept.Ready);
    }

    /// <summary>
    /// Steps lie on both sides of the tolerance and in both directions. At 40, neighbouring floats
    /// are about 0.000004 apart, so the 0.00001 step survives rounding and really is a different x.
    /// </summary>
    public static TheoryData<string, float, float, bool> DriftCases => new()
    {
        // what moves, by how much, with what tolerance, still the same run
        { "x", 0.001f, 0.002f, true },
        { "y", -0.0015f, 0.002f, true },
        { "size", 0.0015f, 0.002f, true },
        { "width", 0.0015f, 0.002f, true },
        { "x", 0.003f, 0.002f, false },
        { "y", 0.01f, 0.002f, false },
        { "size", -0.0025f, 0.002f, false },
        { "width", 0.003f, 0.002f, false },
        // Without a tolerance the smallest step is another run.
        { "x", 0.00001f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(DriftCases))]
    public void A_run_drifting_within_the_tolerance_keeps_its_entry(string what, float by, float tolerance, bool same)
    {
        var cache = NewCache();
        var first = DrawFrames(cache, 1, 3, LevelText, Level)!;
        var moved = what switch
        {
            "x" => Level with { X = Level.X + by },
            "y" => Level with { Y = Level.Y + by },
            "size" => Level with { Size = Level.Size + by },
            _ => Level with { Width = Level.Width + by },
        };
        cache.BeginFrame(4);
        var e = cache.Note(LevelText, moved, tolerance)!;
        // A joined run keeps its first frame and its first look. If the look followed each small
        // step, a slow drift could travel any distance without becoming another run.
        Assert.Equal(same, ReferenceEquals(first, e));
        // Still counting from frame 1, and still where it was first seen.
        if (same) Assert.Equal((1, Level), (e.Since, e.Look));
    }

    [Fact]
    public void Drift_never_joins_runs_of_another_colour_ring_or_text()
    {
        var cache = NewCache();
        var first = DrawFrames(cache, 1, 1, LevelText, Level)!;
        cache.BeginFrame(2);
        // The tolerance of 1 is far wider than needed on purpose: colours one unit apart still
        // must not join, since only position and sizes may be compared loosely.
        Assert.NotSame(first, cache.Note(LevelText, Level with { Color = 0xFF402011u }, 1f));
        Assert.NotSame(first, cache.Note(LevelText, Level with { Ring16 = false }, 1f));
        Assert.NotSame(first, cache.Note(Encoding.UTF8.GetBytes("LEVEX"), Level, 1f));
        Assert.Same(first, cache.Note(LevelText, Level with { X = Level.X + 0.5f }, 1f));
    }

    [Fact]
    public void Kept_runs_never_overlap_and_stay_inside_the_area()
    {
        var cache = NewCache(300, 100);
        var placed = new List<OutlineCache.Entry>();
        for (int i = 0; i < 40; i++)
        {
            // The frame number stays at 1, so no earlier run goes idle and gives its place up
            // while the area fills.
            cache.BeginFrame(1);
            var e = cache.Note(Encoding.UTF8.GetBytes("run " + i), Level)!;
            e.BoxW = 20 + 7 * (i % 5);
            e.BoxH = 10 + 9 * (i % 3);
            e.Layers = 1 + i % 2;
            if (cache.Place(e)) placed.Add(e);
            else Assert.True(e.Refused);
        }
        // Some must fit and some must not. The first thirty runs alone would cover 29070 of the
        // 30000 pixels without any gaps, so all forty cannot fit and the refusal is reached too.
        Assert.InRange(placed.Count, 5, 39);
        foreach (var a in placed)
        {
            // A run's layers lie side by side, so its width is the layer count times box plus gap,
            // while its height holds one box and one gap.
            Assert.InRange(a.AtlasX, 0, 300 - a.Layers * (a.BoxW + OutlineCache.Gap));
            Assert.InRange(a.AtlasY, 256, 256 + 100 - (a.BoxH + OutlineCache.Gap));
            foreach (var b in placed)
            {
                if (ReferenceEquals(a, b)) continue;
                // Two rectangles are apart when one ends before the other begins on either axis.
                // The gap counts as part of each, so neighbours may touch only gap to box.
                bool apart = a.AtlasX + a.Layers * (a.BoxW + OutlineCache.Gap) <= b.AtlasX || b.AtlasX + b.Layers * (b.BoxW + OutlineCache.Gap) <= a.AtlasX
                    || a.AtlasY + a.BoxH + OutlineCache.Gap <= b.AtlasY || b.AtlasY + b.BoxH + OutlineCache.Gap <= a.AtlasY;
                Assert.True(apart);
            }
        }
    }

    [Fact]
    public void A_run_left_undrawn_gives_its_place_to_a_new_one()
    {
        // Room for exactly one run of this size.
        var cache = NewCache(60, 30);
        var first = DrawFrames(cache, 1, 1, LevelText, Level)!;
        first.BoxW = 50;
        first.BoxH = 20;
        first.Layers = 1;
        Assert.True(cache.Place(first));

        var other = Encoding.UTF8.GetBytes("32");
        var second = DrawFrames(cache, 2, 2, other, Level)!;
        second.BoxW = 50;
        second.BoxH = 20;
        second.Layers = 1;
        // The first run was drawn just one frame ago, so its place is not free yet and the
        // newcomer is refused rather than pushing it out.
        Assert.False(cache.Place(second));
        Assert.True(second.Refused);

        // The first is not drawn again: after the idle frames it is gone and its shelf is free.
        int later = 3 + OutlineCache.IdleFrames;
        // Drawing a third run moves the frames on while the first, last seen in frame 1, passes
        // its idle limit.
        var third = DrawFrames(cache, 3, later, Encoding.UTF8.GetBytes("100"), Level)!;
        Assert.False(first.Live);
        third.BoxW = 50;
        third.BoxH = 20;
        third.Layers = 1;
        Assert.True(cache.Place(third));
        // The freed place is used again from the area's own corner, which shows that the room came
        // back whole.
        Assert.Equal((0, 256), (third.AtlasX, third.AtlasY));
    }

    [Fact]
    public void Clearing_forgets_every_kept_run()
    {
        var cache = NewCache();
        var e = DrawFrames(cache, 1, OutlineCache.StableFrames, LevelText, Level)!;
        e.BoxW = 30;
        e.BoxH = 20;
        e.Layers = 1;
        Assert.True(cache.Place(e));
        cache.Clear();
        cache.BeginFrame(OutlineCache.StableFrames + 1);
        var after = cache.Note(LevelText, Level)!;
        Assert.False(after.Ready);
        // The run was drawn in the frame just before, but clearing dropped its count, so this is
        // its first frame again.
        Assert.False(after.WantsTaking(OutlineCache.StableFrames + 1));
    }

    [Fact]
    public void With_every_slot_drawn_this_frame_a_new_run_is_not_kept_until_one_frees()
    {
        var cache = NewCache();
        cache.BeginFrame(1);
        // Each text makes a separate run, and all are drawn in frame 1, so none of the slots may
        // be taken from its holder.
        for (int i = 0; i < OutlineCache.Capacity; i++) Assert.NotNull(cache.Note(Encoding.UTF8.GetBytes("r" + i), Level));
        Assert.Null(cache.Note(LevelText, Level));
        // Next frame only the first run is drawn again; the newcomer takes an older slot.
        cache.BeginFrame(2);
        // Drawn before the newcomer so that its slot counts as in use this frame; the newcomer
        // then has to take one last drawn in frame 1.
        var r0 = cache.Note(Encoding.UTF8.GetBytes("r0"), Level)!;
        var newcomer = cache.Note(LevelText, Level);
        Assert.NotNull(newcomer);
        Assert.NotSame(r0, newcomer);
        Assert.True(r0.Live);
    }

    /// <summary>
    /// Each box is four numbers: left, top, right, bottom. A box gets the lowest layer where it
    /// overlaps nothing placed earlier: spans 0-12, 10-22 and 20-32 give 0, 1, 0, because the third
    /// clears the first. Null means the boxes need more layers than are allowed.
    /// </summary>
    public static TheoryData<int[], byte[]?> LayerCases => new()
    {
        // Apart: one layer.
        { new[] { 0, 0, 10, 10, 20, 0, 30, 10 }, new byte[] { 0, 0 } },
        // Touching edges do not overlap.
        { new[] { 0, 0, 10, 10, 10, 0, 20, 10 }, new byte[] { 0, 0 } },
        // Neighbours overlapping: alternate layers, the third back in the first.
        { new[] { 0, 0, 12, 10, 10, 0, 22, 10, 20, 0, 32, 10 }, new byte[] { 0, 1, 0 } },
        // A narrow glyph between two wide outlines: the third overlaps both before it.
        { new[] { 0, 0, 14, 10, 8, 0, 12, 10, 10, 0, 24, 10 }, new byte[] { 0, 1, 2 } },
        // Five on one spot: more layers than kept.
        { new[] { 0, 0, 9, 9, 1, 1, 9, 9, 2, 2, 9, 9, 3, 3, 9, 9, 4, 4, 9, 9 }, null },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Overlapping_quads_go_to_different_layers(int[] boxes, byte[]? expected)
    {
        var layerOf = new byte[boxes.Length / 4];
        bool ok = OutlineCache.AssignLayers(boxes, layerOf, out int layers);
        Assert.Equal(expected != null, ok);
        // After a refusal the layer array and the count are not looked at.
        if (expected == null) return;
        Assert.Equal(expected, layerOf);
        Assert.Equal(expected.Max() + 1, layers);
    }
}
