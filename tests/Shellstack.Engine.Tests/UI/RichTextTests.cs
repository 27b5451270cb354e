/*
 * Checks how RichText.Parse turns one tagged string into a list of lines, each with its visible
 * text, alignment and line height. The alignment argument is the fallback used where no align tag
 * is open, so the tests usually pick one that differs from the tags under test. The tests share no
 * state, and each reads the returned lines in their order in the text.
 */
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// A tag goes only when both its name and its value are understood: quotes and capitals are
    /// accepted, while an unknown value such as middle or abc, a foreign tag, or a tag with no
    /// closing bracket stays in the text as typed.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello")]
    [InlineData("<align=left>Hello</align>", "Hello")]
    [InlineData("<ALIGN=\"right\">Hi", "Hi")]
    [InlineData("<line-height=50%>A</line-height>", "A")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<align=middle>x", "<align=middle>x")]
    [InlineData("<line-height=abc>x", "<line-height=abc>x")]
    [InlineData("open <align=left", "open <align=left")]
    public void TagsAreRemovedAndOtherTextIsKept(string text, string visible)
    {
        var lines = RichText.Parse(text, TextAlign.Center);
        Assert.Single(lines);
        Assert.Equal(visible, lines[0].Text);
    }

    [Fact]
    public void EachLineTakesTheAlignmentAtItsFirstVisibleCharacter()
    {
        // The tag closing after "two" comes too late to change that line, and "three" falls back
        // to the Center argument.
        var lines = RichText.Parse("<align=left>one\ntwo</align>\nthree\n<align=right>four</align>", TextAlign.Center);
        Assert.Equal(new[] { "one", "two", "three", "four" }, lines.Select(l => l.Text));
        Assert.Equal(new[] { TextAlign.Left, TextAlign.Left, TextAlign.Center, TextAlign.Right }, lines.Select(l => l.Align));
    }

    [Fact]
    public void ClosingTagReturnsToTheEnclosingAlignment()
    {
        // Alignments nest like a stack. The left tag opens after "a", so line one stays Right; the
        // first close brings back Right for "c", the second the Center argument for "d".
        var lines = RichText.Parse("<align=right>a<align=left>\nb</align>\nc</align>\nd", TextAlign.Center);
        Assert.Equal(new[] { TextAlign.Right, TextAlign.Left, TextAlign.Right, TextAlign.Center }, lines.Select(l => l.Align));
    }

    [Fact]
    public void LineWithOnlyTagsTakesTheAlignmentAtItsEnd()
    {
        // Line one has no visible character to fix its alignment, so the tag wins over the Right
        // argument and, still open, carries on to "x".
        var lines = RichText.Parse("<align=left>\nx", TextAlign.Right);
        Assert.Equal("", lines[0].Text);
        Assert.Equal(TextAlign.Left, lines[0].Align);
        Assert.Equal(TextAlign.Left, lines[1].Align);
    }

    /// <summary>
    /// With font size 32 and normal advance 40, 50% gives 40 * 0.5 = 20, 2em gives 2 * 32 = 64, an
    /// absolute height is used as it is, and no tag leaves 40.
    /// </summary>
    [Theory]
    [InlineData("<line-height=50%>a\nb", LineHeightUnit.Percent, 50f, 20f)]
    [InlineData("<line-height=150%>a\nb", LineHeightUnit.Percent, 150f, 60f)]
    [InlineData("<line-height=30>a\nb", LineHeightUnit.Absolute, 30f, 30f)]
    [InlineData("<line-height=12.5px>a\nb", LineHeightUnit.Absolute, 12.5f, 12.5f)]
    [InlineData("<line-height=2em>a\nb", LineHeightUnit.Em, 2f, 64f)]
    [InlineData("a\nb", LineHeightUnit.Default, 0f, 40f)]
    public void LineHeightSetsTheAdvanceToTheNextLine(string text, LineHeightUnit unit, float value, float advance)
    {
        var lines = RichText.Parse(text, TextAlign.Center);
        Assert.Equal(2, lines.Count);
        Assert.Equal(unit, lines[0].LineHeightUnit);
        Assert.Equal(value, lines[0].LineHeight, 3);
        Assert.Equal(advance, lines[0].Advance(fontSize: 32f, normalAdvance: 40f), 3);
    }

    [Fact]
    public void LineHeightIsTheOneInEffectAtTheLineBreak()
    {
        // The height of "b" is closed before its break and so has no effect, while the tag after
        // "c" still counts for that line and stays open for "d".
        var lines = RichText.Parse("a\n<line-height=50%>b</line-height>\nc<line-height=20>\nd", TextAlign.Center);
        Assert.Equal(new[] { LineHeightUnit.Default, LineHeightUnit.Default, LineHeightUnit.Absolute, LineHeightUnit.Absolute },
            lines.Select(l => l.LineHeightUnit));
    }

    [Fact]
    public void CarriageReturnsBeforeLineBreaksAreDropped()
    {
        var lines = RichText.Parse("a\r\nb", TextAlign.Left);
        Assert.Equal(new[] { "a", "b" }, lines.Select(l => l.Text));
    }

    [Fact]
    public void EmptyTextIsOneEmptyLine()
    {
        // Empty input still yields one line, so lines[0] can be read.
        var lines = RichText.Parse("", TextAlign.Left);
        Assert.Single(lines);
        Assert.Equal("", lines[0].Text);
        Assert.Equal(TextAlign.Left, lines[0].Align);
    }
}
