/*
 * Loads scenes by name, directly or asynchronously, with optional extra container bindings, and
 * unloads the active one.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;

namespace Shellstack.Game.Shared;

public interface ISceneManager
{
    void LoadScene(string name, LoadSceneMode mode, Action<DiContainer>? extraBindings = null);
    void LoadSceneAsync(string name, LoadSceneMode mode, Action<DiContainer>? extraBindings = null);
    void UnloadActiveScene();
}
