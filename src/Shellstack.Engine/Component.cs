namespace Shellstack.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: OnCreated (once, when first active),
/// OnEnabled, OnStart (before its first frame), OnUpdate and OnLateUpdate per frame, OnDisabled, OnDestroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool HasUpdate;
    internal bool HasLateUpdate;
    internal bool HasStart;
    // Where the per-frame step stands in the runtime's list (-1: not in it), and whether it is idle.
    internal int UpdateSlot = -1;
    internal bool UpdateIdle;

    /// <summary>False once destroyed (the engine's notion of a dead reference).</summary>
    /// <summary>Keeps this component's per-frame step running while the runtime is paused (the
    /// pause screen and keyboard controls); everything else stands still.</summary>
    public bool UpdatesWhilePaused { get; protected set; }

    public bool IsAlive => !Destroyed && GameObject is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null) GameObject.Runtime.UiVersion++;
            GameObject?.Runtime.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>Says the per-frame step would do nothing until <see cref="WakeUpdate"/>: the runtime
    /// passes it by without reading the component. Only for a step that would return at once.</summary>
    protected void IdleUpdate()
    {
        if (UpdateIdle) return;
        UpdateIdle = true;
        GameObject?.Runtime.SetUpdateIdle(this);
    }

    /// <summary>The per-frame step has work again, from this frame's pass on if it has not yet come.</summary>
    protected void WakeUpdate()
    {
        if (!UpdateIdle) return;
        UpdateIdle = false;
        GameObject?.Runtime.SetUpdateIdle(this);
    }

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called when another trigger volume starts overlapping one on this object.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Called when that overlap ends.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    // The runtime's entry points into the lifecycle (the steps themselves stay protected).
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameObject.Runtime.FindObjectOfType<T>(includeInactive);
}
