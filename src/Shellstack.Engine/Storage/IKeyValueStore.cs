namespace Shellstack.Engine.Storage;

/// <summary>Stored settings: string values by key, kept across runs.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Makes every value set so far durable.</summary>
    void Flush();
}
