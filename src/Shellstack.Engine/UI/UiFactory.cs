/*
 * Builds canvases, rectangles, pictures, labels and buttons in code, so callers need not assemble
 * their components by hand. The canvas and rectangle helpers make a new GameObject on layer 5,
 * while the image and label helpers add a component to the object of a rectangle they are given.
 * The button helper chains these: rectangle, background image, click component, then a child for
 * the caption.
 */
using System.Numerics;

namespace Shellstack.Engine.UI;

/// <summary>Short-hands for building screen elements in code.</summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Layer = 5;
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        // Children measure their anchors against this rectangle; with no parent it takes the
        // canvas reference size.
        go.AddComponent<UiRect>().Stretch();
        return c;
    }

    public static UiRect Rect(string name, Transform parent)
    {
        var go = new GameObject(name, parent) { Layer = 5 };
        return go.AddComponent<UiRect>();
    }

    /// <summary>An element anchored at (ax, ay) of its parent, offset by (x, y), of the given size.</summary>
    public static UiRect Rect(string name, Transform parent, float ax, float ay, float x, float y, float w, float h) =>
        Rect(name, parent).At(ax, ay, x, y, w, h);

    public static Image Image(UiRect rect, Color color, ImageShape shape = ImageShape.Rectangle, bool raycastTarget = false)
    {
        var img = rect.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = raycastTarget;
        return img;
    }

    public static TextLabel Label(UiRect rect, string text, float size, Color color, TextAlign align = TextAlign.Center, float outline = 0f)
    {
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.OutlineWidth = outline;
        return label;
    }

    /// <summary>A rounded button with a caption; returns the button (its image and label are on children).</summary>
    public static Button Button(string name, Transform parent, float ax, float ay, float x, float y, float w, float h,
        Color color, string caption, float fontSize, Action? onClick = null)
    {
        var rect = Rect(name, parent, ax, ay, x, y, w, h);
        // The image sits on the button's own object. As a raycast target it still stops a press
        // from reaching what lies below when the button is not interactable.
        Image(rect, color, ImageShape.Rounded, raycastTarget: true);
        var b = rect.GameObject.AddComponent<Button>();
        if (onClick != null) b.OnClick += onClick;
        if (caption.Length > 0)
        {
            // An inset of 4 takes 8 off each dimension: a 200 by 60 button leaves 192 by 52 for
            // the caption.
            var text = Rect("Text", rect.Transform).Stretch(4);
            Label(text, caption, fontSize, Color.White, TextAlign.Center, 2f);
        }
        return b;
    }

    public static Vector2 Size(float w, float h) => new(w, h);
}
