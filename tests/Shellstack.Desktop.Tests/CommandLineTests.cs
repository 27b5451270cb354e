/*
 * Pins down how command-line arguments become options, at two levels. TryParse is tested alone for
 * values, defaults and refusals, with its error text passed to the assert so that a failed parse
 * explains itself. Handle is tested with string writers in place of the console, for its exit code
 * and for which stream gets the text. The last class covers the option that takes a list of files.
 */
using Shellstack.Desktop;

namespace Shellstack.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        // Mixes the two ways of giving a value, the next argument (--level 7) and an equals sign
        // (--remote-config=...), so both must work within one command line.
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

    /// <summary>
    /// The style may be absent, and an argument that is itself an option must not be taken for it.
    /// Naming "careful" gives the same result as naming nothing; only "reckless" sets the flag.
    /// </summary>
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
        // With no --level the index is -1, which cannot be typed by mistake for a real level,
        // since the refusal test below expects negative levels such as -3 to be rejected.
        Assert.Equal(-1, o.Launch.PlayingLevelIndex);
        Assert.EndsWith("shellstack", o.Launch.DataDirectory);
        // The default config path follows from the data folder, so changing one default moves the
        // other.
        Assert.Equal(Path.Combine(o.Launch.DataDirectory, "remote-config.json"), o.Launch.RemoteConfigPath);
    }

    /// <summary>
    /// A null value means the option is passed alone, which covers an unknown option, a missing
    /// value and a value joined by an equals sign. Zero frames is refused just as text is.
    /// </summary>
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

public sealed class CommandLineHandleTests
{
    /// <summary>
    /// Runs Handle with separate writers, so a test can tell which stream was used. A null code
    /// means the caller should go on and start the game.
    /// </summary>
    private static (int? Code, string Out, string Err) Handle(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Handle(args, output, error, out _);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_the_controls_and_exits_0()
    {
        var (code, output, _) = Handle("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--remote-config", "--level", "--headless", "--frames", "--screenshot", "--autoplay", "--ads", "--seed", "--layout-level" })
            Assert.Contains(option, output);
        Assert.Contains("Controls:", output);
        Assert.Contains("Esc or P", output);
        Assert.Contains("gamepad", output);
    }

    [Fact]
    public void A_misspelt_option_is_exit_code_2_with_a_suggestion_on_stderr()
    {
        var (code, output, error) = Handle("--frmes", "3");
        Assert.Equal(CommandLine.BadInputExitCode, code);
        // Standard output must stay empty on bad input; the message belongs on the error stream
        // alone.
        Assert.Equal("", output);
        Assert.Contains("--frmes", error);
        Assert.Contains("--frames", error);
    }

    [Fact]
    public void Good_options_leave_the_run_to_the_caller()
    {
        var output = new StringWriter();
        // One writer serves as both streams, so the single empty check at the end proves that
        // neither was written to. The colon in --seed:9 is a third accepted way to give a value.
        Assert.Null(CommandLine.Handle(new[] { "--headless", "--frames=5", "--seed:9" }, output, output, out var o));
        Assert.True(o.Headless);
        Assert.Equal(5, o.Frames);
        Assert.Equal(9UL, o.Launch.Seed);
        Assert.Equal("", output.ToString());
    }
}

public sealed class CheckLevelsOptionTests
{
    [Theory]
    [InlineData(new[] { "--check-levels" }, new string[0])]
    [InlineData(new[] { "--check-levels", "a.json", "b.json" }, new[] { "a.json", "b.json" })]
    [InlineData(new[] { "--check-levels", "a.json", "--headless" }, new[] { "a.json" })]
    public void Check_levels_takes_the_files_up_to_the_next_option(string[] args, string[] files)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.True(o.CheckLevels);
        // The parser stores full paths, so the expected names are resolved the same way, against
        // the current directory. With no files named, both sides are empty.
        Assert.Equal(files.Select(Path.GetFullPath), o.CheckLevelFiles);
    }

    [Fact]
    public void Without_it_nothing_is_checked()
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless" }, out var o, out _));
        Assert.False(o.CheckLevels);
        Assert.Empty(o.CheckLevelFiles);
    }
}
