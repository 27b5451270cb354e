using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tests.UI;

public sealed class SliderAndFocusTests : IDisposable
{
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
        later.GameObject.SetActive(false);
        _rt.Step();
        Assert.Equal("First", _rt.Focus.Focused?.GameObject.Name);
        // The preferred control appears: the focus goes to it, as the player has not moved it.
        later.GameObject.SetActive(true);
        _rt.Step();
        Assert.Equal("Later", _rt.Focus.Focused?.GameObject.Name);
        Assert.True(later.IsFocused);

        modal.GameObject.SetActive(false);
        _rt.Step();
        Assert.Null(_rt.Focus.Focused);
        Assert.False(later.IsFocused);
        _rt.Input.PressKey(Key.Tab);
        _rt.Step();
        Assert.Equal("Under", _rt.Focus.Focused?.GameObject.Name);
    }
}
