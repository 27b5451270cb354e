using System.Numerics;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>
/// Builds the shell meshes of the six shapes. A shell is the shape's outline (x-y plane, fitting a
/// 1 x 1 square centred on the origin, y up) extruded along z into a hollow band: outer wall, inner
/// wall one thickness further in, and flat rims front and back. Blend shape 0, "Open", swings the
/// two halves of the band apart about the bottom so that a gap opens at the top.
/// </summary>
/// <remarks>
/// Outlines start at the top centre (x = 0) and run clockwise seen from behind (towards +x first);
/// they are mirror-symmetric about x = 0, so point k and point n - k are mirror images and point
/// n / 2 is the bottom centre. The band is cut at the top centre, which is where it opens.
/// </remarks>
public static class ShellMeshFactory
{
    /// <summary>Wall thickness of a shell: under half of the 0.03 step between nested copies.</summary>
    public const float DefaultThickness = 0.014f;

    /// <summary>Length of a shell along z.</summary>
    public const float DefaultDepth = 0.5f;

    /// <summary>Thickness of the hatch slab along z.</summary>
    public const float DefaultHatchDepth = 0.04f;

    /// <summary>Gap between the hatch's edge and the shell's inner wall.</summary>
    public const float HatchClearance = 0.004f;

    /// <summary>Outline points used for the shared meshes.</summary>
    public const int MeshOutlinePoints = 48;

    /// <summary>Outline points of the lighter stand-ins a renderer without a graphics card draws.</summary>
    public static int CoarseOutlinePoints(ShellShapes shape) => shape switch
    {
        ShellShapes.Diamond => 4,
        ShellShapes.Triangle => 6,
        ShellShapes.Star => 10,
        ShellShapes.Cube => 12,
        _ => 24,
    };

    /// <summary>Name of blend shape 0: weight 100 open, 0 closed.</summary>
    public const string OpenBlendShapeName = "Open";

    /// <summary>How far each half of the band swings out about its hinge when fully open, in degrees.</summary>
    public const float OpenAngleDegrees = 16f;

    // Length of outline over which a rounded hinge flexes from closed to fully turned.
    private const float HingeFlex = 0.15f;

    // A change of direction above this marks a hard corner (split normals) rather than a curve.
    private const float CornerTurnRadians = 30f * MathF.PI / 180f;

    // Resampling spends length plus this much per radian of smooth turning, so tight curves
    // (rounded corners, heart lobes) get more points than straight runs.
    private const float TurnWeight = 0.1f;

    private static readonly ShellMeshSet?[] Cache = new ShellMeshSet?[Enum.GetValues<ShellShapes>().Length];
    private static readonly object CacheLock = new();

    /// <summary>The shared meshes of a shape, built on first use. Never modify them.</summary>
    public static ShellMeshSet Get(ShellShapes shape)
    {
        int i = (int)shape;
        if ((uint)i >= (uint)Cache.Length)
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "not a shell shape");
        lock (CacheLock)
        {
            return Cache[i] ??= Create(shape);
        }
    }

    /// <summary>Fresh (uncached) meshes of a shape with the given wall thickness and depths.</summary>
    public static ShellMeshSet Create(ShellShapes shape, float thickness = DefaultThickness, float depth = DefaultDepth,
        float hatchDepth = DefaultHatchDepth)
    {
        if (!(thickness > 0f && thickness <= 0.1f))
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "shell wall thickness must be in (0, 0.1]");
        if (!(depth > 0f))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "shell depth must be positive");
        if (!(hatchDepth > 0f))
            throw new ArgumentOutOfRangeException(nameof(hatchDepth), hatchDepth, "hatch depth must be positive");
        var outline = Outline(shape, MeshOutlinePoints);
        var coarse = Outline(shape, CoarseOutlinePoints(shape));
        var shell = BuildShell(outline, thickness, depth, $"Shell{shape}");
        shell.Coarse = BuildShell(coarse, thickness, depth, $"Shell{shape} (coarse)");
        var hatch = BuildHatch(outline, thickness + HatchClearance, hatchDepth, $"Hatch{shape}");
        hatch.Coarse = BuildHatch(coarse, thickness + HatchClearance, hatchDepth, $"Hatch{shape} (coarse)");
        return new ShellMeshSet(shape, shell, hatch);
    }

    /// <summary>
    /// The closed outline of a shape: <paramref name="points"/> points (even; at least 4, the cube
    /// 6 and the star 10), starting at the top centre and running clockwise towards +x, fitting a 1 x 1
    /// square centred on the origin. Corners of the shape are always among the points.
    /// </summary>
    public static Vector2[] Outline(ShellShapes shape, int points)
    {
        var dense = new List<Vector2>(300);
        var features = new List<int>(8);
        HalfProfile(shape, dense, features);
        int min = Math.Max(4, 2 * (features.Count - 1));
        if (points < min || points % 2 != 0)
            throw new ArgumentOutOfRangeException(nameof(points), points,
                $"the {shape} outline needs an even number of points, at least {min}");
        Normalise(dense);

        int halfCount = points / 2 + 1;
        var right = Resample(dense, features, halfCount);
        var result = new Vector2[points];
        for (int k = 0; k < halfCount; k++) result[k] = right[k];
        for (int k = 1; k < halfCount - 1; k++) result[points - k] = new Vector2(-right[k].X, right[k].Y);
        result[0].X = 0f;
        result[halfCount - 1].X = 0f;
        return result;
    }

    // ---- outlines ----------------------------------------------------------------------------

    /// <summary>The right half, top centre to bottom centre, densely; features are kept points.</summary>
    private static void HalfProfile(ShellShapes shape, List<Vector2> dense, List<int> features)
    {
        switch (shape)
        {
            case ShellShapes.Cube:
            {
                const float r = 0.08f;
                const float e = 0.5f - r;
                dense.Add(new Vector2(0f, 0.5f));
                features.Add(0);
                Arc(dense, new Vector2(e, e), r, MathF.PI / 2, 0f, 16, features, 8);
                Arc(dense, new Vector2(e, -e), r, 0f, -MathF.PI / 2, 16, features, 8);
                dense.Add(new Vector2(0f, -0.5f));
                break;
            }
            case ShellShapes.Heart:
            {
                // Two round lobes overlapping so the dip between them is a notch, not a cusp,
                // and straight sides running tangent from the lobes to the point at the bottom.
                const float a = 0.8f;
                const float c = 2.3f;
                var centre = new Vector2(a, 0f);
                var tip = new Vector2(0f, -c);
                var dip = new Vector2(0f, MathF.Sqrt(1f - a * a));
                var toCentre = centre - tip;
                float dist = toCentre.Length();
                float beta = MathF.Asin(1f / dist);
                var u = toCentre / dist;
                var dir = new Vector2(u.X * MathF.Cos(beta) + u.Y * MathF.Sin(beta), -u.X * MathF.Sin(beta) + u.Y * MathF.Cos(beta));
                var tangentPoint = tip + dir * MathF.Sqrt(dist * dist - 1f);
                float from = MathF.Atan2(dip.Y - centre.Y, dip.X - centre.X);
                float to = MathF.Atan2(tangentPoint.Y - centre.Y, tangentPoint.X - centre.X);
                Arc(dense, centre, 1f, from, to, 256, null, 0);
                dense[0] = dip;
                features.Add(0);
                dense.Add(tip);
                break;
            }
            case ShellShapes.Star:
            {
                const float inner = 0.45f;
                for (int k = 0; k <= 5; k++)
                {
                    float phi = k * MathF.PI / 5f;
                    float radius = k % 2 == 0 ? 1f : inner;
                    features.Add(dense.Count);
                    dense.Add(new Vector2(radius * MathF.Sin(phi), radius * MathF.Cos(phi)));
                }
                features.RemoveAt(features.Count - 1);
                break;
            }
            case ShellShapes.Triangle:
            {
                float h = MathF.Sqrt(3f) / 2f;
                dense.Add(new Vector2(0f, h));
                dense.Add(new Vector2(0.5f, 0f));
                dense.Add(new Vector2(0f, 0f));
                features.Add(0);
                features.Add(1);
                break;
            }
            case ShellShapes.Diamond:
            {
                dense.Add(new Vector2(0f, 0.5f));
                dense.Add(new Vector2(0.36f, 0f));
                dense.Add(new Vector2(0f, -0.5f));
                features.Add(0);
                features.Add(1);
                break;
            }
            case ShellShapes.Cylinder:
            {
                Arc(dense, Vector2.Zero, 0.5f, MathF.PI / 2, -MathF.PI / 2, 256, null, 0);
                dense[0] = new Vector2(0f, 0.5f);
                dense[^1] = new Vector2(0f, -0.5f);
                features.Add(0);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "not a shell shape");
        }
        // The bottom centre closes every half.
        features.Add(dense.Count - 1);
    }

    /// <summary>Appends arc points from angle <paramref name="from"/> to <paramref name="to"/>; optionally marks one step as a feature.</summary>
    private static void Arc(List<Vector2> dense, Vector2 centre, float radius, float from, float to, int steps,
        List<int>? features, int featureStep)
    {
        for (int s = 0; s <= steps; s++)
        {
            float a = from + (to - from) * s / steps;
            if (features != null && s == featureStep) features.Add(dense.Count);
            dense.Add(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    /// <summary>Scales and shifts a right half so the whole outline fits a 1 x 1 square centred on the origin.</summary>
    private static void Normalise(List<Vector2> half)
    {
        float maxX = 0f, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in half)
        {
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        float scale = 1f / MathF.Max(2f * maxX, maxY - minY);
        float midY = (minY + maxY) / 2f;
        for (int i = 0; i < half.Count; i++)
            half[i] = new Vector2(half[i].X * scale, (half[i].Y - midY) * scale);
    }

    /// <summary>Picks <paramref name="count"/> points along a polyline, keeping every feature point.</summary>
    private static Vector2[] Resample(List<Vector2> dense, List<int> features, int count)
    {
        int m = dense.Count;
        var turn = new float[m];
        var isFeature = new bool[m];
        foreach (int f in features) isFeature[f] = true;
        for (int j = 1; j < m - 1; j++)
        {
            if (isFeature[j]) continue;
            var d0 = dense[j] - dense[j - 1];
            var d1 = dense[j + 1] - dense[j];
            if (d0.LengthSquared() == 0f || d1.LengthSquared() == 0f) continue;
            turn[j] = MathF.Abs(MathF.Atan2(Polygon.Cross(d0, d1), Vector2.Dot(d0, d1)));
        }
        var measure = new float[m];
        for (int j = 1; j < m; j++)
            measure[j] = measure[j - 1] + Vector2.Distance(dense[j], dense[j - 1]) + TurnWeight * 0.5f * (turn[j - 1] + turn[j]);

        int segments = features.Count - 1;
        int spare = count - features.Count;
        var extra = new int[segments];
        var remainder = new float[segments];
        float total = measure[m - 1];
        int given = 0;
        for (int i = 0; i < segments; i++)
        {
            float ideal = spare * (measure[features[i + 1]] - measure[features[i]]) / total;
            extra[i] = (int)MathF.Floor(ideal);
            remainder[i] = ideal - extra[i];
            given += extra[i];
        }
        for (; given < spare; given++)
        {
            int best = 0;
            for (int i = 1; i < segments; i++) if (remainder[i] > remainder[best]) best = i;
            extra[best]++;
            remainder[best] = -1f;
        }

        var result = new Vector2[count];
        int o = 0;
        int cursor = 0;
        for (int i = 0; i < segments; i++)
        {
            int a = features[i], b = features[i + 1];
            result[o++] = dense[a];
            for (int k = 1; k <= extra[i]; k++)
            {
                float target = measure[a] + (measure[b] - measure[a]) * k / (extra[i] + 1);
                if (cursor < a) cursor = a;
                while (cursor < b - 1 && measure[cursor + 1] < target) cursor++;
                float span = measure[cursor + 1] - measure[cursor];
                float t = span > 0f ? (target - measure[cursor]) / span : 0f;
                result[o++] = Vector2.Lerp(dense[cursor], dense[cursor + 1], t);
            }
        }
        result[o] = dense[features[^1]];
        return result;
    }

    // ---- meshes ------------------------------------------------------------------------------

    /// <summary>Outward normal of the edge from a to b of a clockwise outline.</summary>
    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        return Vector2.Normalize(new Vector2(-e.Y, e.X));
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Per-point facts of a closed clockwise outline: edge normals, corner flags, smooth normals, inward offset.</summary>
    private static void Analyse(Vector2[] outline, float offset, out Vector2[] edgeNormals, out bool[] corner,
        out Vector2[] smoothNormals, out Vector2[] inset)
    {
        int n = outline.Length;
        edgeNormals = new Vector2[n];
        corner = new bool[n];
        smoothNormals = new Vector2[n];
        inset = new Vector2[n];
        for (int k = 0; k < n; k++) edgeNormals[k] = EdgeNormal(outline[k], outline[(k + 1) % n]);
        for (int k = 0; k < n; k++)
        {
            var before = edgeNormals[(k + n - 1) % n];
            var after = edgeNormals[k];
            float turn = MathF.Abs(MathF.Atan2(Polygon.Cross(before, after), Vector2.Dot(before, after)));
            corner[k] = turn > CornerTurnRadians;
            var avg = Vector2.Normalize(before + after);
            smoothNormals[k] = avg;
            // Mitre: the point one offset away from both neighbouring edges; capped for needle tips.
            float cos = MathF.Max(Vector2.Dot(avg, after), 0.25f);
            inset[k] = outline[k] - avg * (offset / cos);
        }
    }

    private static Vector3 Flat(Vector2 v) => new(v.X, v.Y, 0f);

    private static Mesh BuildShell(Vector2[] outline, float thickness, float depth, string name)
    {
        int n = outline.Length;
        Analyse(outline, thickness, out var edgeN, out var corner, out var smoothN, out var inner);
        // Ring positions 0..n: position n is the top-centre point again, as the left half's end of the cut.
        Vector2 Outer(int r) => outline[r % n];
        Vector2 Inner(int r) => inner[r % n];
        float front = depth / 2f, back = -depth / 2f;
        var b = new MeshBuilder();

        // Walls: a quad per edge, normals split at corners so hard edges stay hard.
        for (int k = 0; k < n; k++)
        {
            int k1 = k + 1;
            var face = edgeN[k];
            var n0 = corner[k] ? face : smoothN[k];
            var n1 = corner[k1 % n] ? face : smoothN[k1 % n];
            int o0 = b.Add(Outer(k), front, Flat(n0), k);
            int o1 = b.Add(Outer(k1), front, Flat(n1), k1);
            int o2 = b.Add(Outer(k1), back, Flat(n1), k1);
            int o3 = b.Add(Outer(k), back, Flat(n0), k);
            b.Quad(o0, o1, o2, o3, Flat(face));
            int i0 = b.Add(Inner(k), front, Flat(-n0), k);
            int i1 = b.Add(Inner(k1), front, Flat(-n1), k1);
            int i2 = b.Add(Inner(k1), back, Flat(-n1), k1);
            int i3 = b.Add(Inner(k), back, Flat(-n0), k);
            b.Quad(i0, i1, i2, i3, Flat(-face));
        }

        // Rims: flat strips between the walls at both ends of the band.
        foreach (float z in new[] { front, back })
        {
            var normal = new Vector3(0f, 0f, MathF.Sign(z));
            int start = b.Positions.Count;
            for (int r = 0; r <= n; r++)
            {
                b.Add(Outer(r), z, normal, r);
                b.Add(Inner(r), z, normal, r);
            }
            for (int r = 0; r < n; r++)
            {
                int a = start + 2 * r;
                b.Quad(a, a + 2, a + 3, a + 1, normal);
            }
        }

        // End caps of the cut; they meet face to face inside the wall while the shell is closed.
        AddCap(b, 0, outline[0], inner[0], outline[1], front, back);
        AddCap(b, n, outline[0], inner[0], outline[n - 1], front, back);

        var mesh = b.ToMesh(name);
        mesh.BlendShapes.Add(new BlendShape(OpenBlendShapeName, OpenDeltas(outline, corner, b)));
        return mesh;
    }

    private static void AddCap(MeshBuilder b, int ring, Vector2 outer, Vector2 inner, Vector2 along, float front, float back)
    {
        var across = inner - outer;
        var normal = Vector2.Normalize(new Vector2(-across.Y, across.X));
        if (Vector2.Dot(normal, along - outer) > 0f) normal = -normal;
        var n3 = Flat(normal);
        int a = b.Add(outer, front, n3, ring);
        int c = b.Add(inner, front, n3, ring);
        int d = b.Add(inner, back, n3, ring);
        int e = b.Add(outer, back, n3, ring);
        b.Quad(a, c, d, e, n3);
    }

    /// <summary>
    /// The open pose, like a clam on its hinge: each half of the band swings outwards as one piece
    /// about its lowest point (the bottom corner of a flat-bottomed shape, else the bottom centre),
    /// so the bottom stays on the ground and the top parts in a wide gap. A rounded hinge flexes
    /// over a short stretch instead of kinking.
    /// </summary>
    private static Vector3[] OpenDeltas(Vector2[] outline, bool[] corner, MeshBuilder b)
    {
        int n = outline.Length;
        int half = n / 2;
        // Right half: positions 0 (top) .. half (bottom centre); segment j joins j and j + 1.
        int hinge = half;
        for (int k = half - 1; k >= 0; k--)
        {
            float dy = outline[k].Y - outline[hinge].Y;
            if (dy < -1e-4f || (dy <= 1e-4f && outline[k].X > outline[hinge].X)) hinge = k;
        }
        float flex = corner[hinge] ? 1e-6f : HingeFlex;
        float maxAngle = OpenAngleDegrees * MathF.PI / 180f;
        var segmentAngle = new float[half];
        float along = 0f;
        for (int j = hinge - 1; j >= 0; j--)
        {
            float length = Vector2.Distance(outline[j], outline[j + 1]);
            segmentAngle[j] = -maxAngle * SmoothStep((along + length / 2f) / flex);
            along += length;
        }

        var openAt = new Vector2[n + 1];
        var angleAt = new float[n + 1];
        openAt[half] = outline[half];
        for (int k = half - 1; k >= 0; k--)
        {
            openAt[k] = openAt[k + 1] + Rotate(outline[k] - outline[k + 1], segmentAngle[k]);
            angleAt[k] = k == 0 ? segmentAngle[0] : 0.5f * (segmentAngle[k - 1] + segmentAngle[k]);
        }
        for (int r = half + 1; r <= n; r++)
        {
            var m = openAt[n - r];
            openAt[r] = new Vector2(-m.X, m.Y);
            angleAt[r] = -angleAt[n - r];
        }

        var deltas = new Vector3[b.Positions.Count];
        for (int i = 0; i < deltas.Length; i++)
        {
            int r = b.Tags[i];
            var p = b.Positions[i];
            var closed = new Vector2(p.X, p.Y);
            var open = openAt[r] + Rotate(closed - outline[r % n], angleAt[r]);
            deltas[i] = new Vector3(open - closed, 0f);
        }
        return deltas;
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Mesh BuildHatch(Vector2[] outline, float inset, float depth, string name)
    {
        int n = outline.Length;
        Analyse(outline, inset, out _, out _, out _, out var cap);
        Analyse(cap, 0f, out var edgeN, out var corner, out var smoothN, out _);
        float front = depth / 2f, back = -depth / 2f;
        var b = new MeshBuilder();
        var fan = new List<int>(3 * n);
        Polygon.Triangulate(cap, fan);
        foreach (float z in new[] { front, back })
        {
            var normal = new Vector3(0f, 0f, MathF.Sign(z));
            int start = b.Positions.Count;
            for (int k = 0; k < n; k++) b.Add(cap[k], z, normal, 0);
            for (int t = 0; t < fan.Count; t += 3) b.Triangle(start + fan[t], start + fan[t + 1], start + fan[t + 2], normal);
        }
        for (int k = 0; k < n; k++)
        {
            int k1 = (k + 1) % n;
            var face = edgeN[k];
            var n0 = corner[k] ? face : smoothN[k];
            var n1 = corner[k1] ? face : smoothN[k1];
            int a = b.Add(cap[k], front, Flat(n0), 0);
            int c = b.Add(cap[k1], front, Flat(n1), 0);
            int d = b.Add(cap[k1], back, Flat(n1), 0);
            int e = b.Add(cap[k], back, Flat(n0), 0);
            b.Quad(a, c, d, e, Flat(face));
        }
        return b.ToMesh(name);
    }
}
