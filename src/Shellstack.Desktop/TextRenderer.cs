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
        var font = glyphs.ToFont(spareRows: _oneRingPrograms);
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
        SetUpKeeping();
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
        int quads = CountQuads(bytes);
        if (quads < 0) return false;
        if (quads == 0) return true;

        float scale = size / _font.BaseSize;
        float reach = width / scale;
        if (reach <= 0f || reach > OutlineShader.MaxReach) return false;
        bool ring16 = ring.Length == 16;
        if (_kept != null && _keptUsable && !_shader.Held)
        {
            float tolerance = _inWorldRun ? WorldDrift / _keptBox.Scale : 0f;
            var kept = _kept.Note(bytes, new OutlineCache.Look(position.X, position.Y, size, spacing, width, Pack(outline), ring16), tolerance);
            if (kept is { Ready: true })
            {
                DrawKept(kept, bytes, position, size, spacing, outline, width);
                return true;
            }
        }
        _shader.Begin(ring16);
        _shader.SetAtlas(new Vector2(_font.Texture.Width, _font.Texture.Height));
        EmitOutline(bytes, position, size, spacing, outline, width, ring16, layer: -1, null);
        _shader.End();
        return true;
    }

    /// <summary>The outline quads a run needs; -1 when it has what the outline programs cannot draw.</summary>
    private int CountQuads(ReadOnlySpan<byte> bytes)
    {
        int quads = 0;
        for (int at = 0; at < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out var rune, out int used) != System.Buffers.OperationStatus.Done) return -1;
            at += used;
            int cp = rune.Value;
            if (cp == '\n') return -1;
            if (cp == ' ' || cp == '\t') continue;
            var rec = _font.Recs[GlyphIndex(cp)];
            if (rec.Width <= 0f || rec.Height <= 0f) continue;
            quads++;
        }
        return quads;
    }

    /// <summary>One glyph's outline quad before it is grown by the width: corner, size, and its padded rectangle in the atlas.</summary>
    private struct GlyphQuad
    {
        public float X, Y, W, H, U, V, UW, VH;
    }

    /// <summary>Steps to the run's next glyph that has an outline quad; false at the end.</summary>
    private bool NextQuad(ReadOnlySpan<byte> bytes, ref int at, ref float pen, Vector2 position, float scale, float spacing, out GlyphQuad quad)
    {
        float pad = _font.GlyphPadding;
        while (at < bytes.Length)
        {
            Rune.DecodeFromUtf8(bytes[at..], out var rune, out int used);
            at += used;
            int cp = rune.Value;
            int index = GlyphIndex(cp);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            float x = position.X + pen + (glyph.OffsetX - pad) * scale;
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
            if (cp == ' ' || cp == '\t' || rec.Width <= 0f || rec.Height <= 0f) continue;
            quad = new GlyphQuad
            {
                X = x,
                Y = position.Y + (glyph.OffsetY - pad) * scale,
                W = (rec.Width + 2f * pad) * scale,
                H = (rec.Height + 2f * pad) * scale,
                U = rec.X - pad,
                V = rec.Y - pad,
                UW = rec.Width + 2f * pad,
                VH = rec.Height + 2f * pad,
            };
            return true;
        }
        quad = default;
        return false;
    }

    /// <summary>A run's outline quads, for the outline programs (all, or one layer of a kept run's).</summary>
    private void EmitOutline(ReadOnlySpan<byte> bytes, Vector2 position, float size, float spacing, RColor outline, float width, bool ring16,
        int layer, OutlineCache.Entry? kept)
    {
        float scale = size / _font.BaseSize;
        float reach = width / scale;
        float depth = OutlineShader.OutlineDepth(ring16, reach);
        Rlgl.CheckRenderBatchLimit(4 * Math.Max(1, CountQuads(bytes)));
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(outline.R, outline.G, outline.B, outline.A);
        float pen = 0f;
        int at = 0;
        for (int k = 0; NextQuad(bytes, ref at, ref pen, position, scale, spacing, out var q); k++)
        {
            if (layer >= 0 && kept!.LayerOf[k] != layer) continue;
            float sw = MathF.Ceiling(q.UW), sh = MathF.Ceiling(q.VH);
            OutlineVertex(-sw, -sh, q.U - reach, q.V - reach, q.X - width, q.Y - width, depth);
            OutlineVertex(-sw, sh, q.U - reach, q.V + q.VH + reach, q.X - width, q.Y + q.H + width, depth);
            OutlineVertex(sw, sh, q.U + q.UW + reach, q.V + q.VH + reach, q.X + q.W + width, q.Y + q.H + width, depth);
            OutlineVertex(sw, -sh, q.U + q.UW + reach, q.V - reach, q.X + q.W + width, q.Y - width, depth);
        }
        Rlgl.End();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    /// <summary>One corner of an outline quad: the glyph's padded size, signed by the corner, rides in the normal.</summary>
    private static void OutlineVertex(float w, float h, float u, float v, float x, float y, float depth)
    {
        Rlgl.Normal3f(w, h, -1f);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, depth);
    }

    // ---- kept outlines ------------------------------------------------------------------------

    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private byte[] _readBack = new byte[4096];
    private OutlineCache? _kept;
    private bool _keptUsable;
    private bool _inWorldRun;

    /// <summary>
    /// How far (window pixels) a label in the world may drift and keep its kept outline. Its place
    /// comes from the world's positions and the camera's, which wobble in their last bits from frame
    /// to frame while it stands still on the screen; within this the outline's coverage moves by
    /// less than half a step of 255, against the glyphs drawn where they are.
    /// </summary>
    public const float WorldDrift = 1f / 512f;
    private Letterbox _keptBox;
    private int _keptWidth, _keptHeight;
    private int[] _boxes = new int[64];

    /// <summary>
    /// With the programs of one ring, outlines of runs that stay put are kept (see
    /// <see cref="OutlineCache"/>) in the lower half of the atlas, which <see cref="GlyphAtlas.ToFont"/> left empty.
    /// </summary>
    private void SetUpKeeping()
    {
        if (!_oneRingPrograms || _shader is not { CanTake: true, DrawsGlyphs: true }) return;
        if (_readPixels == null) _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GlLoader.Find("glReadPixels");
        if (_readPixels == null) return;
        _kept ??= new OutlineCache();
        int half = _font.Texture.Height / 2;
        _kept.SetArea(0, half, _font.Texture.Width, half - GlyphAtlas.WhiteBlock);
    }

    /// <summary>
    /// At the start of a frame, before the screen is cleared: the outlines of runs drawn alike long
    /// enough are drawn by themselves into the back buffer, with the same program, vertices and
    /// view as on the canvas and without blending, and their coverage copied into the atlas. The
    /// same place on the same buffer gives the same pixels; a copy gives them back to the byte.
    /// </summary>
    public void TakeOutlines(Letterbox box)
    {
        if (_kept == null || _shader == null) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (box != _keptBox || w != _keptWidth || h != _keptHeight)
        {
            _kept.Clear();
            _keptBox = box;
            _keptWidth = w;
            _keptHeight = h;
        }
        // Window pixels and canvas units are worked out without the screen's scale: only at one to one.
        _keptUsable = w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight() && w > 0 && h > 0;
        if (!_keptUsable) return;
        var entries = _kept.Entries;
        bool begun = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.WantsTaking(_frame - 1) || !Arrange(e)) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginMode2D(UiRenderer.CanvasCamera(box));
                _shader.SetAtlas(new Vector2(_font.Texture.Width, _font.Texture.Height));
                begun = true;
            }
            Take(e);
            // Each is a wait for the renderer: one a frame keeps a new screen's first frames smooth.
            break;
        }
        if (begun) Raylib.EndMode2D();
        _kept.BeginFrame(_frame);
    }

    /// <summary>Works out a run's quads as pixel boxes, their layers and the copied box, and finds room; false when it is not kept.</summary>
    private bool Arrange(OutlineCache.Entry e)
    {
        var look = e.Look;
        var bytes = e.TextSpan;
        int quads = CountQuads(bytes);
        if (quads <= 0)
        {
            e.Refused = true;
            return false;
        }
        if (_boxes.Length < 4 * quads) _boxes = new int[8 * quads];
        if (e.LayerOf.Length < quads) e.LayerOf = new byte[2 * quads];
        float scale = look.Size / _font.BaseSize;
        float width = look.Width;
        var position = new Vector2(look.X, look.Y);
        float pen = 0f;
        int at = 0, k = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        while (NextQuad(bytes, ref at, ref pen, position, scale, look.Spacing, out var q))
        {
            // A pixel's margin all round: what the rasteriser fills lies well inside.
            var a = _keptBox.ToWindow(new Vector2(q.X - width, q.Y - width));
            var b = _keptBox.ToWindow(new Vector2(q.X + q.W + width, q.Y + q.H + width));
            int bx0 = (int)MathF.Floor(a.X) - 1, bx1 = (int)MathF.Ceiling(b.X) + 1;
            int by0 = _keptHeight - (int)MathF.Ceiling(b.Y) - 1, by1 = _keptHeight - (int)MathF.Floor(a.Y) + 1;
            _boxes[4 * k] = bx0;
            _boxes[4 * k + 1] = by0;
            _boxes[4 * k + 2] = bx1;
            _boxes[4 * k + 3] = by1;
            x0 = Math.Min(x0, bx0);
            y0 = Math.Min(y0, by0);
            x1 = Math.Max(x1, bx1);
            y1 = Math.Max(y1, by1);
            k++;
        }
        e.Quads = k;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, _keptWidth);
        y1 = Math.Min(y1, _keptHeight);
        // An even width keeps the atlas's rows of two-byte texels on four-byte bounds for the upload.
        if (((x1 - x0) & 1) != 0)
        {
            if (x1 < _keptWidth) x1++;
            else if (x0 > 0) x0--;
            else x1--;
        }
        if (x1 <= x0 || y1 <= y0 || !OutlineCache.AssignLayers(_boxes.AsSpan(0, 4 * k), e.LayerOf, out int layers))
        {
            e.Refused = true;
            return false;
        }
        e.BoxX = x0;
        e.BoxY = y0;
        e.BoxW = x1 - x0;
        e.BoxH = y1 - y0;
        e.Layers = layers;
        return _kept!.Place(e);
    }

    /// <summary>
    /// Texels inside the atlas's white block, well clear of its edges, for shapes drawn with the
    /// atlas (no change of texture between a label and the panel under it); empty without it.
    /// </summary>
    public Rectangle ShapesRegion => _kept == null ? default
        : new Rectangle(2f, _font.Texture.Height - GlyphAtlas.WhiteBlock + 2f, GlyphAtlas.WhiteBlock - 4f, GlyphAtlas.WhiteBlock - 4f);

    /// <summary>Outlines drawn from their copies now (for the closing report).</summary>
    public int KeptOutlines => _kept?.ReadyCount ?? 0;

    /// <summary>How many times an outline was copied into the atlas (for the closing report).</summary>
    public int TakeCount { get; private set; }

    /// <summary>Draws each layer of a run's outline alone over a cleared box and copies the box into the atlas.</summary>
    private void Take(OutlineCache.Entry e)
    {
        TakeCount++;
        var look = e.Look;
        var outline = Unpack(look.Color);
        var position = new Vector2(look.X, look.Y);
        int top = _keptHeight - (e.BoxY + e.BoxH);
        for (int layer = 0; layer < e.Layers; layer++)
        {
            Raylib.BeginScissorMode(e.BoxX, top, e.BoxW, e.BoxH);
            Raylib.ClearBackground(new RColor(255, 0, 0, 255));
            Rlgl.DisableColorBlend();
            _shader!.BeginTaking(look.Ring16);
            EmitOutline(e.TextSpan, position, look.Size, look.Spacing, outline, look.Width, look.Ring16, layer, e);
            _shader.End();
            Rlgl.EnableColorBlend();
            Raylib.EndScissorMode();
            CopyToAtlas(e.BoxX, e.BoxY, e.BoxW, e.BoxH, e.AtlasX + layer * (e.BoxW + OutlineCache.Gap), e.AtlasY);
        }
    }

    /// <summary>
    /// Reads a box of the back buffer (rows from the bottom) and puts its green, the coverage, into the
    /// atlas as the glyphs' texels are kept: white with that alpha. (The driver's own copy between
    /// the two would build a program for it the first time, a long wait.)
    /// </summary>
    private void CopyToAtlas(int x, int y, int w, int h, int atlasX, int atlasY)
    {
        int need = w * h * 4;
        if (_readBack.Length < need) _readBack = new byte[Math.Max(need, _readBack.Length * 2)];
        fixed (byte* p = _readBack)
        {
            _readPixels(x, y, w, h, GlRgba, GlUnsignedByte, p);
            // In place, front to back: pixel i's two bytes land at or before its own four.
            for (int i = 0; i < w * h; i++)
            {
                p[2 * i] = 255;
                p[2 * i + 1] = p[4 * i + 1];
            }
            Rlgl.UpdateTexture(_font.Texture.Id, atlasX, atlasY, w, h, PixelFormat.UncompressedGrayAlpha, p);
        }
    }

    /// <summary>
    /// A kept run's outline: the same quads in the same order, drawn by the library's shader from
    /// the copy (each window pixel reads its own texel) in the outline's colour, so the blender is
    /// handed what the outline program would have handed it.
    /// </summary>
    private void DrawKept(OutlineCache.Entry e, ReadOnlySpan<byte> bytes, Vector2 position, float size, float spacing, RColor outline, float width)
    {
        float scale = size / _font.BaseSize;
        Rlgl.CheckRenderBatchLimit(4 * e.Quads);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(outline.R, outline.G, outline.B, 255);
        float pen = 0f;
        int at = 0;
        for (int k = 0; NextQuad(bytes, ref at, ref pen, position, scale, spacing, out var q); k++)
        {
            float layerX = e.AtlasX + e.LayerOf[k] * (e.BoxW + OutlineCache.Gap) - e.BoxX;
            KeptVertex(e, layerX, q.X - width, q.Y - width);
            KeptVertex(e, layerX, q.X - width, q.Y + q.H + width);
            KeptVertex(e, layerX, q.X + q.W + width, q.Y + q.H + width);
            KeptVertex(e, layerX, q.X + q.W + width, q.Y - width);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void KeptVertex(OutlineCache.Entry e, float layerX, float x, float y)
    {
        var at = _keptBox.ToWindow(new Vector2(x, y));
        Rlgl.TexCoord2f((layerX + at.X) / _font.Texture.Width, (e.AtlasY - e.BoxY + _keptHeight - at.Y) / _font.Texture.Height);
        Rlgl.Vertex2f(x, y);
    }

    private static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static RColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    private int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int i) ? i : Raylib.GetGlyphIndex(_font, codepoint);

    /// <summary>
    /// Labels drawn until <see cref="EndRun"/> go to the outline programs whole, outlines and
    /// glyphs in order, where those draw glyphs too (see <see cref="OutlineShader.Hold"/>).
    /// </summary>
    public void BeginRun()
    {
        _inWorldRun = true;
        if (_shader is { IsValid: true, DrawsGlyphs: true } && _ownFont) _shader.Hold();
    }

    public void EndRun()
    {
        _inWorldRun = false;
        _shader?.Release();
    }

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
