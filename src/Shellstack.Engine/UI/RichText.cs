using System.Globalization;
using System.Text;

namespace Shellstack.Engine.UI;

/// <summary>How a line's advance to the next line was given.</summary>
public enum LineHeightUnit { Default, Percent, Absolute, Em }

/// <summary>
/// One line of a label after its tags are taken out: the visible text, its alignment, and the
/// line height in effect at its end (which sets the distance to the line below it).
/// </summary>
public readonly record struct RichTextLine(string Text, TextAlign Align, LineHeightUnit LineHeightUnit, float LineHeight)
{
    /// <summary>Distance from this line to the next one, for a font size and the font's normal advance.</summary>
    public float Advance(float fontSize, float normalAdvance) => LineHeightUnit switch
    {
        LineHeightUnit.Percent => normalAdvance * LineHeight / 100f,
        LineHeightUnit.Absolute => LineHeight,
        LineHeightUnit.Em => fontSize * LineHeight,
        _ => normalAdvance,
    };
}

/// <summary>
/// Reads the two rich-text tags labels may carry: &lt;align=left|center|right&gt; and
/// &lt;line-height=NN%&gt; / &lt;line-height=NN&gt; / &lt;line-height=NNem&gt;, with their closing tags.
/// Tags nest (a closing tag returns to the value before its opening tag). Anything else that
/// looks like a tag is kept as text. Lines split on '\n'. A line takes the alignment in effect at
/// its first visible character (or at its end when it has none); its line height is the one in
/// effect at the line break that ends it.
/// </summary>
public static class RichText
{
    public static List<RichTextLine> Parse(string text, TextAlign defaultAlign)
    {
        var lines = new List<RichTextLine>();
        Parse(text, defaultAlign, lines);
        return lines;
    }

    /// <summary>Appends the lines of <paramref name="text"/> to <paramref name="lines"/> (cleared first).</summary>
    public static void Parse(string text, TextAlign defaultAlign, List<RichTextLine> lines)
    {
        lines.Clear();
        var alignStack = new List<TextAlign>();
        var heightStack = new List<(LineHeightUnit Unit, float Value)>();
        var sb = new StringBuilder();
        TextAlign? lineAlign = null;

        TextAlign CurrentAlign() => alignStack.Count > 0 ? alignStack[^1] : defaultAlign;
        (LineHeightUnit, float) CurrentHeight() => heightStack.Count > 0 ? heightStack[^1] : (LineHeightUnit.Default, 0f);

        void EndLine()
        {
            var (unit, value) = CurrentHeight();
            lines.Add(new RichTextLine(sb.ToString(), lineAlign ?? CurrentAlign(), unit, value));
            sb.Clear();
            lineAlign = null;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                EndLine();
                i++;
                continue;
            }
            if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                i++;
                continue;
            }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int newline = text.IndexOf('\n', i + 1);
                if (close > i && (newline < 0 || close < newline) && TryApplyTag(text.AsSpan(i + 1, close - i - 1), alignStack, heightStack))
                {
                    i = close + 1;
                    continue;
                }
            }
            lineAlign ??= CurrentAlign();
            sb.Append(ch);
            i++;
        }
        EndLine();
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<TextAlign> alignStack, List<(LineHeightUnit, float)> heightStack)
    {
        tag = tag.Trim();
        if (tag.Equals("/align", StringComparison.OrdinalIgnoreCase))
        {
            if (alignStack.Count > 0) alignStack.RemoveAt(alignStack.Count - 1);
            return true;
        }
        if (tag.Equals("/line-height", StringComparison.OrdinalIgnoreCase))
        {
            if (heightStack.Count > 0) heightStack.RemoveAt(heightStack.Count - 1);
            return true;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("align", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryAlign(value, out var align)) return false;
            alignStack.Add(align);
            return true;
        }
        if (name.Equals("line-height", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryLineHeight(value, out var unit, out float number)) return false;
            heightStack.Add((unit, number));
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    private static bool TryAlign(ReadOnlySpan<char> value, out TextAlign align)
    {
        if (value.Equals("left", StringComparison.OrdinalIgnoreCase)) { align = TextAlign.Left; return true; }
        if (value.Equals("center", StringComparison.OrdinalIgnoreCase) || value.Equals("centre", StringComparison.OrdinalIgnoreCase)) { align = TextAlign.Center; return true; }
        if (value.Equals("right", StringComparison.OrdinalIgnoreCase)) { align = TextAlign.Right; return true; }
        align = TextAlign.Center;
        return false;
    }

    private static bool TryLineHeight(ReadOnlySpan<char> value, out LineHeightUnit unit, out float number)
    {
        unit = LineHeightUnit.Absolute;
        if (value.EndsWith("%")) { unit = LineHeightUnit.Percent; value = value[..^1]; }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { unit = LineHeightUnit.Em; value = value[..^2]; }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        if (!float.TryParse(value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) || !float.IsFinite(number) || number < 0f)
        {
            number = 0f;
            return false;
        }
        return true;
    }
}
