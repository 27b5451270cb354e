namespace Shellstack.Game.State;

/// <summary>Typed reads of remote tuning values; every read names the value to use when there is none.</summary>
public interface IRemoteConfigController
{
    bool GetBool(string key, bool defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    int GetInt(string key, int defaultValue);
}
