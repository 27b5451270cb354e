using Shellstack.Engine;

namespace Shellstack.Game.Shared;

/// <summary>
/// The object templates a level layout may name: each builds an object under a parent from the
/// entry's configuration fields.
/// </summary>
public static class LevelTemplates
{
    private static readonly Dictionary<string, Func<Transform, LayoutFields, GameObject>> Factories = new();
    private static readonly Dictionary<string, LayoutFieldRule[]> Rules = new();

    public static void Register(string name, Func<Transform, LayoutFields, GameObject> factory)
    {
        lock (Factories) Factories[name] = factory;
    }

    /// <summary>A template whose fields are checked when the level file is read, before anything is built.</summary>
    public static void Register(string name, Func<Transform, LayoutFields, GameObject> factory, params LayoutFieldRule[] fields)
    {
        lock (Factories)
        {
            Factories[name] = factory;
            Rules[name] = fields;
        }
    }

    /// <summary>The declared fields of a template, or null for one that reads its own.</summary>
    public static LayoutFieldRule[]? FieldsOf(string name)
    {
        lock (Factories) return Rules.TryGetValue(name, out var s) ? s : null;
    }

    public static bool Contains(string name)
    {
        lock (Factories) return Factories.ContainsKey(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Factories) return Factories.Keys.ToArray(); }
    }

    public static GameObject Build(string name, Transform parent, LayoutFields fields)
    {
        Func<Transform, LayoutFields, GameObject> f;
        lock (Factories)
            if (!Factories.TryGetValue(name, out f!)) throw new ContentException(fields.File, fields.Path + ".Template", $"no template named '{name}'");
        return f(parent, fields);
    }
}
