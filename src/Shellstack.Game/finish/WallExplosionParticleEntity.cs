using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Finish;

/// <summary>The burst of pieces a broken finish wall leaves, in the wall's colour.</summary>
public sealed class WallExplosionParticleEntity : Component
{
    public ParticleBurst particle = null!;

    public void SetMaterial(Material? material)
    {
        if (material != null) particle.Color = material.Color;
    }

    public void Play() => particle.Play();

    public static WallExplosionParticleEntity Create(Transform parent, Vector3 localPosition)
    {
        var go = new GameObject("WallExplosion", parent);
        go.Transform.LocalPosition = localPosition;
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 36;
        burst.Speed = 7f;
        burst.Lifetime = 0.9f;
        burst.Size = 0.3f;
        // Thrown up and on down the road, the way the player broke through.
        burst.Bias = new Vector3(0f, 4f, 3f);
        var entity = go.AddComponent<WallExplosionParticleEntity>();
        entity.particle = burst;
        return entity;
    }
}
