using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>A burst of bits in the colour of a shell that broke.</summary>
public sealed class StackParticleEntity : Component
{
    public ParticleBurst particleSystems = null!;

    public void PlayParticles() => particleSystems.Play();

    public void SetMaterial(Material material) => particleSystems.Color = material.Color;
}
