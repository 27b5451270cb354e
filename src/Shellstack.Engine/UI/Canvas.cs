namespace Shellstack.Engine.UI;

/// <summary>A screen layer. Hosts draw canvases in sort order over the 3D view.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (GameObject != null) GameObject.Runtime.UiVersion++;
        }
    }

    private int _sortOrder;

    /// <summary>A modal layer (a popup, the pause screen): its first control takes the keyboard
    /// focus as soon as it shows, so Enter works it at once.</summary>
    public bool AutoFocus { get; set; }

    // Touches reach buttons once there is something to press.
    protected override void OnCreated() => UiEvents.HookOnce(GameObject.Runtime);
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
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (GameObject != null) GameObject.Runtime.UiVersion++;
        }
    }

    private bool _interactable = true;
    public bool IsPressed { get; internal set; }
    /// <summary>Holds the keyboard focus; hosts draw a mark around it.</summary>
    public bool IsFocused { get; internal set; }
    /// <summary>Takes the focus first when its layer shows (the way on, rather than an advertisement).</summary>
    public bool PreferredFocus { get; set; }

    /// <summary>Presses the button as a finger would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    public void RemoveAllListeners() => OnClick = null;
}

/// <summary>A value from 0 to 1 set by pressing or dragging along it, or with left and right
/// while it has the keyboard focus. It sits on an object with a <see cref="Button"/> for focus
/// and hit tests.</summary>
public sealed class Slider : Component
{
    private float _value = 1f;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>How far one key press moves it.</summary>
    public float KeyStep { get; set; } = 0.1f;
    public Color FillColor { get; set; } = Color.White;

    public event Action<float>? OnValueChanged;

    /// <summary>Sets the value from a canvas point over the slider's rectangle.</summary>
    public void SetFromPoint(System.Numerics.Vector2 point)
    {
        var rect = GameObject.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.GetRect();
        if (r.Width <= 0f) return;
        // Rounded to the key step's hundredth so a drag and the keys land on the same values.
        Value = MathF.Round((point.X - r.X) / r.Width * 100f) / 100f;
    }
}
