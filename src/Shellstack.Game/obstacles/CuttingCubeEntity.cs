using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Obstacles;

/// <summary>A shell sliced in two: the halves spring apart, tip over and drop.</summary>
public sealed class CuttingCubeEntity : Component
{
    public const string CutAnimationParam = "Cut";
    public const float CutDuration = 0.9f;

    public MeshRenderer leftMeshRenderer = null!;
    public MeshRenderer rightMeshRenderer = null!;
    /// <summary>Scaled to the lost shell's size; the halves sit under it.</summary>
    public Transform pivot = null!;

    public int CutCount { get; private set; }

    public void Cut(Vector3 size, Material? material)
    {
        Enable();
        UpdateScale(size);
        if (material != null)
        {
            leftMeshRenderer.SharedMaterial = material;
            rightMeshRenderer.SharedMaterial = material;
        }
        CutCount++;
        Split(leftMeshRenderer.Transform, -1f);
        Split(rightMeshRenderer.Transform, 1f);
    }

    private void Split(Transform half, float side)
    {
        Tween.Kill(half);
        half.LocalPosition = Vector3.Zero;
        half.LocalEulerAngles = Vector3.Zero;
        // Out to its side and down to the road, tipping outwards as it goes.
        half.LocalMove(new Vector3(side * 0.9f, -0.45f, 0.35f), CutDuration).SetEase(Ease.OutQuad).SetTarget(half);
        half.LocalRotate(new Vector3(0f, side * 25f, -side * 80f), CutDuration, RotateMode.Beyond360).SetEase(Ease.OutQuad).SetTarget(half);
    }

    public void UpdateScale(Vector3 size) => pivot.LocalScale = size;

    public void Enable() => GameObject.SetActive(true);

    public void Disable()
    {
        Tween.Kill(leftMeshRenderer.Transform);
        Tween.Kill(rightMeshRenderer.Transform);
        GameObject.SetActive(false);
    }
}
