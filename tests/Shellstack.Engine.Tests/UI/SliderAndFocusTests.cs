/*
 * Runs UI controls inside a real Runtime, feeding pointer and key input and then stepping frames
 * to see the result. The first test drags a slider; the others follow which canvas and button hold
 * the focus as layers and controls change. Input and scene changes are set first and take effect
 * in the next Step, so each assertion comes after one.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tests.UI;

public sealed class SliderAndFocusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// runtime and disposes it afterwards.
    /// </summary>
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    private Slider MakeSlider(Transform parent)
    {
        // 200 wide, from x 170 to 370, at the canvas' middle height.
        var rect = UiFactory.Rect("Slider", parent, 0.5f, 0.5f, 0, 0, 200, 40);
        UiFactory.Image(rect, Color.White, ImageShape.Rounded, raycastTarget: true);
        rect.GameObject.AddComponent<Button>();
        return rect.GameObject.AddComponent<Slider>();
    }

    [Fact]
    public void A_finger_pressed_on_a_slider_sets_it_and_dragging_moves_it()
    {
        var canvas = UiFactory.Canvas("Canvas", 0);
        var slider = MakeSlider(canvas.Transform);
        float y = Canvas.ReferenceHeight / 2f;
        // The value is the pointer's share of the width: (220 - 170) / 200 = 0.25, and later (320
        // - 170) / 200 = 0.75.
        _rt.Input.SetPointer(new Vector2(220, y), true);
        _rt.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        _rt.Input.SetPointer(new Vector2(320, y), true);
        _rt.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        // Past the end it stops at the end.
        _rt.Input.SetPointer(new Vector2(900, y), true);
        _rt.Step();
        Assert.Equal(1f, slider.Value, 3);
        // The release gets its own frame before the pointer moves to 170, where a drag still in
        // progress would pull the value to 0.
        _rt.Input.SetPointer(new Vector2(900, y), false);
        _rt.Step();
        // Let go, the pointer moving over it changes nothing.
        _rt.Input.SetPointer(new Vector2(170, y), false);
        _rt.Step();
        Assert.Equal(1f, slider.Value, 3);
    }

    [Fact]
    public void A_modal_layer_takes_the_focus_from_the_layer_under_it_and_gives_it_back()
    {
        var below = UiFactory.Canvas("Below", 0);
        UiFactory.Button("Under", below.Transform, 0.5f, 0.5f, 0, 300, 100, 50, Color.White, "", 20);
        var modal = UiFactory.Canvas("Modal", 10);
        modal.AutoFocus = true;
        UiFactory.Button("First", modal.Transform, 0.5f, 0.5f, 0, 0, 100, 50, Color.White, "", 20);
        var later = UiFactory.Button("Later", modal.Transform, 0.5f, 0.5f, 0, 80, 100, 50, Color.White, "", 20);
        later.PreferredFocus = true;
        // Hidden before the first frame, the preferred button cannot be chosen, so the focus
        // starts on "First".
        later.GameObject.SetActive(false);
        _rt.Step();
        Assert.Equal("First", _rt.Focus.Focused?.GameObject.Name);
        // The preferred control appears: the focus goes to it, as the player has not moved it.
        later.GameObject.SetActive(true);
        _rt.Step();
        Assert.Equal("Later", _rt.Focus.Focused?.GameObject.Name);
        Assert.True(later.IsFocused);

        // Below does not set AutoFocus, so hiding the modal leaves nothing focused until Tab moves
        // the focus into that layer.
        modal.GameObject.SetActive(false);
        _rt.Step();
        Assert.Null(_rt.Focus.Focused);
        Assert.False(later.IsFocused);
        _rt.Input.PressKey(Key.Tab);
        _rt.Step();
        Assert.Equal("Under", _rt.Focus.Focused?.GameObject.Name);
    }

    /// <summary>The focus keeps the layer it found until something it looks at changes: each of these must reach it.</summary>
    [Theory]
    [InlineData("not interactable", "Below", "Under")]
    [InlineData("disabled", "Below", "Under")]
    [InlineData("switched off", "Below", "Under")]
    [InlineData("layer sorted under", "Below", "Under")]
    [InlineData("second put first", "Modal", "Second")]
    public void A_change_to_the_layers_or_their_buttons_reaches_the_kept_focus(string change, string scope, string focused)
    {
        // Both layers take the focus by themselves here, so a change of scope needs no key press.
        var below = UiFactory.Canvas("Below", 0);
        below.AutoFocus = true;
        UiFactory.Button("Under", below.Transform, 0.5f, 0.5f, 0, 300, 100, 50, Color.White, "", 20);
        var modal = UiFactory.Canvas("Modal", 10);
        modal.AutoFocus = true;
        var first = UiFactory.Button("First", modal.Transform, 0.5f, 0.5f, 0, 0, 100, 50, Color.White, "", 20);
        var second = UiFactory.Button("Second", modal.Transform, 0.5f, 0.5f, 0, 80, 100, 50, Color.White, "", 20);
        // Several frames let the focus settle on the modal first; the change below is then tested
        // against a kept layer, not a first search.
        for (int i = 0; i < 3; i++) _rt.Step();
        Assert.Equal("Modal", _rt.Focus.Scope?.GameObject.Name);
        Assert.Equal("First", _rt.Focus.Focused?.GameObject.Name);
        switch (change)
        {
            // The first three cases take both modal buttons out of use, since one usable button
            // would keep the scope there. Sort order -5 puts the modal under Below's 0, and
            // sibling index 0 keeps the scope but makes "Second" the first candidate.
            case "not interactable": first.Interactable = false; second.Interactable = false; break;
            case "disabled": first.Enabled = false; second.Enabled = false; break;
            case "switched off": first.GameObject.SetActive(false); second.GameObject.SetActive(false); break;
            case "layer sorted under": modal.SortOrder = -5; break;
            case "second put first": second.Transform.SetSiblingIndex(0); break;
        }
        _rt.Step();
        Assert.Equal(scope, _rt.Focus.Scope?.GameObject.Name);
        Assert.Equal(focused, _rt.Focus.Focused?.GameObject.Name);
    }
}
