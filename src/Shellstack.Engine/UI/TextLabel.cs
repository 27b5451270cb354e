namespace Shellstack.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label, on a canvas (with a <see cref="UiRect"/>) or in the world (at its transform).
/// The text may carry the rich-text tags &lt;align=...&gt; and &lt;line-height=...&gt;.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value ?? "";
            Version++;
        }
    }

    /// <summary>Changes whenever the text does, so hosts rebuild cached glyph data only then.</summary>
    public int Version { get; private set; }
    public float FontSize { get; set; } = 36f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public bool Bold { get; set; } = true;
    /// <summary>World labels: height of one line in world units; they face the camera.</summary>
    public bool IsWorld { get; set; }
    public float WorldHeight { get; set; } = 1f;
}
