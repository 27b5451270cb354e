using Shellstack.Engine;

namespace Shellstack.Game.Frame;

/// <summary>Hands work from other threads to the main thread.</summary>
public sealed class ThreadManager : IThreadManager
{
    private readonly Runtime _runtime = Runtime.Current;

    public void Enqueue(Action action) => MainThreadDispatcher.Instance(_runtime).Enqueue(action);
}
