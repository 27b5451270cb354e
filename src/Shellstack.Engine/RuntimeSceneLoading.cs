/*
 * Forwards scene calls on a Runtime to its SceneLoader, which SceneLoader.Of creates and adds to
 * the runtime on first use. The reads that go through TryGetSystem instead give null or false when
 * there is no loader, so asking adds nothing.
 */
using Shellstack.Engine.Injection;
using Shellstack.Engine.Scenes;

namespace Shellstack.Engine;

/// <summary>The runtime's scene operations, as callers have always written them; the work is the <see cref="Scenes.SceneLoader"/>'s.</summary>
public static class RuntimeSceneLoading
{
    extension(Runtime runtime)
    {
        public SceneLoader SceneLoader => SceneLoader.Of(runtime);
        public SceneRegistry Scenes => SceneLoader.Of(runtime).Scenes;

        public DiContainer? ProjectContainer =>
            runtime.TryGetSystem<SceneLoader>(out var loader) ? loader.ProjectContainer : null;

        // Invoked once, while EnsureProjectContainer builds the container; a value set later is
        // not run.
        public Action<DiContainer>? ProjectInstaller
        {
            get => runtime.TryGetSystem<SceneLoader>(out var loader) ? loader.ProjectInstaller : null;
            set => SceneLoader.Of(runtime).ProjectInstaller = value;
        }

        public bool IsSceneLoadPending => runtime.TryGetSystem<SceneLoader>(out var loader) && loader.IsSceneLoadPending;

        // Only one request is kept: a second call before the frame ends replaces the first. An
        // unregistered name throws here, not at frame end.
        public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<DiContainer>? extraBindings = null) =>
            SceneLoader.Of(runtime).LoadScene(name, mode, extraBindings);

        public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<DiContainer>? extraBindings = null) =>
            SceneLoader.Of(runtime).LoadSceneNow(name, mode, extraBindings);

        public DiContainer EnsureProjectContainer() => SceneLoader.Of(runtime).EnsureProjectContainer();

        public void UnloadScene(Scene scene) => SceneLoader.Of(runtime).UnloadScene(scene);
    }
}
