/*
 * Checks StaticBatching.Combine, which merges the meshes of static parts into batches under a root
 * and switches off the renderers it replaces. Plain parts are baked into the root's space with
 * their colours in the vertices, while patterned parts keep their own x range and leave the width
 * to the batch's scale. Each test creates its Runtime first, builds scaled cubes with Part, and
 * reads the merged vertices back.
 */
using System.Numerics;
using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tests.Rendering;

public sealed class StaticBatchingTests
{
    private static GameObject Part(Transform parent, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject("Part", parent) { IsStatic = true };
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared("cube");
        r.SharedMaterial = material;
        return go;
    }

    [Fact]
    public void Parts_of_one_surface_kind_merge_into_one_mesh_coloured_per_vertex()
    {
        using var rt = new Runtime();
        var root = new GameObject("Root");
        // The root is moved away from the origin so that root-local and world places differ: the
        // second part is at z 10 in one and 110 in the other.
        root.Transform.Position = new Vector3(0, 0, 100);
        var red = new Material("Red", new Color(1, 0, 0));
        var blue = new Material("Blue", new Color(0, 0, 1));
        var a = Part(root.Transform, new Vector3(0, 0, 0), new Vector3(2, 1, 1), red);
        var b = Part(root.Transform, new Vector3(0, 0, 10), Vector3.One, blue);
        var glass = Part(root.Transform, new Vector3(0, 0, 20), Vector3.One, new Material("Glass", new Color(1, 1, 1, 0.3f), SurfaceKind.Transparent));

        var batches = StaticBatching.Combine(new[] { a, b, glass }, root);

        // Three parts give one batch, as the transparent one is left out and goes on drawing
        // through its own renderer.
        var batch = Assert.Single(batches);
        Assert.False(a.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(b.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(glass.GetComponent<MeshRenderer>()!.Enabled);
        var mesh = batch.Mesh!;
        // A cube has 24 vertices, four for each of its six faces, so two make 48. They follow the
        // order of the input parts, which the Take(24) and Skip(24) below depend on.
        Assert.Equal(48, mesh.Vertices.Length);
        // Root-local places: the first part spans x -1..1 at z 0, the second sits at z 10.
        Assert.Equal(-1f, mesh.Vertices.Take(24).Min(v => v.X), 4);
        Assert.Equal(10f, mesh.Vertices.Skip(24).Average(v => v.Z), 4);
        Assert.All(mesh.Colors!.Take(24), c => Assert.Equal(new Color(1, 0, 0), c));
        Assert.All(mesh.Colors!.Skip(24), c => Assert.Equal(new Color(0, 0, 1), c));
        // The batch sits on the root, so the second part still draws at z 110 in the world.
        Assert.Equal(110f, Vector3.Transform(mesh.Vertices.Skip(24).Aggregate((p, q) => p + q) / 24f, batch.Transform.LocalToWorld).Z, 4);
    }

    [Fact]
    public void A_patterned_surface_keeps_its_own_frame_across_the_road()
    {
        using var rt = new Runtime();
        var root = new GameObject("Root");
        var road = new Material("Road", Color.White) { Pattern = SurfacePattern.Road };
        var near = Part(root.Transform, new Vector3(0, 0, 5), new Vector3(12, 1, 10), road);
        var far = Part(root.Transform, new Vector3(0, 0, 15), new Vector3(12, 1, 10), road);
        // This part lies within the road's area but has no pattern, so it must go into a batch of
        // its own even though its colour is the same white.
        var plain = Part(root.Transform, new Vector3(3, 0, 5), Vector3.One, new Material("Plain", Color.White));

        var batches = StaticBatching.Combine(new[] { near, far, plain }, root);

        Assert.Equal(2, batches.Count);
        // Single also fails if the two road parts end up in separate batches.
        var lanes = batches.Single(b => b.SharedMaterial!.Pattern == SurfacePattern.Road);
        // The lane marks are painted in the part's own x (-0.5..0.5), as before the merge.
        Assert.Equal(-0.5f, lanes.Mesh!.Vertices.Min(v => v.X), 4);
        Assert.Equal(0.5f, lanes.Mesh!.Vertices.Max(v => v.X), 4);
        // Only the width of 12 stays in the transform. Length is baked into the vertices, so z has
        // scale 1 and the far part ends at 15 + 5 = 20.
        Assert.Equal(new Vector3(12, 1, 1), lanes.Transform.LocalScale);
        Assert.Equal(20f, lanes.Mesh!.Vertices.Max(v => v.Z), 4);
    }
}
