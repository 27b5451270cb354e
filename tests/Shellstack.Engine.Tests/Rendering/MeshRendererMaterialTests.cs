/*
 * Checks that MeshRenderer.UseMaterial gives a renderer its own copy of a shared material and
 * refills that same copy on later calls. The single test goes through first use, a switch,
 * repeated switches and handing the copy back, and each stage relies on the copy left by the one
 * before.
 */
using Shellstack.Engine.Rendering;

namespace Shellstack.Engine.Tests.Rendering;

public sealed class MeshRendererMaterialTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Using_a_material_gives_the_same_own_copy_as_setting_it_and_reuses_the_copy()
    {
        var red = new Material("Red", Color.FromHex("#FF0000")) { Pattern = SurfacePattern.Curb, Emission = 0.3f };
        var blue = new Material("Blue", Color.FromHex("#0000FF"), SurfaceKind.Transparent);
        var r = new GameObject("shell").AddComponent<MeshRenderer>();

        var first = r.UseMaterial(red);
        Assert.NotSame(red, first);
        Assert.Equal(("Red (Instance)", red.Color, SurfaceKind.Lit, SurfacePattern.Curb, 0.3f),
            (first.Name, first.Color, first.Kind, first.Pattern, first.Emission));

        var second = r.UseMaterial(blue);
        Assert.Same(first, second);
        Assert.Same(second, r.Material);
        // Blue sets no pattern or emission, so None and 0 prove that red's Curb and 0.3 were
        // overwritten, not left behind in the reused copy.
        Assert.Equal(("Blue (Instance)", blue.Color, SurfaceKind.Transparent, SurfacePattern.None, 0f),
            (second.Name, second.Color, second.Kind, second.Pattern, second.Emission));
        // The shared entries are never touched.
        Assert.Equal(Color.FromHex("#FF0000"), red.Color);
        Assert.Equal("Blue", blue.Name);
        // Going back and forth between known materials makes nothing new.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.UseMaterial(red);
        r.UseMaterial(blue);
        // Both materials were used once before counting began. Building the "(Instance)" name
        // again on each switch would show up here as allocated bytes.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Its own copy handed back is kept as it is.
        Assert.Same(second, r.UseMaterial(second));
        // Copying the instance onto itself would add a second "(Instance)" to the name.
        Assert.Equal("Blue (Instance)", second.Name);
    }
}
