/*
 * Hands over a scene and its load mode; senders must set Scene.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Shared;

public sealed class SceneLoadSignal
{
    public Scene Scene { get; init; } = null!;
    public LoadSceneMode Mode { get; init; }
}
