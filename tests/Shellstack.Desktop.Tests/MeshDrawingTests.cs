using System.Numerics;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Stack;
using EColor = Shellstack.Engine.Color;

namespace Shellstack.Desktop.Tests;

/// <summary>What the mesh path prepares for the card: welded vertices, per-copy data, lighter stand-ins.</summary>
public sealed class MeshDrawingTests
{
    [Fact]
    public void Welding_a_shell_keeps_every_corner_of_every_triangle()
    {
        var mesh = ShellMeshFactory.Get(ShellShapes.Cube).MeshWithBlend;
        // The map goes from a welded vertex to the source vertex it was kept from, and the new
        // indices point into the map. Reading a corner back therefore takes two steps: indices[k],
        // then map.
        MeshCache.Weld(mesh, mesh.Normals, mesh.Colors, mesh.Uvs, out var map, out var indices);
        Assert.NotNull(map);
        // At least a quarter of the vertices must merge, otherwise a weld that did nothing would
        // pass the corner checks below.
        Assert.True(map!.Length < mesh.Vertices.Length * 3 / 4, $"only {mesh.Vertices.Length - map.Length} of {mesh.Vertices.Length} vertices merged");
        // Welding renumbers corners but drops no triangle, so corner k of the old list is still
        // corner k of the new one.
        Assert.Equal(mesh.Indices.Length, indices.Length);
        var open = mesh.BlendShapes[0].Deltas;
        for (int k = 0; k < indices.Length; k++)
        {
            int source = mesh.Indices[k], kept = map[indices[k]];
            Assert.Equal(mesh.Vertices[source], mesh.Vertices[kept]);
            Assert.Equal(mesh.Normals[source], mesh.Normals[kept]);
            // The band's cut: the two ends share a place but open apart.
            Assert.Equal(open[source], open[kept]);
        }
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.5f, false)]
    public void Welding_merges_only_vertices_alike_in_their_blend_offsets(float offsetA, float offsetB, bool merged)
    {
        // Six vertices in two triangles. Positions repeat at 0 and 3 and at 2 and 4, while normals
        // and colours are alike throughout, so only the blend offsets can keep a pair apart.
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.Zero, Vector3.UnitY, -Vector3.UnitX },
            Normals = Enumerable.Repeat(Vector3.UnitZ, 6).ToArray(),
            Colors = Enumerable.Repeat(EColor.White, 6).ToArray(),
            Indices = new[] { 0, 1, 2, 3, 4, 5 },
        };
        mesh.BlendShapes.Add(new BlendShape("Open", new[] { new Vector3(offsetA, 0, 0), Vector3.Zero, Vector3.Zero, new Vector3(offsetB, 0, 0), Vector3.Zero, Vector3.Zero }));
        MeshCache.Weld(mesh, mesh.Normals, mesh.Colors, null, out var map, out var indices);
        // Vertices 2 and 4 always agree; 0 and 3 only when their offsets do.
        Assert.Equal(merged ? 4 : 5, map!.Length);
        // With equal offsets both pairs merge and 6 vertices become 4. With 0 against 0.5 only the
        // pair 2 and 4 merges, which leaves 5.
        Assert.Equal(indices[2], indices[4]);
        Assert.Equal(merged, indices[0] == indices[3]);
    }

    /// <summary>
    /// The uneven scale and the mirror matter for normals: under a plain rotation or an even scale,
    /// turning them by the model matrix itself would give the same direction and hide a mistake.
    /// </summary>
    public static TheoryData<Matrix4x4> Placements => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(4f, -2f, 9f),
        // The mirror into the library's frame.
        Matrix4x4.CreateFromYawPitchRoll(0.2f, 0.4f, 0f) * Matrix4x4.CreateTranslation(1f, 2f, 3f) * Matrix4x4.CreateScale(-1f, 1f, 1f),
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_places_points_and_turns_normals_as_its_matrix_does(Matrix4x4 model)
    {
        var instancer = new MeshInstancer();
        instancer.Begin();
        // Add returns the index under which Instance later finds this copy's floats.
        int index = instancer.Add(model, new Vector4(0.1f, 0.2f, 0.3f, 0.4f), 0.75f, 0.3f);
        var d = instancer.Instance(index);
        Assert.True(Matrix4x4.Invert(model, out var inverse));
        foreach (var p in new[] { Vector3.Zero, new Vector3(1f, -2f, 0.5f), new Vector3(-3f, 0.25f, 7f) })
        {
            var expected = Vector3.Transform(p, model);
            // Floats 0 to 11 are three rows of four, one per output axis, with the translation as
            // each row's fourth float.
            var placed = new Vector3(Dot(d, 0, p, 1f), Dot(d, 4, p, 1f), Dot(d, 8, p, 1f));
            Assert.True(Vector3.Distance(expected, placed) < 1e-4f, $"{p} placed at {placed}, not {expected}");
            var n = Vector3.Normalize(p + Vector3.One);
            // The normal's rows start at 12, 16 and 20 and use three floats each. The result is
            // normalised before comparing, so only its direction has to agree.
            var turned = Vector3.Normalize(new Vector3(Dot(d, 12, n, 0f), Dot(d, 16, n, 0f), Dot(d, 20, n, 0f)));
            // A normal stays at right angles to a scaled surface only when turned by the inverse
            // transpose, so that is the reference here.
            var expectedNormal = Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse)));
            Assert.True(Vector3.Distance(expectedNormal, turned) < 1e-4f, $"normal {n} turned to {turned}, not {expectedNormal}");
        }
        // The fourth floats of the normal rows are spare room: 15 and 19 carry the two single
        // values given to Add, 23 stays 0, and 24 to 27 hold the vector.
        Assert.Equal(0.75f, d[15]);
        Assert.Equal(0.3f, d[19]);
        Assert.Equal(0f, d[23]);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, d[24..28].ToArray());
    }

    /// <summary>
    /// Equality here means equal bits, not equal numbers: 3.0000002 is the next float after 3, and
    /// 0 and -0 differ although == calls them equal. NaN equals itself, where == would report a
    /// change each time.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> HeldValues => new()
    {
        { new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), true },
        { new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3.0000002f), false },
        // A sign the shader could see through a division.
        { new Vector3(0f, 1f, 1f), new Vector3(-0f, 1f, 1f), false },
        { new Vector3(float.NaN, 0f, 0f), new Vector3(float.NaN, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(HeldValues))]
    public void A_scene_value_is_sent_to_a_program_again_only_when_a_bit_of_it_changed(Vector3 held, Vector3 next, bool same)
    {
        Assert.Equal(same, LightingShader.Same(held, next));
        var m = Matrix4x4.CreateLookAt(held, Vector3.Zero, Vector3.UnitY);
        var n = Matrix4x4.CreateLookAt(held, Vector3.Zero, Vector3.UnitY);
        Assert.True(LightingShader.Same(m, n));
        // Flips the lowest bit of one matrix element, the smallest change a float can have.
        n.M43 = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(n.M43) ^ 1);
        Assert.False(LightingShader.Same(m, n));
    }

    // Copies as the sort leaves them: mesh, pattern, unlit, glow, distance.
    public static TheoryData<string, string, string> Runs => new()
    {
        // Glows apart: one draw where the copies carry them, one per glow where the surface does.
        { "a0-0.0 a0-0.2 a0-0.2 a0-0.3", "4", "1 2 1" },
        { "a0-0.0 a1-0.0 a1u0.0 b1u0.0", "1 1 1 1", "1 1 1 1" },
        { "a0-0.1 a0-0.2 b0-0.2 b0-0.2 b2-0.2", "2 2 1", "1 1 2 1" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void One_draw_takes_the_copies_of_one_mesh_and_surface_and_their_glows_where_they_carry_them(string copies, string perCopy, string perSurface)
    {
        var meshes = new Dictionary<char, GpuMesh>();
        // In "a1u0.2" the letter picks the mesh, the digit the pattern, 'u' means unlit and the
        // rest is the glow. Copies with the same letter share one GpuMesh, since a run needs the
        // same mesh. Distance falls with position, so equal copies start far to near.
        var items = copies.Split(' ').Select((c, i) => new SceneRenderer.DrawItem
        {
            Mesh = meshes.TryGetValue(c[0], out var m) ? m : meshes[c[0]] = new GpuMesh(),
            Pattern = c[1] - '0',
            Unlit = c[2] == 'u',
            Emission = float.Parse(c[3..], System.Globalization.CultureInfo.InvariantCulture),
            Distance = 10f - i,
        }).ToArray();
        // Taken before the sort, which reorders the items in place.
        var order = items.Select(it => (it.Mesh.Id, it.Pattern, it.Unlit, it.Emission)).ToArray();
        items.AsSpan().Sort(SceneRenderer.ByBatchNearToFar);
        // The sort keeps each glow together, in the order the cases spell.
        Assert.Equal(order.OrderBy(o => o.Id).ThenBy(o => o.Pattern).ThenBy(o => o.Unlit).ThenBy(o => o.Emission),
            items.Select(it => (it.Mesh.Id, it.Pattern, it.Unlit, it.Emission)));
        // In the last case pattern and mesh changes cut the five copies into 2, 2 and 1. When the
        // surface holds the glow, the first two split as well because 0.1 and 0.2 differ, giving 1
        // 1 2 1.
        Assert.Equal(perCopy, RunLengths(items, emissionPerCopy: true));
        Assert.Equal(perSurface, RunLengths(items, emissionPerCopy: false));
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(300, 2)]
    [InlineData(700, 3)]
    public void Sorting_through_the_keys_puts_every_copy_where_sorting_the_copies_did_ties_included(int count, int seed)
    {
        // A fixed seed keeps each case the same from run to run.
        var random = new Random(seed);
        var meshes = new[] { new GpuMesh(), new GpuMesh(), new GpuMesh() };
        var items = new SceneRenderer.DrawItem[count];
        for (int i = 0; i < count; i++)
            items[i] = new SceneRenderer.DrawItem
            {
                Mesh = meshes[random.Next(meshes.Length)],
                Pattern = random.Next(2),
                Unlit = random.Next(4) == 0,
                Emission = random.Next(3) * 0.1f,
                // Few distances, so many copies tie on every key.
                Distance = random.Next(8),
                Model = Matrix4x4.CreateTranslation(i, 0f, 0f),
            };
        // The reference needs its own copy, because SortByBatch empties the array it is given.
        var expected = (SceneRenderer.DrawItem[])items.Clone();
        expected.AsSpan().Sort(SceneRenderer.ByBatchNearToFar);
        // Both scratch arrays start empty, so the sort has to grow them to the count itself.
        var spare = Array.Empty<SceneRenderer.DrawItem>();
        var keys = Array.Empty<SceneRenderer.SortKey>();
        var sorted = items;
        // The arrays are passed by ref and change roles: the sorted copies come back in the first
        // and the given array comes back as the spare. A caller must go on with the variables, not
        // with an old reference.
        SceneRenderer.SortByBatch(ref sorted, count, ref spare, ref keys);
        // M41 holds the copy's starting position, so it tells tied copies apart and shows that
        // even their order matches the direct sort.
        Assert.Equal(expected.Select(it => it.Model.M41), sorted.Take(count).Select(it => it.Model.M41));
        // The list it was given is left holding no meshes.
        Assert.All(spare.Take(count), it => Assert.Null(it.Mesh));
    }

    /// <summary>
    /// Walks the sorted items run by run. RunEnd gives the index just past the run, so its distance
    /// from the start is the length and it is also the next start. It has to lie beyond i, or the
    /// loop would not advance.
    /// </summary>
    private static string RunLengths(SceneRenderer.DrawItem[] items, bool emissionPerCopy)
    {
        var lengths = new List<int>();
        for (int i = 0; i < items.Length;)
        {
            int end = SceneRenderer.RunEnd(items, i, emissionPerCopy);
            lengths.Add(end - i);
            i = end;
        }
        return string.Join(' ', lengths);
    }

    // The shader's dot of a row with (v, w); the row's fourth float is w's coefficient only for placements.
    private static float Dot(ReadOnlySpan<float> d, int at, Vector3 v, float w) =>
        d[at] * v.X + d[at + 1] * v.Y + d[at + 2] * v.Z + (w == 0f ? 0f : d[at + 3] * w);

    [Fact]
    public void Every_shell_has_a_lighter_stand_in_of_the_same_size_that_opens_the_same_way()
    {
        foreach (var shape in Enum.GetValues<ShellShapes>())
        {
            var set = ShellMeshFactory.Get(shape);
            foreach (var mesh in new[] { set.MeshWithBlend, set.Hatch })
            {
                var coarse = mesh.Coarse;
                Assert.NotNull(coarse);
                Assert.True(coarse!.Indices.Length < mesh.Indices.Length, $"{mesh.Name}: the stand-in is not lighter");
                Assert.Equal(mesh.BlendShapes.Select(b => b.Name), coarse.BlendShapes.Select(b => b.Name));
                // Deltas are matched to vertices by position, so the lighter mesh needs arrays of
                // its own shorter length.
                foreach (var b in coarse.BlendShapes) Assert.Equal(coarse.Vertices.Length, b.Deltas.Length);
                // Bounds are worked out afresh on both meshes so that the comparison rests on the
                // vertices and not on values stored earlier.
                mesh.RecalculateBounds();
                coarse.RecalculateBounds();
                Assert.True(Vector3.Distance(mesh.BoundsMin, coarse.BoundsMin) < 1e-3f && Vector3.Distance(mesh.BoundsMax, coarse.BoundsMax) < 1e-3f,
                    $"{mesh.Name}: stand-in spans {coarse.BoundsMin}..{coarse.BoundsMax}, not {mesh.BoundsMin}..{mesh.BoundsMax}");
            }
        }
    }
}
