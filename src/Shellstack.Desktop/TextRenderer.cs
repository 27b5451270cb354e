using System.Numerics;
using System.Text;
using Raylib_cs;
using Shellstack.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Shellstack.Desktop;

/// <summary>
/// Draws labels with one font atlas. Each label's text is turned into UTF-8 lines (tags taken
/// out) once per text version; per frame only word-wrap positions are worked out, so drawing
/// allocates nothing.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Distance between lines at 100% line height, in font sizes.</summary>
    public const float NormalAdvance = 1.17f;
    public const int AtlasSize = 96;
    /// <summary>The tallest run, in window pixels, drawn whole through the outline programs while they are held.</summary>
    public const float HeldRunPixels = 16f;

    private struct Line
    {
        public int Start;
        public int Length;
        public TextAlign Align;
        public LineHeightUnit Unit;
        public float Height;
        /// <summary>Width at font size 1.</summary>
        public float Width;
    }

    private sealed class Layout
    {
        public int Version = int.MinValue;
        public string? Text;
        public TextAlign Align;
        public byte[] Bytes = new byte[64];
        /// <summary>Advance at font size 1 for each byte that starts a character (0 for the rest).</summary>
        public float[] Advance = new float[64];
        public Line[] Lines = new Line[4];
        public int LineCount;
        public int LastUsedFrame;
    }

    /// <param name="software">The renderer draws on the processor: outlines get a program per ring (see <see cref="OutlineShader"/>).</param>
    public TextRenderer(bool software = false) => _oneRingPrograms = software;

    private static readonly Vector2[] Ring8 = MakeRing(8);
    private static readonly Vector2[] Ring16 = MakeRing(16);

    private readonly Dictionary<TextLabel, Layout> _layouts = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<RichTextLine> _parsed = new();
    private readonly List<TextLabel> _drop = new(64);
    private readonly HashSet<int> _codepoints = new();
    private string? _fontPath;
    private bool _reloadWanted;
    private Font _font;
    private bool _ownFont;
    private float _spacingPerUnit;
    private int _frame;
    private OutlineShader? _shader;
    private readonly bool _oneRingPrograms;
    // Codepoint to glyph, for the outline pass (the library's own look-up walks every glyph).
    private readonly Dictionary<int, int> _glyphOf = new(512);

    public Font Font => _font;

    /// <summary>
    /// The characters the atlas starts with, in order: Latin-1 and a few symbols a game's texts
    /// reach for; anything else is added when a label first shows it.
    /// </summary>
    public static int[] StartCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715, 0x2764, 0x00D7, 0x25B6, 0x2699 })
            set.Add(c);
        var arr = new int[set.Count];
        set.CopyTo(arr);
        return arr;
    }

    /// <summary>The glyphs <see cref="Load(string, GlyphAtlas?)"/> starts from; any thread, before the window exists.</summary>
    public static GlyphAtlas? Rasterize(string path) => File.Exists(path) ? GlyphAtlas.Rasterize(path, StartCodepoints(), AtlasSize) : null;

    public void Load(string path) => Load(path, Rasterize(path));

    /// <summary>Takes the font from glyphs rasterised earlier (<see cref="Rasterize"/>; null when that failed).</summary>
    public void Load(string path, GlyphAtlas? glyphs)
    {
        _fontPath = path;
        _codepoints.Clear();
        foreach (int c in StartCodepoints()) _codepoints.Add(c);
        if (!File.Exists(path))
        {
            glyphs?.Dispose();
            Console.Error.WriteLine($"warning: {path}: font file missing; using the built-in font");
            UseDefaultFont();
            return;
        }
        if (!Install(glyphs))
        {
            Console.Error.WriteLine($"warning: {path}: the font could not be loaded; using the built-in font");
            UseDefaultFont();
        }
    }

    private bool LoadAtlas()
    {
        var arr = new int[_codepoints.Count];
        _codepoints.CopyTo(arr);
        Array.Sort(arr);
        return Install(GlyphAtlas.Rasterize(_fontPath!, arr, AtlasSize));
    }

    private bool Install(GlyphAtlas? glyphs)
    {
        if (glyphs == null) return false;
        var font = glyphs.ToFont();
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }
        _font = font;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _ownFont = true;
        _spacingPerUnit = 0f;
        _glyphOf.Clear();
        for (int i = 0; i < _font.GlyphCount; i++) _glyphOf.TryAdd(_font.Glyphs[i].Value, i);
        _shader ??= new OutlineShader(Ring8, Ring16, fixedRings: _oneRingPrograms);
        return true;
    }

    private void UseDefaultFont()
    {
        _font = Raylib.GetFontDefault();
        _ownFont = false;
        _spacingPerUnit = 0.1f;
    }

    /// <summary>Rebuilds the atlas with characters labels asked for that it lacked; every layout is redone.</summary>
    private void AddMissingGlyphs()
    {
        _reloadWanted = false;
        var old = _font;
        if (!LoadAtlas())
        {
            _font = old;
            return;
        }
        Raylib.UnloadFont(old);
        foreach (var layout in _layouts.Values) layout.Version = int.MinValue;
    }

    public void BeginFrame()
    {
        _frame++;
        if (_reloadWanted) AddMissingGlyphs();
        if (_frame % 600 != 0) return;
        _drop.Clear();
        foreach (var pair in _layouts)
            if (_frame - pair.Value.LastUsedFrame > 300) _drop.Add(pair.Key);
        for (int i = 0; i < _drop.Count; i++) _layouts.Remove(_drop[i]);
        _drop.Clear();
    }

    private Layout LayoutFor(TextLabel label)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = new Layout();
            _layouts.Add(label, layout);
        }
        layout.LastUsedFrame = _frame;
        if (layout.Version != label.Version || layout.Align != label.Align || !ReferenceEquals(layout.Text, label.Text))
            Build(layout, label.Text, label.Align, label.Version);
        return layout;
    }

    /// <summary>How many times a label's text was laid out again (for the closing report).</summary>
    public int BuildCount { get; private set; }

    private void Build(Layout layout, string text, TextAlign align, int version)
    {
        BuildCount++;
        layout.Version = version;
        layout.Text = text;
        layout.Align = align;
        // Plain one-line text (counters that change every frame) skips the tag parser and allocates nothing.
        if (text.AsSpan().IndexOfAny('<', '\n') < 0)
        {
            BuildPlain(layout, text, align);
            return;
        }
        RichText.Parse(text, align, _parsed);
        int total = 0;
        for (int i = 0; i < _parsed.Count; i++) total += Encoding.UTF8.GetByteCount(_parsed[i].Text) + 1;
        if (layout.Bytes.Length < total)
        {
            layout.Bytes = new byte[total];
            layout.Advance = new float[total];
        }
        if (layout.Lines.Length < _parsed.Count) layout.Lines = new Line[_parsed.Count];
        Array.Clear(layout.Advance);
        int at = 0;
        for (int i = 0; i < _parsed.Count; i++)
        {
            var src = _parsed[i];
            int start = at;
            float width = 0f;
            foreach (var rune in src.Text.EnumerateRunes())
            {
                float adv = GlyphAdvance(rune.Value);
                layout.Advance[at] = adv;
                width += adv;
                at += rune.EncodeToUtf8(layout.Bytes.AsSpan(at));
            }
            layout.Bytes[at++] = 0;
            layout.Lines[i] = new Line { Start = start, Length = at - 1 - start, Align = src.Align, Unit = src.LineHeightUnit, Height = src.LineHeight, Width = width };
        }
        layout.LineCount = _parsed.Count;
    }

    private void BuildPlain(Layout layout, string text, TextAlign align)
    {
        int total = Encoding.UTF8.GetByteCount(text) + 1;
        if (layout.Bytes.Length < total)
        {
            layout.Bytes = new byte[Math.Max(total, layout.Bytes.Length * 2)];
            layout.Advance = new float[layout.Bytes.Length];
        }
        Array.Clear(layout.Advance);
        int at = 0;
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            float adv = GlyphAdvance(rune.Value);
            layout.Advance[at] = adv;
            width += adv;
            at += rune.EncodeToUtf8(layout.Bytes.AsSpan(at));
        }
        layout.Bytes[at] = 0;
        layout.Lines[0] = new Line { Start = 0, Length = at, Align = align, Unit = LineHeightUnit.Default, Height = 0f, Width = width };
        layout.LineCount = 1;
    }

    private float GlyphAdvance(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(_font, codepoint);
        if (_ownFont && _font.Glyphs[index].Value != codepoint && codepoint >= 32 && _codepoints.Add(codepoint)) _reloadWanted = true;
        float adv = _font.Glyphs[index].AdvanceX;
        if (adv == 0f) adv = _font.Recs[index].Width;
        return adv / _font.BaseSize + _spacingPerUnit;
    }

    private static float LineAdvance(in Line line, float size) =>
        new RichTextLine("", line.Align, line.Unit, line.Height).Advance(size, size * NormalAdvance);

    /// <summary>Draws a label inside a rectangle (canvas units): lines centred vertically, wrapped at spaces.</summary>
    public void DrawLabel(TextLabel label, float x, float y, float w, float h, float size, RColor color, RColor outline, float outlineWidth, bool wrap, float pixelScale)
    {
        if (size <= 0.5f || color.A == 0) return;
        var layout = LayoutFor(label);
        if (layout.LineCount == 0) return;
        float maxWidth = wrap ? MathF.Max(w, size) : float.PositiveInfinity;
        float height = Walk(layout, x, y, w, 0f, size, maxWidth, draw: false, color, outline, outlineWidth, pixelScale);
        float top = y + (h - height) / 2f;
        Walk(layout, x, top, w, height, size, maxWidth, draw: true, color, outline, outlineWidth, pixelScale);
    }

    /// <summary>Widest line at font size 1 (for labels placed by a point, not a rectangle).</summary>
    public float WidestLine(TextLabel label)
    {
        var layout = LayoutFor(label);
        float widest = 0f;
        for (int i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.Lines[i].Width);
        return widest;
    }

    private float Walk(Layout layout, float x, float y, float w, float blockHeight, float size, float maxWidth, bool draw,
        RColor color, RColor outline, float outlineWidth, float pixelScale)
    {
        // The gap above a visual line is the line height of the source line before it (or of its
        // own source line when it continues a wrapped one).
        float cursor = 0f;
        float gap = 0f;
        bool first = true;
        fixed (byte* bytes = layout.Bytes)
        {
            for (int li = 0; li < layout.LineCount; li++)
            {
                ref var line = ref layout.Lines[li];
                float advance = LineAdvance(line, size);
                int end = line.Start + line.Length;
                int segStart = line.Start;
                float segWidth = 0f;
                if (line.Width * size > maxWidth)
                {
                    int lastSpace = -1;
                    float widthAtSpace = 0f;
                    for (int b = line.Start; b < end; b++)
                    {
                        float a = layout.Advance[b] * size;
                        bool space = bytes[b] == (byte)' ';
                        if (!space && segWidth + a > maxWidth && lastSpace > segStart)
                        {
                            if (!first) cursor += gap;
                            first = false;
                            if (draw) DrawSegment(bytes, segStart, lastSpace, widthAtSpace, line.Align, x, y + cursor, w, size, color, outline, outlineWidth, pixelScale);
                            gap = advance;
                            segWidth -= widthAtSpace + layout.Advance[lastSpace] * size;
                            segStart = lastSpace + 1;
                            lastSpace = -1;
                        }
                        if (space)
                        {
                            lastSpace = b;
                            widthAtSpace = segWidth;
                        }
                        segWidth += a;
                    }
                }
                else
                {
                    segWidth = line.Width * size;
                }
                if (!first) cursor += gap;
                first = false;
                if (draw) DrawSegment(bytes, segStart, end, segWidth, line.Align, x, y + cursor, w, size, color, outline, outlineWidth, pixelScale);
                gap = advance;
            }
        }
        return cursor + size;
    }

    private void DrawSegment(byte* bytes, int start, int end, float width, TextAlign align, float x, float y, float w, float size,
        RColor color, RColor outline, float outlineWidth, float pixelScale)
    {
        if (end <= start) return;
        float px = align switch
        {
            TextAlign.Left => x,
            TextAlign.Right => x + w - width,
            _ => x + (w - width) / 2f,
        };
        byte saved = bytes[end];
        bytes[end] = 0;
        DrawRun((sbyte*)(bytes + start), new Vector2(px, y), size, color, outline, outlineWidth, pixelScale);
        bytes[end] = saved;
    }

    /// <summary>Draws one null-terminated UTF-8 run with its outline copies underneath.</summary>
    public void DrawRun(sbyte* text, Vector2 position, float size, RColor color, RColor outline, float outlineWidth, float pixelScale)
    {
        // Through the outline programs a glyph's pixels run the ring's reads too: only small runs go there.
        if (size * pixelScale > HeldRunPixels && _shader is { Held: true })
        {
            _shader.Release();
            DrawRun(text, position, size, color, outline, outlineWidth, pixelScale);
            _shader.Hold();
            return;
        }
        float spacing = size * _spacingPerUnit;
        if (outlineWidth > 0f && outline.A > 0)
        {
            var ring = outlineWidth * pixelScale >= 3f ? Ring16 : Ring8;
            if (!DrawOutline(text, position, size, spacing, outline, outlineWidth, ring))
            {
                for (int i = 0; i < ring.Length; i++)
                    Raylib.DrawTextEx(_font, text, position + ring[i] * outlineWidth, size, spacing, outline);
            }
        }
        Raylib.DrawTextEx(_font, text, position, size, spacing, color);
    }

    /// <summary>
    /// The outline of a run as one grown quad per glyph, placed as the library places the run's
    /// glyphs; false (nothing drawn) when the shader is missing or the run has what it cannot draw.
    /// </summary>
    private bool DrawOutline(sbyte* text, Vector2 position, float size, float spacing, RColor outline, float width, Vector2[] ring)
    {
        if (_shader is not { IsValid: true } || !_ownFont) return false;
        int length = 0;
        while (text[length] != 0) length++;
        var bytes = new ReadOnlySpan<byte>(text, length);
        float pad = _font.GlyphPadding;
        int quads = 0;
        for (int at = 0; at < length;)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out var rune, out int used) != System.Buffers.OperationStatus.Done) return false;
            at += used;
            int cp = rune.Value;
            if (cp == '\n') return false;
            if (cp == ' ' || cp == '\t') continue;
            var rec = _font.Recs[GlyphIndex(cp)];
            if (rec.Width <= 0f || rec.Height <= 0f) continue;
            quads++;
        }
        if (quads == 0) return true;

        float scale = size / _font.BaseSize;
        float reach = width / scale;
        if (reach <= 0f || reach > OutlineShader.MaxReach) return false;
        float depth = OutlineShader.OutlineDepth(ring.Length == 16, reach);
        _shader.Begin(ring.Length == 16);
        _shader.SetAtlas(new Vector2(_font.Texture.Width, _font.Texture.Height));
        Rlgl.CheckRenderBatchLimit(4 * quads);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(outline.R, outline.G, outline.B, outline.A);
        float pen = 0f;
        for (int at = 0; at < length;)
        {
            Rune.DecodeFromUtf8(bytes[at..], out var rune, out int used);
            at += used;
            int cp = rune.Value;
            int index = GlyphIndex(cp);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            if (cp != ' ' && cp != '\t' && rec.Width > 0f && rec.Height > 0f)
            {
                float x = position.X + pen + (glyph.OffsetX - pad) * scale;
                float y = position.Y + (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2f * pad) * scale;
                float h = (rec.Height + 2f * pad) * scale;
                float u = rec.X - pad, v = rec.Y - pad, uw = rec.Width + 2f * pad, vh = rec.Height + 2f * pad;
                float sw = MathF.Ceiling(uw), sh = MathF.Ceiling(vh);
                OutlineVertex(-sw, -sh, u - reach, v - reach, x - width, y - width, depth);
                OutlineVertex(-sw, sh, u - reach, v + vh + reach, x - width, y + h + width, depth);
                OutlineVertex(sw, sh, u + uw + reach, v + vh + reach, x + w + width, y + h + width, depth);
                OutlineVertex(sw, -sh, u + uw + reach, v - reach, x + w + width, y - width, depth);
            }
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        Rlgl.End();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
        _shader.End();
        return true;
    }

    /// <summary>One corner of an outline quad: the glyph's padded size, signed by the corner, rides in the normal.</summary>
    private static void OutlineVertex(float w, float h, float u, float v, float x, float y, float depth)
    {
        Rlgl.Normal3f(w, h, -1f);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, depth);
    }

    private int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int i) ? i : Raylib.GetGlyphIndex(_font, codepoint);

    /// <summary>
    /// Labels drawn until <see cref="EndRun"/> go to the outline programs whole, outlines and
    /// glyphs in order, where those draw glyphs too (see <see cref="OutlineShader.Hold"/>).
    /// </summary>
    public void BeginRun()
    {
        if (_shader is { IsValid: true, DrawsGlyphs: true } && _ownFont) _shader.Hold();
    }

    public void EndRun() => _shader?.Release();

    /// <summary>Width of a null-terminated run at a size.</summary>
    public float Measure(sbyte* text, float size) => Raylib.MeasureTextEx(_font, text, size, size * _spacingPerUnit).X;

    private static Vector2[] MakeRing(int n)
    {
        var ring = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2f * i / n;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return ring;
    }

    public void Dispose()
    {
        _shader?.Dispose();
        _shader = null;
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
    }
}
