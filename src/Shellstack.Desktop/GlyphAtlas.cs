using System.Text;
using Raylib_cs;

namespace Shellstack.Desktop;

/// <summary>
/// A font's glyphs rasterised and packed into one image: work for the processor alone, so it can
/// be done on any thread while the window opens. <see cref="ToFont"/>, on the window's thread,
/// uploads the texture; the font is the one the library's own loading makes (same glyphs, packing
/// and padding).
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Space around each glyph in the atlas: what the library's font loading leaves.</summary>
    public const int Padding = 4;

    /// <summary>The side of the white block the spare rows end with.</summary>
    public const int WhiteBlock = 8;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    private GlyphAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the file is not a font that can be read.</summary>
    public static GlyphAtlas? Rasterize(string path, int[] codepoints, int size)
    {
        var name = Encoding.UTF8.GetBytes(path + "\0");
        int length = 0;
        byte* data;
        fixed (byte* p = name) data = Raylib.LoadFileData((sbyte*)p, &length);
        if (data == null || length <= 0) return null;
        GlyphInfo* glyphs;
        fixed (int* cp = codepoints) glyphs = Raylib.LoadFontData(data, length, size, cp, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            if (image.Data != null) Raylib.UnloadImage(image);
            return null;
        }
        return new GlyphAtlas(size, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>Uploads the atlas (the window's thread only); the font owns the glyphs from then on. Once.</summary>
    /// <param name="spareRows">
    /// The texture is made twice as tall, the lower half empty, for pixels kept beside the glyphs.
    /// Twice exactly: a glyph's texture coordinates are then halved without rounding, so it samples
    /// the same texels as in the plain atlas.
    /// </param>
    public Font ToFont(bool spareRows = false)
    {
        if (_glyphs == null) throw new InvalidOperationException("the glyph atlas was already used");
        if (spareRows)
        {
            var image = _image;
            Raylib.ImageResizeCanvas(ref image, image.Width, image.Height * 2, 0, 0, new Color(0, 0, 0, 0));
            // A white block in the last rows, for the canvas's shapes (see TextRenderer.ShapesRegion).
            Raylib.ImageDrawRectangle(ref image, 0, image.Height - WhiteBlock, WhiteBlock, WhiteBlock, new Color(255, 255, 255, 255));
            _image = image;
        }
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _image = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
        _image = default;
    }
}
