using System.Numerics;

namespace Shellstack.Engine.UI;

/// <summary>A rectangle in canvas units (origin top-left, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Places a screen element inside its parent's rectangle: anchors are fractions of the parent
/// (0,0 top-left; 1,1 bottom-right), the pivot is a fraction of this rectangle, the position is
/// the pivot's offset from the anchor point, and the size adds to the anchored span.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/>.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchored at a point of the parent with a fixed size.</summary>
    public UiRect At(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    public Rect GetRect()
    {
        var parentRect = ParentRect();
        var min = new Vector2(parentRect.X + parentRect.Width * AnchorMin.X, parentRect.Y + parentRect.Height * AnchorMin.Y);
        var max = new Vector2(parentRect.X + parentRect.Width * AnchorMax.X, parentRect.Y + parentRect.Height * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var anchorPoint = min + (max - min) * Pivot;
        var pivotPos = anchorPoint + AnchoredPosition;
        var scale = Transform.LocalScale;
        var scaled = new Vector2(size.X * scale.X, size.Y * scale.Y);
        return new Rect(pivotPos.X - scaled.X * Pivot.X, pivotPos.Y - scaled.Y * Pivot.Y, scaled.X, scaled.Y);
    }

    private Rect ParentRect()
    {
        var p = Transform.Parent;
        if (p == null) return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var pr = p.GameObject.GetComponent<UiRect>();
        if (pr != null) return pr.GetRect();
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
