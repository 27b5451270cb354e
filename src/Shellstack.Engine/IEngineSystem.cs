namespace Shellstack.Engine;

/// <summary>A system stepped once per frame by the runtime (physics, tweens, scene loading, ...).</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first. Negative: before components' per-frame step; otherwise after it;
    /// <see cref="Runtime.AfterLateUpdateOrder"/> and above: after the late per-frame step too.</summary>
    int Order { get; }
    void Tick(Runtime runtime);
    /// <summary>Called when a scene unloads, after its objects are destroyed.</summary>
    void OnSceneUnloaded(Scene scene) { }
    /// <summary>Called at the very end of a frame, after its destroyed objects are gone.</summary>
    void OnFrameEnd(Runtime runtime) { }
    /// <summary>Called first when the runtime is disposed, while its objects still live.</summary>
    void OnRuntimeDisposing(Runtime runtime) { }
    /// <summary>Called when the runtime is disposed, after every object is destroyed.</summary>
    void OnRuntimeDisposed(Runtime runtime) { }
}
