using Shellstack.Engine;

namespace Shellstack.Game.Frame;

/// <summary>Runs actions queued from any thread on the main thread, in order, once per frame.</summary>
public sealed class MainThreadDispatcher : Component
{
    // One per runtime; worker threads have no current runtime, so callers name theirs.
    private static readonly Dictionary<Runtime, MainThreadDispatcher> Instances = new();
    private readonly Queue<Action> _queue = new();
    private readonly List<Action> _batch = new();
    private Runtime? _runtime;

    public static MainThreadDispatcher Instance() => Instance(Runtime.Current);

    public static MainThreadDispatcher Instance(Runtime runtime)
    {
        lock (Instances)
            if (Instances.TryGetValue(runtime, out var d) && d.IsAlive) return d;
        throw new InvalidOperationException("No MainThreadDispatcher exists in the scene. Add one to a scene object before enqueuing work.");
    }

    protected override void OnCreated()
    {
        _runtime = GameObject.Runtime;
        lock (Instances) Instances[_runtime] = this;
    }

    protected override void OnDestroyed()
    {
        lock (Instances)
            if (_runtime != null && Instances.TryGetValue(_runtime, out var d) && d == this) Instances.Remove(_runtime);
    }

    public void Enqueue(Action action)
    {
        lock (_queue) _queue.Enqueue(action);
    }

    protected override void OnUpdate()
    {
        lock (_queue)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _batch.Add(_queue.Dequeue());
        }
        for (int i = 0; i < _batch.Count; i++) _batch[i]();
        _batch.Clear();
    }
}
