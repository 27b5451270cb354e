/*
 * Holds one object of the scene tree: its components, its own active flag and its Transform,
 * through which parents and children are reached. The constructor and AddComponent register with
 * the Runtime that was current at construction, and Destroy passes objects and components to that
 * same runtime. Searches up and down the tree follow the Transform links and rely on GetComponent
 * or GetComponents at the objects they visit, which skip components marked Destroyed.
 */
namespace Shellstack.Engine;

/// <summary>A node of the scene graph: a transform plus components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    /// <summary>Scenery that never moves nor changes its look once placed: static batching may merge its meshes.</summary>
    public bool IsStatic { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene? Scene { get; internal set; }
    public bool IsAlive { get; internal set; } = true;
    internal bool PendingDestroy;
    internal int CreationOrder;

    public IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Runtime = Runtime.Current;
        Name = name;
        Transform = new Transform(this);
        CreationOrder = Runtime.NextCreationOrder();
        // Registered only once the name, Transform and creation number are set, so the runtime
        // receives an object with these in place.
        Runtime.RegisterObject(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks from this object to the root, so an object whose own flag is true still gives false
    /// under a parent that is switched off. IsAlive is read for this object only.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return IsAlive;
        }
    }

    public void SetActive(bool value)
    {
        // Setting the same value again stops here, so UiVersion and the hierarchy refresh respond
        // only to a real change.
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.UiVersion++;
        Runtime.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        // The owner and the list entry are set before registration, so anything that runs from
        // RegisterComponent can already find the component on its object.
        component.GameObject = this;
        _components.Add(component);
        Runtime.RegisterComponent(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Components are tried in the order they were added, so the earliest match wins. T may be
        // an interface.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole tree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, children included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, in hierarchy order, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and takes no account of active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Runtime.Destroy(obj);

    public static void Destroy(Component? component) => component?.GameObject.Runtime.DestroyComponent(component);

    public override string ToString() => Name;
}
