using System.Globalization;
using Shellstack.Game.Frame;

namespace Shellstack.Desktop;

/// <summary>What the command line asked for: the game's launch options plus the host's own choices.</summary>
public sealed class DesktopOptions
{
    public LaunchOptions Launch { get; } = new();
    public bool Headless { get; set; }
    /// <summary>Stop after this many fixed frames; null runs until the window closes.</summary>
    public int? Frames { get; set; }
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
    public List<string> CheckLevelFiles { get; } = new();
}

/// <summary>Reads the command line. Accepts "--name value" and "--name=value".</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: shellstack [options]\n" +
        "  --data-dir DIR         saved record, window placement and logs (default $XDG_DATA_HOME/shellstack)\n" +
        "  --remote-config FILE   remote configuration: one JSON object of key to value\n" +
        "  --level N              start at level N (N >= 1), then play on from it\n" +
        "  --headless             no window, no audio device\n" +
        "  --frames N             stop after N fixed frames (N >= 1) and print a one-line JSON summary\n" +
        "  --screenshot FILE      with a window: save the last frame as PNG when the run stops\n" +
        "  --autoplay [STYLE]     a bot plays: careful (the default) steers round obstacles, reckless ignores them\n" +
        "  --ads MODE             simulated ads: always, never or default\n" +
        "  --seed N               the run's random seed (0 to 18446744073709551615)\n" +
        "  --layout-level FILE    snap the marked objects of a level file to the standard heights and lanes, and save it\n" +
        "  --record FILE          write the run's input (and what it starts from) to a replay file\n" +
        "  --replay FILE          play a replay file back, into a data folder without a saved record\n" +
        "  --check-levels [FILES] check every shipped level (and FILES), one line per problem; exit 2 on any\n" +
        "  --help                 this text\n";

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> names the option or value at fault.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        options.Launch.DataDirectory = LaunchOptions.DefaultDataDirectory();
        options.Launch.ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content");
        // Damaged saves are kept aside under a name with the local time in it.
        options.Launch.WallClock = () => DateTime.Now;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = arg.IndexOf('=');
                if (eq > 2)
                {
                    name = arg[..eq];
                    inlineValue = arg[(eq + 1)..];
                }
            }

            bool TakeValue(out string value, out string problem)
            {
                problem = "";
                if (inlineValue != null) { value = inlineValue; }
                else if (i + 1 < args.Count && !(args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                {
                    value = args[++i];
                }
                else
                {
                    value = "";
                    problem = $"option '{name}' needs a value";
                    return false;
                }
                if (value.Length == 0)
                {
                    problem = $"option '{name}' needs a value";
                    return false;
                }
                return true;
            }

            bool NoValue(out string problem)
            {
                problem = inlineValue == null ? "" : $"option '{name}' takes no value (got '{inlineValue}')";
                return inlineValue == null;
            }

            string value;
            switch (name)
            {
                case "--help":
                case "-h":
                    if (!NoValue(out error)) return false;
                    options.ShowHelp = true;
                    break;
                case "--headless":
                    if (!NoValue(out error)) return false;
                    options.Headless = true;
                    break;
                case "--autoplay":
                    // An optional style: "careful" (the default) or "reckless".
                    string style = inlineValue ?? (i + 1 < args.Count && args[i + 1] is "careful" or "reckless" ? args[++i] : "careful");
                    if (style is not ("careful" or "reckless"))
                    {
                        error = $"option '--autoplay': '{style}' is not one of careful, reckless";
                        return false;
                    }
                    options.Launch.Autoplay = true;
                    options.Launch.AutoplayReckless = style == "reckless";
                    break;
                case "--data-dir":
                    if (!TakeValue(out value, out error)) return false;
                    options.Launch.DataDirectory = Path.GetFullPath(value);
                    break;
                case "--remote-config":
                    if (!TakeValue(out value, out error)) return false;
                    options.Launch.RemoteConfigFile = Path.GetFullPath(value);
                    break;
                case "--screenshot":
                    if (!TakeValue(out value, out error)) return false;
                    options.ScreenshotPath = Path.GetFullPath(value);
                    break;
                case "--level":
                    if (!TakeValue(out value, out error)) return false;
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    {
                        error = $"option '--level': '{value}' is not a whole number of 1 or more";
                        return false;
                    }
                    options.Launch.PlayingLevelIndex = level;
                    break;
                case "--frames":
                    if (!TakeValue(out value, out error)) return false;
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"option '--frames': '{value}' is not a whole number of 1 or more";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--seed":
                    if (!TakeValue(out value, out error)) return false;
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        error = $"option '--seed': '{value}' is not a whole number from 0 to {ulong.MaxValue}";
                        return false;
                    }
                    options.Launch.Seed = seed;
                    break;
                case "--layout-level":
                    if (!TakeValue(out value, out error)) return false;
                    options.LayoutLevelFile = Path.GetFullPath(value);
                    break;
                case "--record":
                    if (!TakeValue(out value, out error)) return false;
                    options.RecordPath = Path.GetFullPath(value);
                    break;
                case "--replay":
                    if (!TakeValue(out value, out error)) return false;
                    options.ReplayPath = Path.GetFullPath(value);
                    break;
                case "--check-levels":
                    if (!NoValue(out error)) return false;
                    options.CheckLevels = true;
                    // The files to check follow, up to the next option.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        options.CheckLevelFiles.Add(Path.GetFullPath(args[++i]));
                    break;
                case "--ads":
                    if (!TakeValue(out value, out error)) return false;
                    if (value is not ("always" or "never" or "default"))
                    {
                        error = $"option '--ads': '{value}' is not one of always, never, default";
                        return false;
                    }
                    options.Launch.AdsMode = value;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                    return false;
            }
        }
        if (options.RecordPath != null && options.ReplayPath != null)
        {
            error = "options '--record' and '--replay' do not go together";
            return false;
        }
        return true;
    }
}
