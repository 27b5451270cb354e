/*
 * Passes load and unload requests to the runtime's SceneLoader and turns the loader's events into
 * signals. Initialize subscribes to those events and Dispose unsubscribes, so signals go out only
 * between the two calls. A finished load comes back through OnSceneLoaded, which also updates the
 * runtime's active scene.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Scenes;
using Shellstack.Engine.Signals;

namespace Shellstack.Game.Frame;

/// <summary>Loads scenes as children of the project container and reports loads on the signal bus.</summary>
public sealed class SceneManager : ISceneManager, IInitializable, IDisposable
{
    private readonly SignalBus _signalBus;
    private readonly SceneLoader _sceneLoader;

    public SceneManager(SignalBus signalBus)
    {
        _signalBus = signalBus;
        // Taken once here, so Runtime.Current must already be set up when the container builds
        // this object.
        _sceneLoader = Runtime.Current.SceneLoader;
    }

    public void Initialize()
    {
        _sceneLoader.SceneLoaded += OnSceneLoaded;
        _sceneLoader.SceneUnloaded += OnSceneUnloaded;
    }

    public void Dispose()
    {
        _sceneLoader.SceneLoaded -= OnSceneLoaded;
        _sceneLoader.SceneUnloaded -= OnSceneUnloaded;
    }

    public void LoadScene(string name, LoadSceneMode mode, Action<DiContainer>? extraBindings = null) =>
        _sceneLoader.LoadScene(name, mode, extraBindings);

    /// <summary>Loads in the background: here the load happens at the end of the frame, like every load.</summary>
    public void LoadSceneAsync(string name, LoadSceneMode mode, Action<DiContainer>? extraBindings = null) =>
        _sceneLoader.LoadScene(name, mode, extraBindings);

    /// <summary>
    /// Does nothing when the loader has no active scene.
    /// </summary>
    public void UnloadActiveScene()
    {
        if (_sceneLoader.ActiveScene != null) _sceneLoader.UnloadScene(_sceneLoader.ActiveScene);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Set before the signal goes out, so that subscribers reading Runtime.Current.ActiveScene
        // find the new scene. This happens for every load mode.
        Runtime.Current.ActiveScene = scene;
        _signalBus.Fire(new SceneLoadSignal { Scene = scene, Mode = mode });
    }

    private void OnSceneUnloaded(Scene scene) => _signalBus.Fire(new SceneUnloadSignal { Scene = scene });
}
