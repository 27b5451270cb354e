namespace Shellstack.Game.Ads;

/// <summary>Build configuration of the advertising service.</summary>
public sealed class AdSettings
{
    /// <summary>The key this build ships with.</summary>
    public const string DefaultAppKey = "5c1e7a93d";

    private string _appKey = DefaultAppKey;

    /// <summary>The ad network's application key: nine lower-case hexadecimal digits.</summary>
    public string AppKey
    {
        get => _appKey;
        set
        {
            if (!IsValidAppKey(value))
                throw new ArgumentException($"AdSettings.AppKey: \"{value}\" is not nine lower-case hexadecimal digits (for example \"{DefaultAppKey}\")", nameof(value));
            _appKey = value;
        }
    }

    public static bool IsValidAppKey(string? key)
    {
        if (key == null || key.Length != 9) return false;
        foreach (char c in key)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
