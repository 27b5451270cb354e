using Shellstack.Engine.Injection;

namespace Shellstack.Engine;

/// <summary>An installer placed in a scene: adds bindings to the scene's container.</summary>
public abstract class MonoInstaller : Component
{
    public abstract void InstallBindings(DiContainer container);
}

/// <summary>Marks a scene as having a container, built from <see cref="Installers"/> in order.</summary>
public sealed class SceneContext : Component
{
    public List<MonoInstaller> Installers { get; } = new();
}
