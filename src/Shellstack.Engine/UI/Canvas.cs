namespace Shellstack.Engine.UI;

/// <summary>A screen layer. Hosts draw canvases in sort order over the 3D view.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public int SortOrder { get; set; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

public enum ImageShape { Rectangle, Rounded, Circle, Ring, Triangle }

/// <summary>A coloured shape on a canvas; <see cref="FillAmount"/> shows part of it.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Optional picture drawn in the image's colour instead of its shape (icons).</summary>
    public SpriteId Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Blocks touches from reaching the game behind it.</summary>
    public bool RaycastTarget { get; set; } = true;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

/// <summary>A pressable control: a press and release over it raises <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    public event Action? OnClick;
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }

    /// <summary>Presses the button as a finger would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    public void RemoveAllListeners() => OnClick = null;
}
