using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// One loose shell: a burst, a shell left lying (stuck in glue or bridging a gap) or a shell
/// sliced in two. It puts itself back in its pool 5 seconds after it was shown.
/// </summary>
public sealed class FakeShellEntity : PoolableObject
{
    public const float ShowTime = 5f;

    public ParticleBurst explosionParticle = null!;
    public CuttingCubeEntity cuttingCubeEntity = null!;
    public SerializableDictionary<ShellShapes, MeshRenderer> shellModelDictionary = new();
    private Timer _timer = null!;

    /// <summary>What it shows now (for tests and the debug view).</summary>
    public string? Showing { get; private set; }

    public override void Initialize() => _timer = TimerManager.GenerateTimer(ShowTime, Disable, null);

    private void Disable()
    {
        Showing = null;
        cuttingCubeEntity.Disable();
        GameObject.SetActive(false);
        ReturnToPool();
    }

    private void HideAll()
    {
        cuttingCubeEntity.Disable();
        foreach (var pair in shellModelDictionary) pair.Value.GameObject.SetActive(false);
    }

    public void Explode(Material? material)
    {
        HideAll();
        if (material != null) explosionParticle.Color = material.Color;
        explosionParticle.Play();
        Showing = "explode";
        _timer.StartTimer();
    }

    public void Stuck(Vector3 scale, Material? material, ShellShapes shellShape)
    {
        HideAll();
        if (shellModelDictionary.TryGetValue(shellShape, out var model))
        {
            model.GameObject.SetActive(true);
            model.Transform.LocalScale = scale;
            if (material != null) model.SharedMaterial = material;
        }
        Showing = "stuck";
        _timer.StartTimer();
    }

    public void Cut(Vector3 scale, Material? material)
    {
        HideAll();
        cuttingCubeEntity.Cut(scale, material);
        Showing = "cut";
        _timer.StartTimer();
    }

    public void Enable() => GameObject.SetActive(true);

    public void SetPosition(Vector3 position) => Transform.Position = position;
}
