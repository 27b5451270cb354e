namespace Shellstack.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label, on a canvas (with a <see cref="UiRect"/>) or in the world (at its transform).
/// The text may carry the rich-text tags &lt;align=...&gt; and &lt;line-height=...&gt;.
/// </summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    private long _number;
    private bool _isNumber;
    private bool _numberUnwritten;

    public string Text
    {
        get
        {
            if (_numberUnwritten)
            {
                _text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _numberUnwritten = false;
            }
            return _text;
        }
        set
        {
            if (string.Equals(Text, value, StringComparison.Ordinal)) return;
            _text = value ?? "";
            _isNumber = false;
            Version++;
        }
    }

    /// <summary>
    /// Shows a whole number. Its text is written only when read, so a counter that changes often
    /// makes no garbage where nothing draws it.
    /// </summary>
    public void SetNumber(long value)
    {
        if (_isNumber && _number == value) return;
        _isNumber = true;
        _number = value;
        _numberUnwritten = true;
        Version++;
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
