using System.Numerics;

namespace Shellstack.Engine.UI;

/// <summary>Finds what is under a canvas point and presses buttons for the one finger.</summary>
public static class UiEvents
{
    // One runtime per thread: each thread gets its own scratch list.
    [ThreadStatic] private static List<Canvas>? _canvases;

    /// <summary>Gives the runtime's finger its hit test and button presses, unless it has a hit test already.</summary>
    internal static void HookOnce(Runtime rt)
    {
        if (rt.Input.GuiHitTest != null) return;
        rt.Input.GuiHitTest = p => HitTest(rt, p, out _);
        Button? pressed = null;
        Slider? dragged = null;
        rt.Input.KeysDispatched = rt.Focus.Update;
        rt.Input.GuiDrag = p => dragged?.SetFromPoint(p);
        rt.Input.GuiPointer = (p, down) =>
        {
            HitTest(rt, p, out var b);
            if (down)
            {
                pressed = b;
                dragged = b?.GameObject.GetComponent<Slider>();
                dragged?.SetFromPoint(p);
                if (b != null) b.IsPressed = true;
                return;
            }
            dragged = null;
            if (pressed != null)
            {
                pressed.IsPressed = false;
                if (b == pressed) pressed.Click();
            }
            pressed = null;
        };
    }

    /// <summary>True when an active raycast target lies under the point; the topmost button, if that is one.</summary>
    public static bool HitTest(Runtime rt, Vector2 point, out Button? button)
    {
        button = null;
        var canvases = _canvases ??= new List<Canvas>();
        canvases.Clear();
        var all = rt.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Canvas c && c.IsActiveAndEnabled) canvases.Add(c);
        // Highest sort order first; among equals, later in the list is drawn on top.
        canvases.Sort((a, b) => b.SortOrder.CompareTo(a.SortOrder));
        foreach (var canvas in canvases)
        {
            if (TopmostIn(canvas.GameObject, point, out button, out bool hit) && hit) return true;
        }
        return false;
    }

    // Depth first, last child first: later siblings draw over earlier ones.
    private static bool TopmostIn(GameObject go, Vector2 point, out Button? button, out bool hit)
    {
        button = null;
        hit = false;
        if (!go.ActiveInHierarchy) return false;
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
            if (TopmostIn(t.GetChild(i).GameObject, point, out button, out hit) && hit) return true;
        var rect = go.GetComponent<UiRect>();
        if (rect == null) return false;
        var btn = go.GetComponent<Button>();
        var img = go.GetComponent<Image>();
        bool target = (btn != null && btn.IsActiveAndEnabled && btn.Interactable) || (img != null && img.IsActiveAndEnabled && img.RaycastTarget);
        if (!target || !rect.GetRect().Contains(point)) return false;
        button = btn is { Interactable: true } && btn.IsActiveAndEnabled ? btn : null;
        hit = true;
        return true;
    }
}
