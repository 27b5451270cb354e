/*
 * Moves work from other threads to the main thread. Enqueue adds to a locked queue and OnUpdate
 * drains it, while a SharedDispatcher in the runtime's store lets callers find the live component
 * through Instance.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Frame;

/// <summary>Runs actions queued from any thread on the main thread, in order, once per frame.</summary>
public sealed class MainThreadDispatcher : Component
{
    /// <summary>The runtime's one dispatcher; worker threads have no current runtime, so callers name theirs.</summary>
    internal sealed class SharedDispatcher
    {
        /// <summary>
        /// Read and written under a lock on this SharedDispatcher.
        /// </summary>
        public MainThreadDispatcher? instance;
    }

    private readonly Queue<Action> _queue = new();
    private readonly List<Action> _batch = new();
    private SharedDispatcher? _shared;

    public static MainThreadDispatcher Instance() => Instance(Runtime.Current);

    public static MainThreadDispatcher Instance(Runtime runtime)
    {
        var shared = runtime.Store.Get<SharedDispatcher>();
        lock (shared)
            if (shared.instance is { IsAlive: true } d) return d;
        throw new InvalidOperationException("No MainThreadDispatcher exists in the scene. Add one to a scene object before enqueuing work.");
    }

    protected override void OnCreated()
    {
        _shared = GameObject.Runtime.Store.Get<SharedDispatcher>();
        lock (_shared) _shared.instance = this;
    }

    protected override void OnDestroyed()
    {
        if (_shared == null) return;
        // Clears the slot only if it still holds this component, so a newer dispatcher that has
        // already registered stays in place.
        lock (_shared)
            if (_shared.instance == this) _shared.instance = null;
    }

    public void Enqueue(Action action)
    {
        lock (_queue) _queue.Enqueue(action);
    }

    protected override void OnUpdate()
    {
        // The lock covers only the move into the batch. Actions run after it is released, so they
        // can call Enqueue themselves; what they add waits for the next update.
        lock (_queue)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _batch.Add(_queue.Dequeue());
        }
        for (int i = 0; i < _batch.Count; i++) _batch[i]();
        _batch.Clear();
    }
}
