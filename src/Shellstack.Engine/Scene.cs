/*
 * Holds one scene's identity, roots and container, while SceneLoader sets Container during loading
 * and clears it with IsLoaded on unload.
 */
using Shellstack.Engine.Injection;

namespace Shellstack.Engine;

/// <summary>A loaded scene: its root objects and, when it has a context, its container.</summary>
public sealed class Scene
{
    private static int _handles;
    private readonly List<GameObject> _roots = new();

    public Scene(string name)
    {
        Name = name;
        // Atomic and shared across runtimes: the first scene gets 1, and scenes with equal names
        // still differ.
        Handle = Interlocked.Increment(ref _handles);
    }

    public string Name { get; }
    public int Handle { get; }
    /// <summary>
    /// True from construction, so also while the builder is still adding objects.
    /// </summary>
    public bool IsLoaded { get; internal set; } = true;
    public DiContainer? Container { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Name;
}
