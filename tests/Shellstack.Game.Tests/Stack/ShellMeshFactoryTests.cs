/*
 * Checks the shell and hatch meshes that ShellMeshFactory builds for each ShellShapes value. The
 * 2D outline is the yardstick: tests project mesh vertices onto x-y and compare them with the
 * outline through Inside and DistanceToBoundary, which tells outer wall, inner wall and hatch
 * apart. The outline itself is checked separately for its order, symmetry and the features of each
 * shape. The geometry helpers at the end treat a polygon as closed, joining its last point to the
 * first, and work in plain floats, so comparisons carry small tolerances.
 */
using System.Numerics;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Stack;

public sealed class ShellMeshFactoryTests
{
    /// <summary>
    /// Taken from the factory, so the expected sizes follow its defaults when those change.
    /// </summary>
    private const float Thickness = ShellMeshFactory.DefaultThickness;
    private const float Depth = ShellMeshFactory.DefaultDepth;

    /// <summary>
    /// Reads the enum at run time, so a newly added shape enters these theories by itself.
    /// </summary>
    public static TheoryData<ShellShapes> AllShapes()
    {
        var data = new TheoryData<ShellShapes>();
        foreach (var shape in Enum.GetValues<ShellShapes>()) data.Add(shape);
        return data;
    }

    /// <summary>
    /// Pairs each shape with the point count used for meshes and with a coarse 16, so the outline
    /// rules are checked at both.
    /// </summary>
    public static TheoryData<ShellShapes, int> ShapesAndPointCounts()
    {
        var data = new TheoryData<ShellShapes, int>();
        foreach (var shape in Enum.GetValues<ShellShapes>())
        {
            data.Add(shape, ShellMeshFactory.MeshOutlinePoints);
            data.Add(shape, 16);
        }
        return data;
    }

    /// <summary>
    /// Uses the same point count as the meshes, which lets tests match vertices to outline points
    /// within 1e-5.
    /// </summary>
    private static Vector2[] MeshOutline(ShellShapes shape) => ShellMeshFactory.Outline(shape, ShellMeshFactory.MeshOutlinePoints);

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Meshes_are_well_formed(ShellShapes shape)
    {
        var set = ShellMeshFactory.Get(shape);
        Assert.Equal(shape, set.Shape);
        foreach (var mesh in new[] { set.MeshWithBlend, set.Hatch })
        {
            Assert.InRange(mesh.Vertices.Length, 3, 999);
            Assert.Equal(0, mesh.Indices.Length % 3);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Indices[t]];
                // The cross product's length is twice the triangle's area, so repeated or
                // collinear corners give about zero.
                var cross = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
                Assert.True(cross.Length() > 1e-7f, $"{mesh.Name}: triangle {t / 3} has no area");
            }
        }

        var blend = Assert.Single(set.MeshWithBlend.BlendShapes);
        Assert.Equal("Open", blend.Name);
        Assert.Equal(set.MeshWithBlend.Vertices.Length, blend.Deltas.Length);
        Assert.Empty(set.Hatch.BlendShapes);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Meshes_are_built_once_and_shared(ShellShapes shape)
    {
        // Get must hand back the same set on a second call, while two shapes must not share a
        // mesh.
        var first = ShellMeshFactory.Get(shape);
        Assert.Same(first, ShellMeshFactory.Get(shape));
        foreach (var other in Enum.GetValues<ShellShapes>())
            if (other != shape) Assert.NotSame(first.MeshWithBlend, ShellMeshFactory.Get(other).MeshWithBlend);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Closed_shell_is_the_outline_as_a_band_of_the_given_thickness_and_depth(ShellShapes shape)
    {
        var mesh = ShellMeshFactory.Get(shape).MeshWithBlend;
        var outline = MeshOutline(shape);

        Assert.InRange(mesh.BoundsMin.X, -0.5001f, -0.3f);
        Assert.InRange(mesh.BoundsMax.X, 0.3f, 0.5001f);
        Assert.InRange(mesh.BoundsMin.Y, -0.5001f, -0.3f);
        Assert.InRange(mesh.BoundsMax.Y, 0.3f, 0.5001f);
        // Only the longer side has to fill the unit square; the other may be shorter, as with the
        // diamond.
        var size = mesh.BoundsMax - mesh.BoundsMin;
        Assert.True(MathF.Max(size.X, size.Y) > 0.99f, $"{shape} spans {size}, not the unit square");
        Assert.Equal(-Depth / 2, mesh.BoundsMin.Z, 5);
        Assert.Equal(Depth / 2, mesh.BoundsMax.Z, 5);

        // Every outline point is on both rims of the outer wall.
        foreach (var p in outline)
            foreach (float z in new[] { -Depth / 2, Depth / 2 })
                Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, new Vector3(p, z)) < 1e-5f);

        // Everything else is the inner wall, one thickness inside (a little more in concave notches).
        int inner = 0;
        // Vertices are sorted by distance to the outline: below 1e-5 they lie on the outer wall
        // and are skipped, the rest must sit inside at wall depth.
        foreach (var v in mesh.Vertices)
        {
            var p = new Vector2(v.X, v.Y);
            float d = DistanceToBoundary(p, outline);
            if (d < 1e-5f) continue;
            inner++;
            Assert.True(Inside(p, outline), $"{shape}: vertex {v} outside the outline");
            Assert.InRange(d, Thickness - 2e-4f, 2f * Thickness);
        }
        // Without a minimum count the loop would also pass on a mesh that had no inner wall at
        // all.
        Assert.True(inner > mesh.Vertices.Length / 3, $"{shape}: only {inner} inner-wall vertices");
    }

    [Theory]
    [InlineData(ShellShapes.Cylinder, 0.03f, 0.8f)]
    [InlineData(ShellShapes.Star, 0.005f, 0.2f)]
    public void Wall_thickness_and_depth_follow_the_parameters(ShellShapes shape, float thickness, float depth)
    {
        var set = ShellMeshFactory.Create(shape, thickness, depth);
        var outline = MeshOutline(shape);
        Assert.Equal(depth, set.MeshWithBlend.BoundsMax.Z - set.MeshWithBlend.BoundsMin.Z, 5);
        // The vertex farthest from the outline is on the inner wall, so its distance measures the
        // thickness. For 0.03 it must fall between 0.0298 and 0.06.
        float deepest = set.MeshWithBlend.Vertices.Max(v => DistanceToBoundary(new Vector2(v.X, v.Y), outline));
        Assert.InRange(deepest, thickness - 2e-4f, 2f * thickness);
        float hatchEdge = set.Hatch.Vertices.Min(v => DistanceToBoundary(new Vector2(v.X, v.Y), outline));
        Assert.True(hatchEdge > thickness, $"hatch edge {hatchEdge} inside a wall {thickness} thick");
        // Create builds a separate set and must not return the shared one from Get, whose sizes
        // are the defaults.
        Assert.NotSame(ShellMeshFactory.Get(shape), set);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Wall_normals_face_away_from_the_band(ShellShapes shape)
    {
        var mesh = ShellMeshFactory.Get(shape).MeshWithBlend;
        var outline = MeshOutline(shape);
        int outer = 0, inner = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var c3 = Vector3.Zero;
            var n3 = Vector3.Zero;
            // Averages the corners into a centre and sums their normals; the sum's direction is
            // enough to classify the triangle.
            for (int k = 0; k < 3; k++)
            {
                c3 += mesh.Vertices[mesh.Indices[t + k]] / 3f;
                n3 += mesh.Normals[mesh.Indices[t + k]];
            }
            if (MathF.Abs(Vector3.Normalize(n3).Z) > 0.5f)
            {
                // Rims sit at the ends of the band and face out along z.
                Assert.Equal(Depth / 2, MathF.Abs(c3.Z), 4);
                Assert.True(n3.Z * c3.Z > 0f, $"{shape}: rim triangle {t / 3} faces into the band");
                continue;
            }
            var c = new Vector2(c3.X, c3.Y);
            // A short probe step along the normal; where the probe lands shows which way the
            // triangle faces.
            var step = Vector2.Normalize(new Vector2(n3.X, n3.Y)) * 0.002f;
            float d = DistanceToBoundary(c, outline);
            float nearest = float.MaxValue, farthest = 0f;
            for (int k = 0; k < 3; k++)
            {
                var v = mesh.Vertices[mesh.Indices[t + k]];
                float dv = DistanceToBoundary(new Vector2(v.X, v.Y), outline);
                nearest = MathF.Min(nearest, dv);
                farthest = MathF.Max(farthest, dv);
            }
            // All three corners on the outline means outer wall, and the probe must leave the
            // shape. All three at wall depth means inner wall, and the probe must get farther from
            // the outline. A triangle with corners on both walls falls in neither group.
            if (farthest < 1e-5f)
            {
                outer++;
                Assert.False(Inside(c + step, outline), $"{shape}: outer wall triangle {t / 3} faces inwards");
            }
            else if (nearest > Thickness - 2e-4f)
            {
                inner++;
                Assert.True(DistanceToBoundary(c + step, outline) > d, $"{shape}: inner wall triangle {t / 3} faces into the wall");
            }
        }
        // A wall needs a quad, thus two triangles, per outline edge, and a closed outline has as
        // many edges as points.
        Assert.True(outer >= 2 * outline.Length && inner >= 2 * outline.Length, $"{shape}: {outer} outer, {inner} inner wall triangles");
    }

    [Theory]
    [MemberData(nameof(ShapesAndPointCounts))]
    public void Outline_reads_as_its_name(ShellShapes shape, int points)
    {
        var p = ShellMeshFactory.Outline(shape, points);
        int n = p.Length;
        Assert.Equal(points, n);
        Assert.All(p, q => Assert.True(MathF.Abs(q.X) <= 0.5001f && MathF.Abs(q.Y) <= 0.5001f, $"{q} outside the unit square"));
        // Point 0 is the top centre and point n / 2 the bottom centre, both exactly on the mirror
        // axis. Other tests index the outline by this rule.
        Assert.Equal(0f, p[0].X);
        Assert.Equal(0f, p[n / 2].X);
        Assert.True(p[0].Y > p[n / 2].Y, "point 0 is the top centre");
        // Point k mirrors point n - k across x = 0; with 16 points, point 4 pairs with point 12.
        for (int k = 1; k < n; k++)
        {
            Assert.Equal(-p[k].X, p[n - k].X, 5);
            Assert.Equal(p[k].Y, p[n - k].Y, 5);
        }
        Assert.True(SignedArea(p) < 0f, "outline runs clockwise seen from behind");
        Assert.True(p[1].X > 0f, "outline leaves the top towards +x");
        AssertSimple(p);

        // A corner is a turn of more than 30 degrees. A circle of 16 points turns 360 / 16 = 22.5
        // degrees at each, so it has none even at the coarse count.
        var corners = Enumerable.Range(0, n).Where(k => MathF.Abs(Turn(p, k)) > 30f).ToArray();
        var centroid = Centroid(p);
        var radius = p.Select(q => Vector2.Distance(q, centroid)).ToArray();
        // Peaks are the points that stick out farthest from the centroid, such as the tips of a
        // star. A shape without a case below gets only the shared checks above.
        var peaks = LocalMaxima(radius);
        float width = p.Max(q => q.X) - p.Min(q => q.X);
        float height = p.Max(q => q.Y) - p.Min(q => q.Y);

        switch (shape)
        {
            case ShellShapes.Cube:
                Assert.Equal(1f, width, 3);
                Assert.Equal(1f, height, 3);
                // The peaks are the four corners, which lie on the diagonals where |x| equals |y|.
                Assert.Equal(4, peaks.Length);
                Assert.All(peaks, k => Assert.Equal(MathF.Abs(p[k].X), MathF.Abs(p[k].Y), 3));
                // Every point hugs the square's edges; only the slightly rounded corners come in.
                Assert.All(p, q => Assert.InRange(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)), 0.47f, 0.5001f));
                break;

            case ShellShapes.Heart:
            {
                float top = p.Max(q => q.Y);
                Assert.True(p[0].Y < top - 0.08f, "dip at the top centre, below the lobes");
                Assert.True(Turn(p, 0) < -30f, "the dip is a notch pointing into the heart");
                Assert.Equal(p.Min(q => q.Y), p[n / 2].Y);
                Assert.True(Turn(p, n / 2) > 60f, "sharp point at the bottom");
                // Here the maxima are taken over height and not over radius, which finds the tops
                // of the two lobes.
                var lobes = LocalMaxima(p.Select(q => q.Y).ToArray());
                Assert.Equal(2, lobes.Length);
                Assert.True(p[lobes[0]].X * p[lobes[1]].X < 0f, "one lobe either side");
                Assert.All(lobes, k => Assert.InRange(MathF.Abs(p[k].X), 0.15f, 0.35f));
                break;
            }

            case ShellShapes.Star:
            {
                Assert.Equal(5, peaks.Length);
                // Negating the radius turns minima into maxima, so this counts the five notches
                // between the tips.
                Assert.Equal(5, LocalMaxima(radius.Select(r => -r).ToArray()).Length);
                Assert.Equal(0, peaks[0]);
                float tip = radius[peaks[0]];
                Assert.All(peaks, k => Assert.Equal(tip, radius[k], 3));
                for (int i = 0; i < 5; i++)
                {
                    var a = p[peaks[i]] - centroid;
                    var b = p[peaks[(i + 1) % 5]] - centroid;
                    // Neighbouring tips are 360 / 5 = 72 degrees apart around the centroid,
                    // compared after rounding to whole degrees. The modulo pairs the last tip with
                    // the first.
                    Assert.Equal(72f, MathF.Acos(Vector2.Dot(a, b) / (a.Length() * b.Length())) * 180f / MathF.PI, 0);
                }
                // Five tips and five notches; both turn sharply, in opposite directions, hence the
                // absolute value when corners are collected.
                Assert.Equal(10, corners.Length);
                break;
            }

            case ShellShapes.Triangle:
            {
                Assert.Equal(3, corners.Length);
                Assert.Equal(0, corners[0]);
                // Turn measures the change of direction, so an interior angle of 60 degrees shows
                // up as 180 - 60 = 120.
                Assert.All(corners, k => Assert.Equal(120f, Turn(p, k), 1));
                var a = p[corners[0]];
                var b = p[corners[1]];
                var c = p[corners[2]];
                Assert.Equal(Vector2.Distance(a, b), Vector2.Distance(b, c), 4);
                Assert.Equal(Vector2.Distance(b, c), Vector2.Distance(c, a), 4);
                Assert.Equal(b.Y, c.Y, 5);
                Assert.Equal(1f, width, 3);
                break;
            }

            case ShellShapes.Diamond:
            {
                Assert.Equal(4, corners.Length);
                // The corners sit at the quarters of the outline, for 16 points at 0, 4, 8 and 12.
                Assert.Equal(new[] { 0, n / 4, n / 2, 3 * n / 4 }, corners);
                Assert.Equal(1f, height, 3);
                Assert.InRange(width, 0.6f, 0.9f);
                Assert.Equal(0f, p[n / 4].Y, 4);
                float middle = 2f * MathF.Abs(p[n / 4].X);
                // With straight sides and height 1, the width at |y| = 0.35 is 0.3 of the middle
                // width, well under the half that is allowed.
                float nearEnds = 2f * p.Where(q => MathF.Abs(q.Y) > 0.35f).Max(q => MathF.Abs(q.X));
                Assert.True(middle > 2f * nearEnds, $"widest at the middle ({middle}), narrow at the ends ({nearEnds})");
                break;
            }

            case ShellShapes.Cylinder:
                Assert.All(p, q => Assert.Equal(0.5f, q.Length(), 4));
                Assert.Empty(corners);
                break;
        }
    }

    /// <summary>
    /// The smallest usable count depends on the shape: a star has ten corners, which eight points
    /// cannot hold. The error has to name the shape.
    /// </summary>
    [Theory]
    [InlineData(ShellShapes.Cube, 7)]
    [InlineData(ShellShapes.Cylinder, 2)]
    [InlineData(ShellShapes.Star, 8)]
    public void Outline_refuses_point_counts_it_cannot_draw(ShellShapes shape, int points)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ShellMeshFactory.Outline(shape, points));
        Assert.Contains(shape.ToString(), error.Message);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Open_blend_parts_the_top_and_leaves_the_bottom_on_the_ground(ShellShapes shape)
    {
        var mesh = ShellMeshFactory.Get(shape).MeshWithBlend;
        var outline = MeshOutline(shape);
        var closed = new Vector3[mesh.Vertices.Length];
        var open = new Vector3[mesh.Vertices.Length];
        // Weights are percentages: 0 must reproduce the stored vertices exactly and 100 applies
        // the full blend.
        mesh.ApplyBlendShapes(new[] { 0f }, closed);
        mesh.ApplyBlendShapes(new[] { 100f }, open);
        Assert.Equal(mesh.Vertices, closed);

        // A point inside the band at the top centre is covered when closed and in the gap when open.
        var probe = outline[0] - new Vector2(0f, Thickness / 2f);
        Assert.True(Covered(mesh.Indices, closed, probe), $"{shape}: closed band has a hole at the top");
        Assert.False(Covered(mesh.Indices, open, probe), $"{shape}: open band still closes the top");

        // The cut at the top centre splits into two ends, one moved to each side.
        var top = new Vector3(outline[0], Depth / 2);
        int left = 0, right = 0;
        for (int i = 0; i < closed.Length; i++)
        {
            if (Vector3.Distance(closed[i], top) > 1e-5f) continue;
            if (open[i].X > 0.1f) right++;
            else if (open[i].X < -0.1f) left++;
            else Assert.Fail($"{shape}: top vertex {i} stayed in the middle at {open[i]}");
        }
        Assert.True(left > 0 && right > 0, $"{shape}: top ends {left} left, {right} right");
        // Doubles the farthest right-hand end, taking the opening as symmetric; the end must
        // therefore pass x = 0.125. Index i links an open vertex to its closed position.
        float gap = open.Where((v, i) => Vector3.Distance(closed[i], top) < 1e-5f).Max(v => v.X) * 2f;
        Assert.True(gap > 0.25f, $"{shape}: gap at the top only {gap}");

        // The bottom is the hinge: it stays where it is and nothing sinks below it.
        var bottom = outline[outline.Length / 2];
        // The blend works in the x-y plane alone, so z must match exactly for each vertex.
        for (int i = 0; i < closed.Length; i++)
        {
            Assert.Equal(closed[i].Z, open[i].Z);
            if (Vector2.Distance(new Vector2(closed[i].X, closed[i].Y), bottom) < 1e-5f)
                Assert.True(Vector3.Distance(closed[i], open[i]) < 1e-6f, $"{shape}: bottom vertex {i} moved");
        }
        Assert.True(open.Min(v => v.Y) > mesh.BoundsMin.Y - 0.01f, $"{shape}: open shell dips below its bottom");
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void ApplyBlendShapes_writes_weighted_deltas_without_allocating(ShellShapes shape)
    {
        var mesh = ShellMeshFactory.Get(shape).MeshWithBlend;
        var deltas = mesh.BlendShapes[0].Deltas;
        var sentinel = new Vector3(9f, 9f, 9f);
        // The four extra slots hold a sentinel that shows whether the call writes past the last
        // vertex.
        var destination = new Vector3[mesh.Vertices.Length + 4];
        Array.Fill(destination, sentinel);
        // A second weight has no blend shape to drive and is ignored.
        var weights = new[] { 37.5f, 80f };

        // A first call gets one-time costs, such as JIT compilation, out of the way before
        // measuring. The counter covers only this thread, so tests running in parallel do not
        // disturb it.
        mesh.ApplyBlendShapes(weights, destination);
        long before = GC.GetAllocatedBytesForCurrentThread();
        mesh.ApplyBlendShapes(weights, destination);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // A weight of 37.5 percent adds 0.375 of each delta.
            var expected = mesh.Vertices[i] + deltas[i] * 0.375f;
            Assert.True(Vector3.Distance(expected, destination[i]) < 1e-6f, $"vertex {i}: {destination[i]} not {expected}");
        }
        for (int i = mesh.Vertices.Length; i < destination.Length; i++) Assert.Equal(sentinel, destination[i]);
        // With deltas of zero the comparison above would pass without proving anything.
        Assert.True(deltas.Any(d => d.Length() > 0.1f), "the blend shape moves something");

        // A destination one vertex too short must be refused.
        Assert.Throws<ArgumentException>(() => mesh.ApplyBlendShapes(weights, new Vector3[mesh.Vertices.Length - 1]));
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Hatch_fills_the_outline_inside_the_inner_wall(ShellShapes shape)
    {
        var hatch = ShellMeshFactory.Get(shape).Hatch;
        var outline = MeshOutline(shape);

        Assert.Equal(ShellMeshFactory.DefaultHatchDepth, hatch.BoundsMax.Z - hatch.BoundsMin.Z, 5);
        // Equal and opposite z bounds mean the hatch is centred on z = 0, as the shell is.
        Assert.Equal(0f, hatch.BoundsMax.Z + hatch.BoundsMin.Z, 5);
        foreach (var v in hatch.Vertices)
        {
            var p = new Vector2(v.X, v.Y);
            Assert.True(Inside(p, outline), $"{shape}: hatch vertex {v} outside the shell");
            Assert.True(DistanceToBoundary(p, outline) > Thickness + 0.002f, $"{shape}: hatch vertex {v} reaches into the shell's wall");
        }

        // Each face covers the inside once: no overlaps, no holes, nothing in the wall.
        foreach (float z in new[] { hatch.BoundsMax.Z, hatch.BoundsMin.Z })
        {
            var face = new List<(Vector2 A, Vector2 B, Vector2 C)>();
            for (int t = 0; t < hatch.Indices.Length; t += 3)
            {
                var a = hatch.Vertices[hatch.Indices[t]];
                var b = hatch.Vertices[hatch.Indices[t + 1]];
                var c = hatch.Vertices[hatch.Indices[t + 2]];
                // Exact comparison works because the bounds come from these same vertices.
                // Triangles that join front and back are left out.
                if (a.Z == z && b.Z == z && c.Z == z)
                {
                    face.Add((new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y)));
                    Assert.Equal(MathF.Sign(z), hatch.Normals[hatch.Indices[t]].Z);
                }
            }
            // Cutting a simple polygon of m points into triangles gives m - 2 of them, so the
            // upper limit is a hatch edge with as many points as the outline.
            Assert.InRange(face.Count, outline.Length / 2, outline.Length - 2);
            const int grid = 160;
            for (int gy = 0; gy < grid; gy++)
                for (int gx = 0; gx < grid; gx++)
                {
                    // Samples sit at cell centres, 1/160 apart, so none falls on x = 0 or y = 0,
                    // where a triangle edge could make InTriangle count the point twice.
                    var q = new Vector2(-0.5f + (gx + 0.5f) / grid, -0.5f + (gy + 0.5f) / grid);
                    int hits = face.Count(f => InTriangle(q, f.A, f.B, f.C));
                    bool inOutline = Inside(q, outline);
                    float d = DistanceToBoundary(q, outline);
                    Assert.True(hits <= 1, $"{shape}: hatch face overlaps itself at {q}");
                    if (hits == 1) Assert.True(inOutline && d > Thickness, $"{shape}: hatch face reaches {q}");
                    // Between the wall and this limit a sample may be covered or not, which leaves
                    // room for the clearance and for cut corners. Farther in it must be covered
                    // exactly once.
                    if (inOutline && d > Thickness + ShellMeshFactory.HatchClearance + 0.01f)
                        Assert.True(hits == 1, $"{shape}: hatch face has a hole at {q}");
                }
        }
    }

    // ---- geometry helpers --------------------------------------------------------------------

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Shoelace formula: negative for clockwise order with y up. The unit square (0,0), (0,1),
    /// (1,1), (1,0) sums to -2 and gives -1.
    /// </summary>
    private static float SignedArea(Vector2[] p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++) sum += Cross(p[i], p[(i + 1) % p.Length]);
        return sum / 2f;
    }

    /// <summary>
    /// Centroid of the area and not the mean of the points, so uneven spacing does not shift it.
    /// The variable area holds twice the signed area, hence 3 and not 6 in the divisor; the sign
    /// cancels, so either winding works, but the area must not be zero.
    /// </summary>
    private static Vector2 Centroid(Vector2[] p)
    {
        var sum = Vector2.Zero;
        float area = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            float w = Cross(a, b);
            area += w;
            sum += (a + b) * w;
        }
        return sum / (3f * area);
    }

    /// <summary>Change of direction at point k in degrees; positive where a clockwise outline bulges out.</summary>
    private static float Turn(Vector2[] p, int k)
    {
        // Adding n before the modulo keeps the index valid for k = 0. Going right and then down,
        // (1,0) to (0,-1), has cross -1 and dot 0, so the angle is -90 and the result +90.
        int n = p.Length;
        var d0 = p[k] - p[(k + n - 1) % n];
        var d1 = p[(k + 1) % n] - p[k];
        return -MathF.Atan2(Cross(d0, d1), Vector2.Dot(d0, d1)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Treats the values as a ring and asks for a lead of more than 1e-6 over both neighbours. A
    /// flat top of equal values therefore yields no maximum.
    /// </summary>
    private static int[] LocalMaxima(float[] values)
    {
        int n = values.Length;
        var result = new List<int>();
        for (int i = 0; i < n; i++)
            if (values[i] > values[(i + n - 1) % n] + 1e-6f && values[i] > values[(i + 1) % n] + 1e-6f) result.Add(i);
        return result.ToArray();
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from q towards +x, and an odd count means
    /// inside. A point exactly on the boundary can come out either way, so callers test it by
    /// distance or step away first.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2[] polygon)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The height comparison skips horizontal edges, so the division never sees a zero
            // difference, and counts a vertex at ray height only once.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Projects q onto each edge and clamps to the edge's ends, so beyond a corner the distance is
    /// to the corner itself. Neighbouring points must differ, as the projection divides by the
    /// squared edge length. The result has no sign; Inside tells which side.
    /// </summary>
    private static float DistanceToBoundary(Vector2 q, Vector2[] polygon)
    {
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// Accepts either winding, since q is inside when the three cross products do not differ in
    /// sign. Points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    /// <summary>Whether any triangle, seen from behind (x-y), covers the point.</summary>
    private static bool Covered(int[] indices, Vector3[] positions, Vector2 q)
    {
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            var a2 = new Vector2(a.X, a.Y);
            var b2 = new Vector2(b.X, b.Y);
            var c2 = new Vector2(c.X, c.Y);
            // Wall triangles run along z and collapse to a line in x-y. InTriangle would accept
            // points on that line, so they are skipped and only faces with visible area count.
            if (MathF.Abs(Cross(b2 - a2, c2 - a2)) < 1e-9f) continue;
            if (InTriangle(q, a2, b2, c2)) return true;
        }
        return false;
    }

    private static void AssertSimple(Vector2[] p)
    {
        int n = p.Length;
        // Compares each pair of edges once. Starting at i + 2 leaves out the next edge, which
        // shares a point with edge i.
        for (int i = 0; i < n; i++)
            for (int j = i + 2; j < n; j++)
            {
                // The first and last edges are neighbours too, through the closing point.
                if (i == 0 && j == n - 1) continue;
                var a = p[i];
                var b = p[(i + 1) % n];
                var c = p[j];
                var d = p[(j + 1) % n];
                // Two edges cross when each one's ends lie strictly on opposite sides of the
                // other. Edges that merely touch give a zero product and do not count.
                bool crosses = Cross(b - a, c - a) * Cross(b - a, d - a) < 0f && Cross(d - c, a - c) * Cross(d - c, b - c) < 0f;
                Assert.False(crosses, $"edges {i} and {j} of the outline cross");
            }
    }
}
