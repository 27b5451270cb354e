/*
 * Hands over the scene being unloaded; senders must set Scene.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Shared;

public sealed class SceneUnloadSignal
{
    public Scene Scene { get; init; } = null!;
}
