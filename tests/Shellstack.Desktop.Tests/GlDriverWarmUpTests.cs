/*
 * Runs the argument check over command lines that do and do not lead to a window. An option has to
 * match as a whole name, alone or followed by '=' or ':' and a value, so '--headlessly' and a path
 * that merely contains '--headless' still want the driver.
 */
namespace Shellstack.Desktop.Tests;

/// <summary>The GL driver is loaded ahead only for runs that will open a window.</summary>
public sealed class GlDriverWarmUpTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--frames", "60", "--data-dir", "/tmp/x" }, true)]
    [InlineData(new[] { "--autoplay", "--level", "32" }, true)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--frames", "5", "--headless" }, false)]
    [InlineData(new[] { "--help" }, false)]
    [InlineData(new[] { "-h" }, false)]
    [InlineData(new[] { "-?" }, false)]
    [InlineData(new[] { "--check-levels", "a.json" }, false)]
    [InlineData(new[] { "--layout-level=a.json" }, false)]
    [InlineData(new[] { "--layout-level:a.json" }, false)]
    [InlineData(new[] { "--headlessly" }, true)]
    [InlineData(new[] { "--data-dir", "/tmp/--headless-runs" }, true)]
    public void Only_arguments_that_rule_out_a_window_skip_the_driver(string[] args, bool wanted)
    {
        Assert.Equal(wanted, GlDriverWarmUp.WantsWindow(args));
    }
}
