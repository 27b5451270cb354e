namespace Shellstack.Engine.Scenes;

/// <summary>Scenes by name; each is a builder that creates the scene's objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new();

    public void Register(string name, Action<Scene> build) => _scenes[name] = build;
    public bool Contains(string name) => _scenes.ContainsKey(name);

    public Action<Scene> Get(string name) =>
        _scenes.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no scene named '{name}'");
}
