/*
 * Checks that each backdrop picture yields a mesh with visible height inside its square and an
 * outline no earlier picture had, and that the palette names only defined pictures.
 */
using Shellstack.Engine.Rendering;
using Shellstack.Game.Obstacles;

namespace Shellstack.Desktop.Tests;

public sealed class BackdropPictureTests
{
    [Fact]
    public void Every_backdrop_picture_has_an_outline_of_its_own()
    {
        var outlines = new List<float[]>();
        foreach (var picture in Enum.GetValues<BackdropPicture>())
        {
            var mesh = BackdropRenderer.MakePicture(picture);
            // Only odd-indexed vertices count as the outline, so this relies on the mesh listing
            // its points in pairs with the top second.
            var tops = mesh.Vertices.Where((_, i) => i % 2 == 1).Select(v => v.Y).ToArray();
            Assert.True(tops.Max() > -0.45f, $"{picture} draws nothing");
            Assert.True(tops.Max() <= 0.5f, $"{picture} leaves its square");
            Assert.DoesNotContain(outlines, o => o.SequenceEqual(tops));
            outlines.Add(tops);
        }
    }

    [Fact]
    public void The_palette_uses_only_pictures_the_window_draws()
    {
        foreach (var look in EnvironmentFactory.CreatePalette())
            Assert.True(Enum.IsDefined(look.MiddleColor!.Picture));
    }
}
