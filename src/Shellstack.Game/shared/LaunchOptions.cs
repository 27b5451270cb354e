namespace Shellstack.Game.Shared;

/// <summary>How this run was started: folders, forced level and host choices.</summary>
public sealed class LaunchOptions
{
    /// <summary>Folder for saved records, analytics logs and the remote configuration file.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();
    /// <summary>Remote configuration file; null means remote-config.json in the data folder.</summary>
    public string? RemoteConfigFile { get; set; }
    /// <summary>Forced level number; below 1 means the saved progress decides.</summary>
    public int PlayingLevelIndex { get; set; } = -1;

    private bool _playingLevelTaken;

    /// <summary>The forced level for the game scene being built: the first one only, so play goes on
    /// from there as usual.</summary>
    public int TakePlayingLevelIndex()
    {
        if (_playingLevelTaken) return -1;
        _playingLevelTaken = true;
        return PlayingLevelIndex;
    }
    /// <summary>Folder holding the levels and other authored data.</summary>
    public string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public bool Autoplay { get; set; }
    /// <summary>The bot steers at pieces and ignores obstacles, so lost levels can be played end to end.</summary>
    public bool AutoplayReckless { get; set; }
    public string AdsMode { get; set; } = "default";
    public ulong Seed { get; set; } = 20261222;
    /// <summary>The host's wall clock, for naming kept-aside damaged files; the game itself never reads the time of day.</summary>
    public Func<DateTime>? WallClock { get; set; }

    /// <summary>The remote configuration's bytes, already read (a replay carries them); when set, no file is read
    /// and messages still name <see cref="RemoteConfigPath"/>.</summary>
    public byte[]? RemoteConfigBytes { get; set; }

    public string RemoteConfigPath => RemoteConfigFile ?? Path.Combine(DataDirectory, "remote-config.json");

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "shellstack");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "shellstack");
    }
}
