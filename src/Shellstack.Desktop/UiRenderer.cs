/*
 * Draw refreshes the component lists it shares with the scene renderer, filters and sorts the
 * canvases, and paints the world labels first so that canvases cover them. For each canvas,
 * FrameOf works out the starting frame from the ancestors, and DrawNode then walks down the tree,
 * deriving child frames with Child and passing the tint along. Images go through DrawImage, which
 * picks a sprite, a whole shape or a partial fill. The letterbox and text scale are stored at the
 * start of Draw because Clip and the label code read them later, so the drawing helpers that use
 * them are valid only inside a Draw call.
 */
using System.Numerics;
using Raylib_cs;
using Shellstack.Engine;
using Shellstack.Engine.UI;
using EColor = Shellstack.Engine.Color;
using Image = Shellstack.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Transform = Shellstack.Engine.Transform;

namespace Shellstack.Desktop;

/// <summary>
/// Draws canvases over the 3D view in sort order (then creation order), each element inside its
/// rectangle, children after parents. Works in canvas units under a 2D camera that maps the
/// 540 x 960 canvas onto the letterbox.
/// </summary>
internal sealed unsafe class UiRenderer
{
    /// <summary>Rounded corners' radius in canvas units (pill-shaped when the side is shorter).</summary>
    private const float CornerRadius = 20f;

    /// <summary>Maps node-local canvas units to the canvas: point = T + p * S; the node's rectangle in local units.</summary>
    private struct Frame
    {
        /// <summary>
        /// Scaling moves the origin as well as the size, so T makes up for it: Child chooses T so
        /// that the pivot stays where the parent puts it.
        /// </summary>
        public Vector2 T;
        public Vector2 S;
        /// <summary>
        /// Top-left corner before S and T are applied; on the canvas it lies at T + Min * S.
        /// </summary>
        public Vector2 Min;
        /// <summary>
        /// Can be negative, when SizeDelta takes away more than the anchors span; DrawNode turns
        /// such rectangles round before drawing.
        /// </summary>
        public Vector2 Size;
    }

    /// <summary>
    /// Equal orders compare as 0, which the strict "greater than" test in Draw leaves in place, so
    /// ties keep their list order.
    /// </summary>
    private static readonly Comparison<Canvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private readonly TextRenderer _text;
    private readonly SceneRenderer _scene;
    private readonly UiSprites _sprites;
    /// <summary>
    /// Reused by each Draw: cleared, filled with the visible canvases, then sorted in place.
    /// </summary>
    private readonly List<Canvas> _canvases = new(32);
    /// <summary>
    /// Scratch space for FrameOf, holding the path from an element up to its topmost ancestor; its
    /// length also limits how far up that walk goes.
    /// </summary>
    private readonly Transform[] _chain = new Transform[64];
    private Letterbox _box;
    /// <summary>
    /// Applies to labels inside canvases only; world labels get their size from distance alone.
    /// </summary>
    private float _textScale = 1f;

    /// <summary>The keyboard focus mark: a bright ring with a dark edge, readable on any colour.</summary>
    private static readonly RColor FocusRing = new(255, 225, 77, 255);
    private static readonly RColor FocusEdge = new(27, 37, 64, 255);

    public UiRenderer(TextRenderer text, SceneRenderer scene)
    {
        _text = text;
        _scene = scene;
        // The sprites borrow the scene's trail shader instead of building a second one, so the
        // scene renderer has to outlive this object.
        _sprites = new UiSprites(scene.TrailShader);
    }

    /// <summary>
    /// A canvas point lands at offset + point * scale: with OffsetX 100 and Scale 1.5, canvas x 10
    /// is drawn at 115. Clip converts with the letterbox directly, so the two mappings have to
    /// agree.
    /// </summary>
    public static Camera2D CanvasCamera(Letterbox box) => new()
    {
        Offset = new Vector2(box.OffsetX, box.OffsetY),
        Target = Vector2.Zero,
        Rotation = 0f,
        Zoom = box.Scale,
    };

    /// <param name="textScale">Screen texts drawn this much larger (the larger-text setting).</param>
    public void Draw(Runtime runtime, Letterbox box, float textScale = 1f)
    {
        _box = box;
        _textScale = textScale;
        var drawn = _scene.Components;
        drawn.Refresh(runtime);
        _canvases.Clear();
        // Canvases arrive as a flat list, so a nested one has to be tested against its ancestors
        // here; DrawNode never reaches it from the parent.
        for (int i = 0; i < drawn.Canvases.Count; i++)
            if (!HiddenByParentCanvas(drawn.Canvases[i])) _canvases.Add(drawn.Canvases[i]);
        // Insertion sort keeps creation order among equal sort orders and allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && BySortOrder(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }

        Raylib.BeginMode2D(CanvasCamera(box));
        // Shapes from the font atlas's white block: labels and panels then share one texture and one draw.
        var region = _text.ShapesRegion;
        // Raylib keeps the shapes texture as global state, so the current one is saved here and
        // put back after the last canvas. Both switches depend on the same width test, so a font
        // without a white block changes nothing.
        var shapes = Raylib.GetShapesTexture();
        var shapesRec = Raylib.GetShapesTextureRectangle();
        if (region.Width > 0f) Raylib.SetShapesTexture(_text.Font.Texture, region);
        _text.BeginRun();
        DrawWorldLabels(drawn.Labels);
        _text.EndRun();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            DrawNode(canvas.GameObject, FrameOf(canvas.Transform), 1f, isRoot: true);
        }
        if (region.Width > 0f) Raylib.SetShapesTexture(shapes, shapesRec);
        Raylib.EndMode2D();
    }

    /// <summary>
    /// True when any ancestor carries a disabled Canvas. The walk starts at the parent, so the
    /// canvas's own Enabled flag plays no part.
    /// </summary>
    private static bool HiddenByParentCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas parent && !parent.Enabled) return true;
        }
        return false;
    }

    private static Frame FullCanvas => new()
    {
        T = Vector2.Zero,
        S = Vector2.One,
        Min = Vector2.Zero,
        Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight),
    };

    /// <summary>The frame of an element, worked out from the top of its hierarchy down.</summary>
    private Frame FrameOf(Transform t)
    {
        // The path is collected from the element upwards, then read backwards, because each frame
        // needs its parent's frame first.
        int n = 0;
        for (var p = t; p != null && n < _chain.Length; p = p.Parent) _chain[n++] = p;
        var frame = FullCanvas;
        for (int i = n - 1; i >= 0; i--)
        {
            var rect = _chain[i].GameObject.GetComponent<UiRect>();
            // An ancestor without a UiRect starts again from the full canvas, dropping the offsets
            // and scales above it. DrawNode treats such children the same way; if the two
            // differed, a nested canvas would not line up with its parent's elements.
            frame = rect != null ? Child(frame, rect) : FullCanvas;
        }
        // Drops the references, so the scratch array does not keep destroyed objects alive between
        // calls.
        Array.Clear(_chain, 0, n);
        return frame;
    }

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, and SizeDelta is added to the span between
    /// them. In a 540 x 960 parent, anchors and pivot at 0.5 with SizeDelta (200, 100) give
    /// pivotPos (270, 480) and Min (170, 430). A local scale of 0.5 then gives T (135, 240), so the
    /// corner is drawn at (220, 455) and the centre stays at (270, 480).
    /// </summary>
    private static Frame Child(in Frame parent, UiRect u)
    {
        var amin = parent.Min + parent.Size * u.AnchorMin;
        var amax = parent.Min + parent.Size * u.AnchorMax;
        var size = amax - amin + u.SizeDelta;
        var pivotPos = amin + (amax - amin) * u.Pivot + u.AnchoredPosition;
        var scale3 = u.Transform.LocalScale;
        var s = new Vector2(scale3.X, scale3.Y);
        return new Frame
        {
            T = parent.T + parent.S * pivotPos * (Vector2.One - s),
            S = parent.S * s,
            Min = pivotPos - size * u.Pivot,
            Size = size,
        };
    }

    /// <summary>
    /// Paints one element, then its children in index order, so later siblings cover earlier ones.
    /// The tint is multiplied on the way down: a pressed button (0.8) inside a disabled one (0.6)
    /// draws at 0.48.
    /// </summary>
    private void DrawNode(GameObject go, in Frame frame, float tint, bool isRoot)
    {
        var comps = go.Components;
        // One pass over the components finds all the parts; if a kind occurs twice, the first one
        // counts.
        UiRect? rect = null;
        Image? image = null;
        TextLabel? label = null;
        Button? button = null;
        Slider? slider = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas when !isRoot:
                    return; // drawn in its own turn, or hidden when disabled
                case UiRect r: rect ??= r; break;
                case Image im: image ??= im; break;
                case TextLabel l: label ??= l; break;
                case Button b: button ??= b; break;
                case Slider sl: slider ??= sl; break;
            }
        }

        if (button != null && button.IsActiveAndEnabled)
        {
            // A disabled button looks disabled even while pressed. The changed tint is also handed
            // to the children, so its texts and icons dim with it.
            if (!button.Interactable) tint *= 0.6f;
            else if (button.IsPressed) tint *= 0.8f;
        }

        // Stays zero when the element has no enabled UiRect, which also suppresses the focus mark
        // at the end.
        var markPos = Vector2.Zero;
        var markSize = Vector2.Zero;
        if (rect != null && rect.Enabled)
        {
            var pos = frame.T + frame.Min * frame.S;
            var size = frame.Size * frame.S;
            // Negative scales or sizes would put the corner on the wrong side; moving it makes pos
            // the top left again. A width of -50 at x 100 becomes 50 at x 50.
            if (size.X < 0) { pos.X += size.X; size.X = -size.X; }
            if (size.Y < 0) { pos.Y += size.Y; size.Y = -size.Y; }
            markPos = pos;
            markSize = size;
            if (image != null && image.Enabled) DrawImage(image, pos, size, tint);
            if (slider != null && slider.Enabled) DrawSlider(slider, pos, size, tint);
            if (label != null && label.Enabled && !label.IsWorld)
            {
                // The absolute value keeps the font size positive in a vertically mirrored
                // element.
                float scale = MathF.Abs(frame.S.Y) * _textScale;
                _text.DrawLabel(label, pos.X, pos.Y, size.X, size.Y, label.FontSize * scale,
                    ColorConvert.ToRaylib(label.Color, tint), ColorConvert.ToRaylib(label.OutlineColor, tint, label.Color.A),
                    label.OutlineWidth * scale, wrap: true, _box.Scale);
            }
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // Skips the whole subtree, so nothing below an inactive object needs its own check.
            if (!child.ActiveSelf) continue;
            var childRect = child.GetComponent<UiRect>();
            var childFrame = childRect != null ? Child(frame, childRect) : FullCanvas;
            DrawNode(child, childFrame, tint, isRoot: false);
        }
        // Over the button's own texts and icons, so it is never hidden.
        if (button is { IsFocused: true } && button.IsActiveAndEnabled && markSize.X > 0f) DrawFocusMark(markPos, markSize);
    }

    /// <summary>
    /// The ring leaves a gap of 7 units and is 6 thick, so it ends 13 units outside the button; the
    /// dark edge starts there and adds 2 more.
    /// </summary>
    private static void DrawFocusMark(Vector2 pos, Vector2 size)
    {
        const float gap = 7f;
        var outer = new Rectangle(pos.X - gap, pos.Y - gap, size.X + 2 * gap, size.Y + 2 * gap);
        float roundness = Roundness(new Vector2(outer.Width, outer.Height));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, 6f, FocusRing);
        var edge = new Rectangle(outer.X - 6f, outer.Y - 6f, outer.Width + 12f, outer.Height + 12f);
        Raylib.DrawRectangleRoundedLinesEx(edge, Roundness(new Vector2(edge.Width, edge.Height)), 12, 2f, FocusEdge);
    }

    private static void DrawSlider(Slider slider, Vector2 pos, Vector2 size, float tint)
    {
        var fill = ColorConvert.ToRaylib(slider.FillColor, tint);
        // The value is used as a fraction of the width: 0.25 on a 200-unit slider fills 50 units
        // and centres the knob there. The knob is 1.8 times as high as the bar, so it overhangs
        // the bar's ends at 0 and 1.
        float w = size.X * slider.Value;
        if (w > 0f) Raylib.DrawRectangleRounded(new Rectangle(pos.X, pos.Y, w, size.Y), Roundness(new Vector2(w, size.Y)), 12, fill);
        var knob = new Vector2(pos.X + w, pos.Y + size.Y / 2f);
        float r = size.Y * 0.9f;
        Raylib.DrawCircleV(knob, r + 3f, FocusEdge);
        Raylib.DrawCircleV(knob, r, ColorConvert.ToRaylib(EColor.White, tint));
    }

    // ---- images -------------------------------------------------------------------------------

    private void DrawImage(Image image, Vector2 pos, Vector2 size, float tint)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        // FillAmount counts only when a fill method is set.
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        var color = ColorConvert.ToRaylib(image.Color, tint);
        var outline = ColorConvert.ToRaylib(image.OutlineColor, tint, image.Color.A);
        float ow = image.OutlineWidth;
        bool hasFill = color.A > 0;
        bool hasOutline = ow > 0f && outline.A > 0;
        if (!hasFill && !hasOutline) return;
        int sprite = UiSprites.Find(image.Sprite);
        if (sprite != UiSprites.None)
        {
            // The default colour has zero alpha, which tells the sprite code to draw no outline.
            DrawSprite(image, sprite, pos, size, fill, tint, hasFill, hasOutline ? outline : default, ow);
            return;
        }
        var shape = image.Shape;

        // Drawn before the fill, so the fill covers whatever part of the line falls inside the
        // shape. It follows the whole shape even when the fill is partial.
        if (hasOutline) DrawOutline(shape, pos, size, ow, outline);
        if (!hasFill) return;

        if (fill >= 1f)
        {
            DrawShape(shape, pos, size, color);
            return;
        }
        switch (image.FillMethod)
        {
            // Bars are drawn shorter instead of clipped, so a rounded bar keeps round ends at any
            // amount. Other shapes would be squashed by that and are clipped below.
            case FillMethod.Horizontal when shape is ImageShape.Rectangle or ImageShape.Rounded:
                DrawShape(shape, pos, new Vector2(size.X * fill, size.Y), color);
                break;
            case FillMethod.Vertical when shape is ImageShape.Rectangle or ImageShape.Rounded:
                // Fills from the bottom up: at 0.25, a 100-unit height leaves 75 units free at the
                // top and draws the lowest 25.
                DrawShape(shape, new Vector2(pos.X, pos.Y + size.Y * (1f - fill)), new Vector2(size.X, size.Y * fill), color);
                break;
            case FillMethod.Horizontal:
                Clip(pos, new Vector2(size.X * fill, size.Y));
                DrawShape(shape, pos, size, color);
                Raylib.EndScissorMode();
                break;
            case FillMethod.Vertical:
                Clip(new Vector2(pos.X, pos.Y + size.Y * (1f - fill)), new Vector2(size.X, size.Y * fill));
                DrawShape(shape, pos, size, color);
                Raylib.EndScissorMode();
                break;
            case FillMethod.Radial:
                DrawRadial(shape, pos, size, fill, color);
                break;
        }
    }

    /// <summary>A named picture instead of the shape; partial fills show part of it, radial ones the whole.</summary>
    private void DrawSprite(Image image, int sprite, Vector2 pos, Vector2 size, float fill, float tint, bool hasFill, RColor outline, float outlineWidth)
    {
        // An image without a visible fill may still have an outline, so the sprite is drawn with
        // its own colour fully transparent.
        var color = hasFill ? image.Color : image.Color.WithAlpha(0f);
        bool clipped = fill < 1f && image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
        if (clipped)
        {
            if (image.FillMethod == FillMethod.Horizontal) Clip(pos, new Vector2(size.X * fill, size.Y));
            else Clip(new Vector2(pos.X, pos.Y + size.Y * (1f - fill)), new Vector2(size.X, size.Y * fill));
        }
        _sprites.Draw(sprite, pos, size, color, tint, outline, outlineWidth);
        if (clipped) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Raylib takes roundness as a fraction of half the shorter side. A side of 100 gives 0.4, a
    /// radius of 20; a side of 30 is capped at 1, a radius of 15, which makes the pill.
    /// </summary>
    private static float Roundness(Vector2 size)
    {
        float shortSide = MathF.Min(size.X, size.Y);
        return shortSide <= 0f ? 0f : MathF.Min(1f, 2f * CornerRadius / shortSide);
    }

    private static void DrawShape(ImageShape shape, Vector2 pos, Vector2 size, RColor color)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        var center = pos + size / 2f;
        float radius = MathF.Min(size.X, size.Y) / 2f;
        switch (shape)
        {
            case ImageShape.Rounded:
                Raylib.DrawRectangleRounded(new Rectangle(pos.X, pos.Y, size.X, size.Y), Roundness(size), 12, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawCircleSector(center, radius, 0f, 360f, 48, color);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(center, radius * 0.72f, radius, 0f, 360f, 48, color);
                break;
            case ImageShape.Triangle:
                // Top, bottom left, bottom right is counter-clockwise on screen, the order raylib
                // needs; reversed, the triangle would be culled.
                Raylib.DrawTriangle(new Vector2(center.X, pos.Y), new Vector2(pos.X, pos.Y + size.Y), new Vector2(pos.X + size.X, pos.Y + size.Y), color);
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(pos.X, pos.Y, size.X, size.Y), color);
                break;
        }
    }

    private static void DrawOutline(ImageShape shape, Vector2 pos, Vector2 size, float width, RColor color)
    {
        var center = pos + size / 2f;
        float radius = MathF.Min(size.X, size.Y) / 2f;
        switch (shape)
        {
            case ImageShape.Rounded:
                // The line grows outwards from the rectangle's edge.
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(pos.X, pos.Y, size.X, size.Y), Roundness(size), 12, width, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawRing(center, radius, radius + width, 0f, 360f, 48, color);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(center, radius, radius + width, 0f, 360f, 48, color);
                // The hole gets its own line, growing inwards; the clamp stops a wide line from
                // giving a negative radius.
                Raylib.DrawRing(center, MathF.Max(0f, radius * 0.72f - width), radius * 0.72f, 0f, 360f, 48, color);
                break;
            case ImageShape.Triangle:
            {
                var a = new Vector2(center.X, pos.Y);
                var b = new Vector2(pos.X, pos.Y + size.Y);
                var c = new Vector2(pos.X + size.X, pos.Y + size.Y);
                // These lines are centred on the edges, so only about half their width shows
                // outside a filled triangle.
                Raylib.DrawLineEx(a, b, width, color);
                Raylib.DrawLineEx(b, c, width, color);
                Raylib.DrawLineEx(c, a, width, color);
                break;
            }
            default:
                // Raylib draws this frame inwards from the rectangle, so the rectangle is enlarged
                // by the width to keep the line outside the shape.
                Raylib.DrawRectangleLinesEx(new Rectangle(pos.X - width, pos.Y - width, size.X + 2 * width, size.Y + 2 * width), width, color);
                break;
        }
    }

    /// <summary>Radial fill: clockwise from the top.</summary>
    private void DrawRadial(ImageShape shape, Vector2 pos, Vector2 size, float fill, RColor color)
    {
        var center = pos + size / 2f;
        float radius = MathF.Min(size.X, size.Y) / 2f;
        // Angles start at the right and grow clockwise on screen, so -90 is the top. A fill of
        // 0.25 runs from -90 to 0, the upper right quarter, in 12 segments.
        float start = -90f, end = -90f + 360f * fill;
        int segments = Math.Max(4, (int)(48 * fill));
        switch (shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleSector(center, radius, start, end, segments, color);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(center, radius * 0.72f, radius, start, end, segments, color);
                break;
            default:
                // Any other shape: a sector big enough to cover it, clipped to its rectangle.
                Clip(pos, size);
                // Half the diagonal reaches the corners; the extra unit covers the flat sides of
                // the segments.
                Raylib.DrawCircleSector(center, size.Length() / 2f + 1f, start, end, segments, color);
                Raylib.EndScissorMode();
                break;
        }
    }

    /// <summary>
    /// Scissoring works in window pixels and ignores the 2D camera, hence the conversion. Rounding
    /// outwards keeps partly covered edge pixels: 10.4 to 20.2 becomes x 10 with width 11. Raylib
    /// has a single scissor area, so each use must end before another begins.
    /// </summary>
    private void Clip(Vector2 canvasPos, Vector2 canvasSize)
    {
        var a = _box.ToWindow(canvasPos);
        var b = _box.ToWindow(canvasPos + canvasSize);
        int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(b.X) - x), Math.Max(0, (int)MathF.Ceiling(b.Y) - y));
    }

    // ---- world labels -----------------------------------------------------------------------

    private void DrawWorldLabels(List<TextLabel> labels)
    {
        if (!_scene.HasCamera) return;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsWorld) continue;
            if (!_scene.WorldToCanvas(label.Transform.Position, out var point, out float depth)) continue;
            // The view is 2 * depth * TanHalfFov world units high at that depth, spread over the
            // canvas height. A WorldHeight of 1 at depth 10 with a tangent of 0.5 gives 960 / 10 =
            // 96 units.
            float size = label.WorldHeight * Canvas.ReferenceHeight / (2f * depth * _scene.TanHalfFov);
            if (size < 1f || size > 2000f) continue;
            float width = _text.WidestLine(label) * size;
            // The outline width belongs to FontSize, so it is scaled by the same ratio as the
            // text: 4 at font size 40 becomes 9.6 at size 96.
            float outline = label.FontSize > 0f ? label.OutlineWidth * size / label.FontSize : 0f;
            _text.DrawLabel(label, point.X - width / 2f, point.Y - size / 2f, width, size, size,
                ColorConvert.ToRaylib(label.Color), ColorConvert.ToRaylib(label.OutlineColor, 1f, label.Color.A),
                outline, wrap: false, _box.Scale);
        }
    }
}
