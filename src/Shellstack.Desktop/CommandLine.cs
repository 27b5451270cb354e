/*
 * Turns the arguments into a DesktopOptions, or into help or error text with an exit code. A
 * Parser holds the option objects, whose own parsers check single values and whose root validator
 * checks the one forbidden pair. Handle and the public TryParse each build a Parser, parse once
 * and pass both to the private TryParse, which copies the results over defaults. The Parser and
 * the result must belong together, because values are looked up by option object.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Shellstack.Game.Shared;

namespace Shellstack.Desktop;

/// <summary>What the command line asked for: the game's launch options plus the host's own choices.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Never null and not replaceable; the parser fills in this one instance.
    /// </summary>
    public LaunchOptions Launch { get; } = new();
    public bool Headless { get; set; }
    /// <summary>Stop after this many fixed frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    /// <summary>
    /// A full path once parsed, or null when no screenshot was asked for.
    /// </summary>
    public string? ScreenshotPath { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>A level file to lay out (snap its marked objects) and write back.</summary>
    public string? LayoutLevelFile { get; set; }
    /// <summary>Write the run's input to this replay file.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Play this replay file back instead of taking input.</summary>
    public string? ReplayPath { get; set; }
    /// <summary>The recorder or player of this run, once set up.</summary>
    internal IRunTap? Tap { get; set; }
    /// <summary>Check the shipped levels (and <see cref="CheckLevelFiles"/>) instead of playing.</summary>
    public bool CheckLevels { get; set; }
    /// <summary>
    /// Full paths in the order given; empty when only the shipped levels are to be checked.
    /// </summary>
    public List<string> CheckLevelFiles { get; } = new();
}

/// <summary>
/// Reads the command line ("--name value", "--name=value" and "--name:value"). Help, error
/// messages and did-you-mean suggestions come from the command-line library; a bad option or
/// value is exit code 2.
/// </summary>
public static class CommandLine
{
    public const int BadInputExitCode = 2;

    public const string Controls =
        "\nControls:\n" +
        "  mouse                  hold the left button and drag to steer; click to start and to press buttons\n" +
        "  Left / Right, A / D    steer (rebind them under Settings > Controls)\n" +
        "  Space or Enter         start the run; press the focused button\n" +
        "  Tab, arrow keys        move the focus through the market and popups\n" +
        "  Esc or P               pause and resume a running level\n" +
        "  M                      mute and unmute\n" +
        "  F11 / F12 / F1         fullscreen / screenshot into the data folder / debug overlay\n" +
        "  gamepad                left stick or d-pad steers, A presses, Start pauses\n";

    /// <summary>
    /// The options are fields so that the code reading a result can ask for each value by the very
    /// object that was registered, with its type known.
    /// </summary>
    private sealed class Parser
    {
        public readonly RootCommand Root = new("Shellstack: steer a runner carrying a stack of nested shells.");
        public readonly Option<string> DataDir = PathOption("--data-dir", "DIR", "saved record, window placement and logs (default $XDG_DATA_HOME/shellstack)");
        public readonly Option<string> RemoteConfig = PathOption("--remote-config", "FILE", "remote configuration: one JSON object of key to value");
        public readonly Option<int?> Level = WholeNumberOption("--level", "start at level N (N >= 1), then play on from it");
        public readonly Option<bool> Headless = new("--headless") { Description = "no window, no audio device" };
        public readonly Option<int?> Frames = WholeNumberOption("--frames", "stop after N fixed frames (N >= 1) and print a one-line JSON summary");
        public readonly Option<string> Screenshot = PathOption("--screenshot", "FILE", "with a window: save the last frame as PNG when the run stops");
        public readonly Option<string> Autoplay = new("--autoplay")
        {
            Description = "a bot plays, through the same touch input a finger uses: careful (the default) steers round obstacles, reckless ignores them",
            HelpName = "STYLE",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                // The style may be left out, so a bare "--autoplay" means careful. Matching is
                // case-sensitive: "Reckless" is an error.
                var style = r.Tokens.Count == 0 ? "careful" : r.Tokens[0].Value;
                if (style is "careful" or "reckless") return style;
                r.AddError($"option '--autoplay': '{style}' is not one of careful, reckless");
                return null;
            },
        };
        public readonly Option<string> Ads = new("--ads")
        {
            Description = "simulated ads: always, never or default",
            HelpName = "MODE",
            CustomParser = r =>
            {
                // A missing value arrives as an empty string, which matches none of the modes and
                // so ends in the error below.
                var value = Single(r);
                if (value is "always" or "never" or "default") return value;
                r.AddError($"option '--ads': '{value}' is not one of always, never, default");
                return null;
            },
        };
        /// <summary>
        /// Nullable so that a seed of 0 can be told from no seed at all.
        /// </summary>
        public readonly Option<ulong?> Seed = new("--seed")
        {
            Description = "the run's random seed (0 to 18446744073709551615)",
            HelpName = "N",
            CustomParser = r =>
            {
                var value = Single(r);
                // NumberStyles.None accepts digits only, so "-1", "+5" and "1,000" are refused,
                // and so is 18446744073709551616, which overflows.
                if (ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) return seed;
                r.AddError($"option '--seed': '{value}' is not a whole number from 0 to {ulong.MaxValue}");
                return null;
            },
        };
        public readonly Option<string> LayoutLevel = PathOption("--layout-level", "FILE", "snap the marked objects of a level file to the standard heights and lanes, and save it");

        public readonly Option<string> Record = PathOption("--record", "FILE", "write the run's input (and what it starts from) to a replay file");
        public readonly Option<string> Replay = PathOption("--replay", "FILE", "play a replay file back, into a data folder without a saved record");
        public readonly Option<string[]> CheckLevels = new("--check-levels")
        {
            Description = "check every shipped level (and FILES), one line per problem; exit 2 on any",
            HelpName = "FILES",
            // The files to check follow, up to the next option.
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = true,
        };

        public Parser()
        {
            // An option is recognised only if it is in this list; a new field left out of it would
            // be reported as an unknown argument.
            foreach (var o in new Option[] { DataDir, RemoteConfig, Level, Headless, Frames, Screenshot, Autoplay, Ads, Seed, LayoutLevel, Record, Replay, CheckLevels })
                Root.Options.Add(o);
            // This runs as part of parsing and its message joins the result's errors, so the clash
            // is reported in the same way as a bad value.
            Root.Validators.Add(r =>
            {
                // GetResult is null for an option that was not given, so this tests presence and
                // not value.
                if (r.GetResult(Record) != null && r.GetResult(Replay) != null)
                    r.AddError("options '--record' and '--replay' do not go together");
            });
        }
    }

    /// <summary>
    /// The first token's text, or an empty string when there is none, so that callers can refuse
    /// both cases with one check.
    /// </summary>
    private static string Single(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>
    /// Builds an option that takes any non-empty text. Whether the file or folder exists is not
    /// checked here, and the path is made absolute only when the results are copied.
    /// </summary>
    private static Option<string> PathOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var value = Single(r);
            if (value.Length > 0) return value;
            r.AddError($"option '{name}' needs a value");
            return null;
        },
    };

    /// <summary>
    /// Builds an option for whole numbers from 1 to 2147483647. "0" fails the range check, "-3" and
    /// "+3" fail because signs are not allowed, and 2147483648 fails by overflow. The result is
    /// nullable, so an absent option reads as null and not as 0.
    /// </summary>
    private static Option<int?> WholeNumberOption(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            var value = Single(r);
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
            r.AddError($"option '{name}': '{value}' is not a whole number of 1 or more");
            return null;
        },
    };

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> names the option or value at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // The same Parser goes on to the private overload, which needs its option objects to read
        // the values.
        var parser = new Parser();
        return TryParse(parser, parser.Root.Parse(args), out options, out error);
    }

    /// <summary>
    /// Starts from defaults and overwrites only what was given. The options object is set even when
    /// false is returned, but then holds the defaults alone, since errors are checked before any
    /// value is copied.
    /// </summary>
    private static bool TryParse(Parser p, ParseResult result, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        options.Launch.DataDirectory = LaunchOptions.DefaultDataDirectory();
        // Looked for beside the program, so the game finds its content whatever the current
        // directory is.
        options.Launch.ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content");
        // Damaged saves are kept aside under a name with the local time in it.
        options.Launch.WallClock = () => DateTime.Now;
        error = "";
        // Reading a value that failed to parse can throw, so this has to come before the GetValue
        // calls. All messages are joined with "; " into one line.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            for (int i = 1; i < result.Errors.Count; i++) error += "; " + result.Errors[i].Message;
            return false;
        }
        // A request for help counts as success: ShowHelp is set and the other values are left
        // unread, so callers must test it before running.
        if (result.Action is HelpAction)
        {
            options.ShowHelp = true;
            return true;
        }
        // Relative paths are resolved here, against the directory the program was started in, so a
        // later change of directory does not move them.
        if (result.GetValue(p.DataDir) is { } dir) options.Launch.DataDirectory = Path.GetFullPath(dir);
        if (result.GetValue(p.RemoteConfig) is { } config) options.Launch.RemoteConfigFile = Path.GetFullPath(config);
        if (result.GetValue(p.Screenshot) is { } shot) options.ScreenshotPath = Path.GetFullPath(shot);
        if (result.GetValue(p.LayoutLevel) is { } layout) options.LayoutLevelFile = Path.GetFullPath(layout);
        if (result.GetValue(p.Record) is { } record) options.RecordPath = Path.GetFullPath(record);
        if (result.GetValue(p.Replay) is { } replay) options.ReplayPath = Path.GetFullPath(replay);
        if (result.GetValue(p.Level) is { } level) options.Launch.PlayingLevelIndex = level;
        // Null when the option was not given, which stands for no limit.
        options.Frames = result.GetValue(p.Frames);
        options.Headless = result.GetValue(p.Headless);
        // Presence switches the bot on and the value only picks its style: "--autoplay" and
        // "--autoplay careful" both leave AutoplayReckless false.
        if (result.GetResult(p.Autoplay) != null)
        {
            options.Launch.Autoplay = true;
            options.Launch.AutoplayReckless = result.GetValue(p.Autoplay) == "reckless";
        }
        if (result.GetValue(p.Ads) is { } ads) options.Launch.AdsMode = ads;
        if (result.GetValue(p.Seed) is { } seed) options.Launch.Seed = seed;
        // Tested by presence because the file list may be empty: "--check-levels" alone still asks
        // for a check.
        if (result.GetResult(p.CheckLevels) != null)
        {
            options.CheckLevels = true;
            foreach (var file in result.GetValue(p.CheckLevels) ?? Array.Empty<string>()) options.CheckLevelFiles.Add(Path.GetFullPath(file));
        }
        return true;
    }

    /// <summary>
    /// Reads the command line for <see cref="Program"/>: prints the help (with the controls) and
    /// returns 0, or prints the errors with suggestions and the usage on stderr and returns 2,
    /// or returns null with <paramref name="options"/> to run.
    /// </summary>
    public static int? Handle(IReadOnlyList<string> args, TextWriter output, TextWriter errorOutput, out DesktopOptions options)
    {
        // Parsed here and not through the public TryParse, because the result itself is needed
        // below to print the help or the errors.
        var parser = new Parser();
        var result = parser.Root.Parse(args);
        // Null, meaning carry on and run, needs both a clean parse and no request for help. The
        // joined error text is dropped, as the library prints the errors itself.
        if (TryParse(parser, result, out options, out _) && !options.ShowHelp) return null;
        if (options.ShowHelp)
        {
            // Invoking the result runs the library's help action, which writes to the given
            // output; the controls must follow it to appear at the end.
            result.Invoke(new InvocationConfiguration { Output = output, Error = errorOutput });
            output.Write(Controls);
            return 0;
        }
        // The library says what is wrong, suggests the option meant and shows the usage.
        result.Invoke(new InvocationConfiguration { Output = errorOutput, Error = errorOutput });
        // The exit code is fixed here, whatever value Invoke returned.
        return BadInputExitCode;
    }
}
