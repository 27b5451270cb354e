namespace Shellstack.Desktop;

/// <summary>
/// The bookkeeping of kept outlines: text runs whose outline is drawn alike frame after frame (same
/// text, place, size, colour and width) have it taken once from the screen into spare rows of the
/// font atlas and are then drawn from there as plain textured quads (see
/// <see cref="TextRenderer"/>). This class knows which runs are kept, where their pixels lie and
/// which wait to be taken; it draws nothing, so it runs without a window. Allocation-free once its
/// buffers have grown to the longest run seen.
/// </summary>
internal sealed class OutlineCache
{
    /// <summary>Frames in a row a run must be drawn alike before its outline is taken.</summary>
    public const int StableFrames = 10;
    /// <summary>A kept run not drawn for this many frames gives its place up.</summary>
    public const int IdleFrames = 120;
    /// <summary>
    /// Outline quads of one run overlap and blend over each other in order, so each keeps its own
    /// pixels: quads go into layers in which none overlaps another, and a run needing more is
    /// drawn the usual way.
    /// </summary>
    public const int MaxLayers = 4;
    /// <summary>Texels left empty around each layer, so no filter reaches a neighbour's pixels.</summary>
    public const int Gap = 2;
    public const int Capacity = 64;

    /// <summary>Everything besides the text that decides an outline's pixels.</summary>
    public readonly record struct Look(float X, float Y, float Size, float Spacing, float Width, uint Color, bool Ring16);

    public sealed class Entry
    {
        public Look Look;
        public byte[] Text = new byte[32];
        public int Length;
        public int Hash;
        public bool Live;
        /// <summary>First frame of the current run of frames it was drawn in.</summary>
        public int Since;
        public int LastFrame;
        /// <summary>Its pixels are in the atlas: draw it from there.</summary>
        public bool Ready;
        /// <summary>It could not be kept (too many layers, no room): drawn the usual way until the cache is cleared.</summary>
        public bool Refused;
        /// <summary>The copied box in window pixels, rows counted from the bottom.</summary>
        public int BoxX, BoxY, BoxW, BoxH;
        /// <summary>Layer 0's corner in the atlas; layer i lies <c>i * (BoxW + Gap)</c> to its right.</summary>
        public int AtlasX, AtlasY;
        public int Layers;
        public int Shelf = -1;
        public byte[] LayerOf = new byte[16];
        public int Quads;

        public ReadOnlySpan<byte> TextSpan => Text.AsSpan(0, Length);

        /// <summary>True once it has been drawn alike for <see cref="StableFrames"/> frames up to <paramref name="frame"/> and is not kept yet.</summary>
        public bool WantsTaking(int frame) => Live && !Ready && !Refused && LastFrame == frame && frame - Since + 1 >= StableFrames;
    }

    private struct Shelf
    {
        public int Y;
        public int Height;
        public int Used;
        public int Residents;
    }

    private readonly Entry[] _entries = new Entry[Capacity];
    private readonly Shelf[] _shelves = new Shelf[64];
    private int _shelfCount;
    private int _shelvesBottom;
    private int _areaX, _areaY, _areaW, _areaH;
    private int _frame;

    public OutlineCache()
    {
        for (int i = 0; i < _entries.Length; i++) _entries[i] = new Entry();
    }

    /// <summary>The part of the atlas the kept outlines may use, in texels; everything kept is dropped.</summary>
    public void SetArea(int x, int y, int width, int height)
    {
        _areaX = x;
        _areaY = y;
        _areaW = width;
        _areaH = height;
        Clear();
    }

    public int AreaWidth => _areaW;
    public int AreaHeight => _areaH;

    /// <summary>Drops every entry and frees the whole area (the atlas or the view changed).</summary>
    public void Clear()
    {
        foreach (var e in _entries)
        {
            e.Live = false;
            e.Ready = false;
            e.Refused = false;
            e.Shelf = -1;
        }
        _shelfCount = 0;
        _shelvesBottom = 0;
    }

    /// <summary>Starts frame <paramref name="frame"/>: runs not drawn for <see cref="IdleFrames"/> give up their place.</summary>
    public void BeginFrame(int frame)
    {
        _frame = frame;
        foreach (var e in _entries)
            if (e.Live && frame - e.LastFrame > IdleFrames) Drop(e);
    }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Entries whose outline is in the atlas.</summary>
    public int ReadyCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries)
                if (e.Live && e.Ready) n++;
            return n;
        }
    }

    /// <summary>
    /// Notes that a run is drawn this frame and returns its entry (null when every slot holds a
    /// run drawn this frame). A run drawn in consecutive frames keeps counting towards being taken;
    /// a frame without it starts the count again. With a <paramref name="tolerance"/> (canvas
    /// units) a run whose place, size, spacing and width are each within it of an entry's is that
    /// entry: it keeps the outline taken where the entry first was.
    /// </summary>
    public Entry? Note(ReadOnlySpan<byte> text, in Look look, float tolerance = 0f)
    {
        int hash = HashOf(text, look);
        Entry? free = null;
        Entry? oldest = null;
        foreach (var e in _entries)
        {
            if (!e.Live)
            {
                free ??= e;
                continue;
            }
            if (e.Hash == hash && Near(e.Look, look, tolerance) && text.SequenceEqual(e.TextSpan))
            {
                if (e.LastFrame < _frame - 1) e.Since = _frame;
                e.LastFrame = _frame;
                return e;
            }
            if (e.LastFrame < _frame && (oldest == null || e.LastFrame < oldest.LastFrame)) oldest = e;
        }
        var slot = free ?? oldest;
        if (slot == null) return null;
        if (slot.Live) Drop(slot);
        if (slot.Text.Length < text.Length) slot.Text = new byte[Math.Max(text.Length, slot.Text.Length * 2)];
        text.CopyTo(slot.Text);
        slot.Length = text.Length;
        slot.Look = look;
        slot.Hash = hash;
        slot.Live = true;
        slot.Ready = false;
        slot.Refused = false;
        slot.Since = _frame;
        slot.LastFrame = _frame;
        slot.Quads = 0;
        return slot;
    }

    /// <summary>
    /// Puts each of <paramref name="boxes"/> (a run's outline quads as pixel boxes x0, y0, x1, y1,
    /// in drawing order) into the first layer where it overlaps none before it. False when that
    /// takes more than <see cref="MaxLayers"/>.
    /// </summary>
    public static bool AssignLayers(ReadOnlySpan<int> boxes, Span<byte> layerOf, out int layers)
    {
        layers = 0;
        int n = boxes.Length / 4;
        for (int i = 0; i < n; i++)
        {
            int layer = 0;
            for (; layer < MaxLayers; layer++)
            {
                bool clash = false;
                for (int j = 0; j < i && !clash; j++)
                    clash = layerOf[j] == layer && Overlap(boxes, i, j);
                if (!clash) break;
            }
            if (layer == MaxLayers) return false;
            layerOf[i] = (byte)layer;
            layers = Math.Max(layers, layer + 1);
        }
        return true;
    }

    private static bool Overlap(ReadOnlySpan<int> b, int i, int j) =>
        b[4 * i] < b[4 * j + 2] && b[4 * j] < b[4 * i + 2] && b[4 * i + 1] < b[4 * j + 3] && b[4 * j + 1] < b[4 * i + 3];

    /// <summary>
    /// Finds room in the atlas for an entry's layers (its box and layer count set), or marks it
    /// refused. Runs of like heights share shelves; a shelf whose runs are all gone is reused.
    /// </summary>
    public bool Place(Entry e)
    {
        int w = e.Layers * (e.BoxW + Gap);
        int h = e.BoxH + Gap;
        if (e.Layers <= 0 || w > _areaW || h > _areaH)
        {
            e.Refused = true;
            return false;
        }
        int best = -1;
        for (int s = 0; s < _shelfCount; s++)
        {
            ref var shelf = ref _shelves[s];
            if (shelf.Height < h || shelf.Height > h * 2 || shelf.Used + w > _areaW) continue;
            if (best < 0 || shelf.Height < _shelves[best].Height) best = s;
        }
        if (best < 0 && _shelfCount < _shelves.Length && _shelvesBottom + h <= _areaH)
        {
            best = _shelfCount++;
            _shelves[best] = new Shelf { Y = _shelvesBottom, Height = h };
            _shelvesBottom += h;
        }
        if (best < 0)
        {
            e.Refused = true;
            return false;
        }
        ref var chosen = ref _shelves[best];
        e.AtlasX = _areaX + chosen.Used;
        e.AtlasY = _areaY + chosen.Y;
        e.Shelf = best;
        chosen.Used += w;
        chosen.Residents++;
        e.Ready = true;
        return true;
    }

    private void Drop(Entry e)
    {
        if (e.Shelf >= 0)
        {
            ref var shelf = ref _shelves[e.Shelf];
            if (--shelf.Residents == 0) shelf.Used = 0;
        }
        e.Shelf = -1;
        e.Live = false;
        e.Ready = false;
        e.Refused = false;
    }

    /// <summary>True when the colour and ring match and every measure is within <paramref name="tolerance"/> (0: the same to the bit).</summary>
    public static bool Near(in Look a, in Look b, float tolerance) =>
        tolerance <= 0f ? a == b
        : a.Color == b.Color && a.Ring16 == b.Ring16 && MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance
            && MathF.Abs(a.Size - b.Size) <= tolerance && MathF.Abs(a.Spacing - b.Spacing) <= tolerance && MathF.Abs(a.Width - b.Width) <= tolerance;

    // The measures are left out: a run within a tolerance of an entry must hash as it does.
    private static int HashOf(ReadOnlySpan<byte> text, in Look look)
    {
        var h = new HashCode();
        h.AddBytes(text);
        h.Add(look.Color);
        h.Add(look.Ring16);
        return h.ToHashCode();
    }
}
