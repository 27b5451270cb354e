namespace Shellstack.Game.State;

/// <summary>Typed reads of remote tuning values; every read names the value to use when there is none.</summary>
public interface IRemoteConfigController
{
    bool GetBool(string key, bool defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    int GetInt(string key, int defaultValue);

    /// <summary><see cref="GetInt(string,int)"/> kept within <paramref name="min"/> to <paramref name="max"/>;
    /// a value outside is clamped (and told once, where the source can warn).</summary>
    int GetInt(string key, int defaultValue, int min, int max) => Math.Clamp(GetInt(key, defaultValue), min, max);

    /// <summary><see cref="GetFloat(string,float)"/> kept within <paramref name="min"/> to <paramref name="max"/>.</summary>
    float GetFloat(string key, float defaultValue, float min, float max) => Math.Clamp(GetFloat(key, defaultValue), min, max);
}
