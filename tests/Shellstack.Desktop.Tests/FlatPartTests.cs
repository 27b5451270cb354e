/*
 * Tests how FlatPart finds a mesh's flat part, decides whether a copy shows it only from behind,
 * and builds the mesh without it. Find returns null where no part is worth leaving out; otherwise
 * FacesAway answers for one placement, eye and blend weight, and Without gives the remaining
 * triangles. The cube shell's coarse mesh is the main subject, with a small grid and an altered
 * shell as counterexamples.
 */
using System.Numerics;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Stack;

namespace Shellstack.Desktop.Tests;

/// <summary>A mesh's largest flat part, left out of copies that see it from behind.</summary>
public sealed class FlatPartTests
{
    /// <summary>
    /// Negates x and leaves y and z alone, so a part facing along z still faces the same way after
    /// it.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private static Mesh Shell => ShellMeshFactory.Get(ShellShapes.Cube).MeshWithBlend.Coarse!;

    [Fact]
    public void A_shell_s_flat_part_is_its_front_rim()
    {
        var shell = Shell;
        var flat = FlatPart.Find(shell);
        Assert.NotNull(flat);
        Assert.Equal(Vector3.UnitZ, flat!.Normal);
        // Offset is the plane's distance from the origin along the normal, here half the shell's
        // depth.
        Assert.Equal(ShellMeshFactory.DefaultDepth / 2f, flat.Offset, 5);
        int outline = ShellMeshFactory.CoarseOutlinePoints(ShellShapes.Cube);
        // The rim is a band between two outlines of equal point count. Each outline step is a quad
        // of two triangles, so 12 points would give 24.
        Assert.Equal(2 * outline, flat.Triangles.Count(t => t));
        // The count alone could be met by the wrong triangles, so all three corners of each
        // flagged one must lie in the plane.
        for (int t = 0; t < flat.Triangles.Length; t++)
            if (flat.Triangles[t])
                for (int k = 0; k < 3; k++) Assert.Equal(flat.Offset, shell.Vertices[shell.Indices[t * 3 + k]].Z, 5);
    }

    public static TheoryData<string, Mesh> NoPart => new()
    {
        // Six faces of a sixth each: leaving one out saves less than a split draw costs.
        { "cube", Primitives.Shared("cube") },
        { "rim lifted out of its plane when open", Lifted(Shell) },
        { "nothing but one flat part", FlatGrid(4) },
    };

    // A square of n by n quads on the ground, facing up.
    private static Mesh FlatGrid(int n)
    {
        var verts = new List<Vector3>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) verts.Add(new Vector3(x, 0f, z));
        var indices = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Rows hold n + 1 vertices, so a + n + 1 is the vertex one row further along z.
                // For n = 1 the indices are 0, 2, 1 and 1, 2, 3, wound so that both triangles face
                // up.
                int a = z * (n + 1) + x;
                indices.AddRange(new[] { a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2 });
            }
        return new Mesh { Vertices = verts.ToArray(), Normals = verts.Select(_ => Vector3.UnitY).ToArray(), Indices = indices.ToArray() };
    }

    [Theory]
    [MemberData(nameof(NoPart))]
    public void A_mesh_without_a_flat_part_worth_leaving_out_keeps_all_of_itself(string why, Mesh mesh)
    {
        Assert.True(FlatPart.Find(mesh) == null, why);
    }

    private static Mesh Lifted(Mesh shell)
    {
        var copy = new Mesh { Vertices = shell.Vertices, Normals = shell.Normals, Colors = shell.Colors, Indices = shell.Indices };
        // Raises only the even-numbered vertices near the front, and only in the blend's deltas.
        // The closed shape is still flat, but at full weight neighbouring rim points differ by an
        // extra 0.01, so the rim no longer moves as one plane.
        var deltas = shell.BlendShapes[0].Deltas.Select((d, i) => shell.Vertices[i].Z > 0.2f && i % 2 == 0 ? d + new Vector3(0f, 0f, 0.01f) : d).ToArray();
        copy.BlendShapes.Add(new BlendShape("Open", deltas));
        return copy;
    }

    // Eye in the host's frame; placements are the engine's, mirrored on their way as the renderer does.
    public static TheoryData<string, Vector3, Matrix4x4, float, bool> Views => new()
    {
        { "from behind", new Vector3(0.5f, 3f, -6f), Matrix4x4.Identity, 0f, true },
        { "from behind, open", new Vector3(0.5f, 3f, -6f), Matrix4x4.Identity, 1f, true },
        { "from in front", new Vector3(0.5f, 3f, 6f), Matrix4x4.Identity, 0f, false },
        // Nearly edge on, its triangles could round to facing either way.
        { "just behind, nearly in its plane", new Vector3(0f, 0f, 0.25f - 0.05f) + new Vector3(0f, 4f, 0f), Matrix4x4.Identity, 0f, false },
        { "turned round on the road", new Vector3(0.5f, 3f, -6f), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0f, 2f), 0f, false },
        { "stretched along the road", new Vector3(0.5f, 3f, -6f), Matrix4x4.CreateScale(1.4f, 1.4f, 3f), 0f, true },
        // A placement that mirrors the copy again shows its other side.
        { "mirrored by its own placement", new Vector3(0.5f, 3f, -6f), Matrix4x4.CreateScale(-1f, 1f, 1f), 0f, false },
        { "weight out of the blend's range", new Vector3(0.5f, 3f, -6f), Matrix4x4.Identity, 1.5f, false },
    };

    /// <summary>
    /// An answer of false is the cautious one, since the part is then still drawn. It is expected
    /// even behind the plane when the eye is too close to it, as at z = 0.2, and for a weight of
    /// 1.5, although 0 and 1 both give true from behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_copy_sees_the_part_from_behind_only_clearly_behind_its_plane(string view, Vector3 eye, Matrix4x4 placement, float weight, bool away)
    {
        var flat = FlatPart.Find(Shell)!;
        // Row vectors apply the left matrix first, so the copy is placed and then mirrored. A
        // placement that also negates x cancels the mirror: -1 times -1 is 1.
        Assert.True(away == flat.FacesAway(placement * Mirror, eye, weight), view);
    }

    [Fact]
    public void The_rest_is_every_other_triangle_in_its_order_with_the_same_corners()
    {
        var shell = Shell;
        var flat = FlatPart.Find(shell)!;
        var rest = flat.Without(shell, shell.Normals);
        var open = shell.BlendShapes[0].Deltas;
        var restOpen = rest.BlendShapes[0].Deltas;
        // Counts the kept triangles and so gives the position in the smaller mesh. If triangle 0
        // is in the part and 1 is not, triangle 1 is compared with triangle 0 of the rest.
        int r = 0;
        for (int t = 0; t < flat.Triangles.Length; t++)
        {
            if (flat.Triangles[t]) continue;
            for (int k = 0; k < 3; k++)
            {
                // Vertices are renumbered once some are dropped, so corners are compared by what
                // they hold and not by index.
                int a = shell.Indices[t * 3 + k], b = rest.Indices[r * 3 + k];
                Assert.Equal(shell.Vertices[a], rest.Vertices[b]);
                Assert.Equal(shell.Normals[a], rest.Normals[b]);
                // When neither mesh has colours both sides are null and match; colours lost on one
                // side only would fail.
                Assert.Equal(shell.Colors?[a], rest.Colors?[b]);
                Assert.Equal(open[a], restOpen[b]);
            }
            r++;
        }
        // The loop proves that each kept triangle is present; this proves that nothing was added
        // after them.
        Assert.Equal(rest.Indices.Length / 3, r);
        // Vertices only the part used are gone; every one kept is used.
        Assert.Equal(rest.Vertices.Length, rest.Indices.Distinct().Count());
        Assert.True(rest.Vertices.Length < shell.Vertices.Length);
    }
}
