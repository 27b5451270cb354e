namespace Shellstack.Game.State;

/// <summary>
/// The scene's view of the remote configuration. Keeps nothing itself: every read goes to the
/// process-wide <see cref="RemoteConfigSource"/> at the moment of the call.
/// </summary>
public sealed class RemoteConfigController : IRemoteConfigController
{
    public const string PlayerSpeedKey = "playerSpeed";

    private readonly RemoteConfigSource _source;

    public RemoteConfigController(RemoteConfigSource source) => _source = source ?? throw new ArgumentNullException(nameof(source));

    public bool GetBool(string key, bool defaultValue) => _source.GetBool(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => _source.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => _source.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue) => _source.GetInt(key, defaultValue);
    public int GetInt(string key, int defaultValue, int min, int max) => _source.GetInt(key, defaultValue, min, max);
    public float GetFloat(string key, float defaultValue, float min, float max) => _source.GetFloat(key, defaultValue, min, max);
}
