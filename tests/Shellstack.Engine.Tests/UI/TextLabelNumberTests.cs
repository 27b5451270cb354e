/*
 * Checks that TextLabel.SetNumber shows a number as text, raises Version only on a real change and
 * allocates nothing while the text goes unread.
 */
using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Engine.Tests.UI;

public sealed class TextLabelNumberTests : IDisposable
{
    private readonly Runtime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void A_number_reads_as_its_text_and_changes_the_version_only_when_it_changes()
    {
        var label = new GameObject("Label").AddComponent<TextLabel>();
        label.SetNumber(1234);
        int version = label.Version;
        Assert.Equal("1234", label.Text);
        label.SetNumber(1234);
        Assert.Equal(version, label.Version);
        label.SetNumber(-56);
        Assert.NotEqual(version, label.Version);
        Assert.Equal("-56", label.Text);
        label.Text = "Max";
        Assert.Equal("Max", label.Text);
        // The number equals the last one set, but "Max" was assigned in between, so it must still
        // replace the text.
        label.SetNumber(-56);
        Assert.Equal("-56", label.Text);
    }

    [Fact]
    public void A_counter_that_nothing_reads_makes_no_garbage()
    {
        var label = new GameObject("Label").AddComponent<TextLabel>();
        label.SetNumber(0);
        // One call comes before the measurement to keep first-use costs out of it, and Text is
        // read only after it, because building the string allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 1000; i++) label.SetNumber(i * 37L);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("37000", label.Text);
    }
}
