namespace Shellstack.Engine;

/// <summary>A named factory for an object tree. Each call builds a fresh copy.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<Transform?, GameObject> _build;

    public ObjectTemplate(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/>; creation steps run once the whole tree exists.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try
        {
            return _build(parent);
        }
        finally
        {
            rt.EndDeferCreate();
        }
    }

    public GameObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try
        {
            var go = _build(parent);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
        finally
        {
            rt.EndDeferCreate();
        }
    }

    public override string ToString() => Name;
}
