/*
 * Tells signal bus subscribers which scene SceneManager's loader has unloaded.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Frame;

public sealed class SceneUnloadSignal
{
    public Scene Scene { get; init; } = null!;
}
