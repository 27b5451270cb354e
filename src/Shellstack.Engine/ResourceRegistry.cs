namespace Shellstack.Engine;

/// <summary>
/// Resource paths: templates and data assets registered in code, and data files read from the
/// content folder on demand (and cached). Paths use "/" and no extension.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _assets = new();
    private readonly Dictionary<Type, Func<string, string, object>> _loaders = new();

    /// <summary>Folder that holds the data files (content/), when loading from disk.</summary>
    public string? ContentRoot { get; set; }

    public void Register(string path, object asset) => _assets[path] = asset;

    /// <summary>How to turn a file's text into an asset of type T: (file path, text) to asset.</summary>
    public void RegisterLoader<T>(Func<string, string, T> fromText) where T : class =>
        _loaders[typeof(T)] = (file, text) => fromText(file, text);

    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var a)) return a as T;
        if (ContentRoot == null || !_loaders.TryGetValue(typeof(T), out var loader)) return null;
        var file = FileFor(path);
        if (!File.Exists(file)) return null;
        var asset = loader(file, File.ReadAllText(file));
        _assets[path] = asset;
        return (T)asset;
    }

    public string FileFor(string path) => Path.Combine(ContentRoot ?? ".", path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public bool Contains(string path) => _assets.ContainsKey(path) || (ContentRoot != null && File.Exists(FileFor(path)));
}

/// <summary>Static access to the current runtime's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
