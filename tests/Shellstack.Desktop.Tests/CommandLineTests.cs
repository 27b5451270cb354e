using Shellstack.Desktop;

namespace Shellstack.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        Assert.True(CommandLine.TryParse(new[]
        {
            "--data-dir", "/tmp/d", "--remote-config=/tmp/r.json", "--level", "7", "--headless",
            "--frames", "200", "--autoplay", "--ads", "never", "--seed", "42",
        }, out var o, out var error), error);
        Assert.Equal("/tmp/d", o.Launch.DataDirectory);
        Assert.Equal("/tmp/r.json", o.Launch.RemoteConfigPath);
        Assert.Equal(7, o.Launch.PlayingLevelIndex);
        Assert.True(o.Headless);
        Assert.Equal(200, o.Frames);
        Assert.True(o.Launch.Autoplay);
        Assert.Equal("never", o.Launch.AdsMode);
        Assert.Equal(42UL, o.Launch.Seed);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--autoplay", "careful", "--headless" }, false)]
    [InlineData(new[] { "--autoplay", "reckless", "--headless" }, true)]
    [InlineData(new[] { "--autoplay=reckless" }, true)]
    public void Autoplay_takes_an_optional_style(string[] args, bool reckless)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.True(o.Launch.Autoplay);
        Assert.Equal(reckless, o.Launch.AutoplayReckless);
    }

    [Fact]
    public void Without_options_the_game_plays_from_the_default_folder()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Equal(-1, o.Launch.PlayingLevelIndex);
        Assert.EndsWith("shellstack", o.Launch.DataDirectory);
        Assert.Equal(Path.Combine(o.Launch.DataDirectory, "remote-config.json"), o.Launch.RemoteConfigPath);
    }

    [Theory]
    [InlineData("--frames", "abc", "--frames")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--level", "-3", "--level")]
    [InlineData("--ads", "sometimes", "--ads")]
    [InlineData("--seed", "x", "--seed")]
    [InlineData("--bogus", null, "--bogus")]
    [InlineData("--data-dir", null, "--data-dir")]
    [InlineData("--autoplay=wild", null, "--autoplay")]
    public void A_bad_value_or_option_is_refused_naming_it(string option, string? value, string named)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(named, error);
    }
}
