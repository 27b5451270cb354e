using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Stack;

/// <summary>
/// One nested shell of the player's stack. Knows its size, opens (active, at its own place) and
/// closes, keeps two colours apart (the band colour it was generated with and the colour it was
/// collected with) and can blink as a preview of an offered shell.
/// </summary>
public sealed class StackObject : Shell, IStackable
{
    public Collider? ReferenceBoxCollider { get; set; }
    public float ScaleMultiplier { get; set; }
    public float InitLocalZPosition { get; private set; }
    /// <summary>Holds the shell's mesh (in this engine the renderer itself).</summary>
    public MeshRenderer meshFilter = null!;
    private MeshRenderer _meshRenderer = null!;
    private Material? _currentMaterial;
    private Transform _transform = null!;
    private Material? _originalMaterial;
    private TweenHandle _blinkAnimation;
    // Made with the shell, not at its first use: a run keeps reaching shells not used before.
    private readonly Action _returnToOriginalMaterial;

    public StackObject() => _returnToOriginalMaterial = ReturnToOriginalMaterial;

    /// <summary>The transform's local scale.</summary>
    public Vector3 CurrentSize => Transform.LocalScale;
    /// <summary>The colour it was collected with; empty while closed until it is coloured again.</summary>
    public Material? CurrentMaterial => _currentMaterial;
    /// <summary>The band colour it was generated with.</summary>
    public Material? OriginalMaterial => _originalMaterial;
    public Mesh? CurrentMesh => meshFilter?.Mesh;
    /// <summary>What the renderer draws now (its own copy).</summary>
    public Material? DrawnMaterial => Renderer.SharedMaterial;
    public bool IsBlinking => _blinkAnimation.IsActive;

    private MeshRenderer Renderer => _meshRenderer ??= GetComponent<MeshRenderer>()!;

    protected override void OnCreated()
    {
        _meshRenderer = GetComponent<MeshRenderer>()!;
        meshFilter ??= _meshRenderer;
        _transform = Transform;
        // A shell takes its own colour the first time the stack grows to it, maybe mid-run.
        _meshRenderer?.ReserveMaterialCopy();
    }

    public void Initialize() => InitLocalZPosition = Transform.Position.Z;

    public Vector3 GetBoundsSize()
    {
        var reference = ReferenceBoxCollider?.Size ?? Vector3.One;
        return reference + new Vector3(ScaleMultiplier, ScaleMultiplier, 0f);
    }

    public float GetWidth() => GetBoundsSize().X;

    public float GetTrailSizeX() => 0.6f * GetBoundsSize().X;

    public void SetMaterial(Material material)
    {
        var renderer = Renderer;
        float alpha = renderer.SharedMaterial?.Color.A ?? 1f;
        // The renderer's own copy: the shared palette entry is never touched. A blink fades the
        // copy it started on; that copy is left to it and a new one made.
        if (IsBlinking) renderer.SharedMaterial = material;
        var own = IsBlinking ? renderer.Material : renderer.UseMaterial(material);
        own.Color = material.Color.WithAlpha(alpha);
        if (_originalMaterial == null) _originalMaterial = material;
        else if (_currentMaterial == null) _currentMaterial = material;
    }

    public void Enable()
    {
        GameObject.SetActive(true);
        ReturnToInitLocalPos();
    }

    public void ReturnToInitLocalPos() => (_transform ?? Transform).LocalPosition = new Vector3(0f, 0f, InitLocalZPosition);

    public void Disable()
    {
        _currentMaterial = null;
        GameObject.SetActive(false);
    }

    public void ReturnToOriginalMaterial()
    {
        if (_originalMaterial != null) SetMaterial(_originalMaterial);
    }

    /// <summary>Back to the band colour once a piece flying in now would have landed; real time, so a slowed game still falls back.</summary>
    public void ReturnToOriginalMaterialWithCollectAnimationDuration() =>
        Tween.DelayedCall(GameData.CollectAnimationDuration, _returnToOriginalMaterial).SetTarget(this);

    public void ReturnToCollectedMaterial()
    {
        if (_currentMaterial != null) SetMaterial(_currentMaterial);
    }

    public void SetAlpha(float alpha)
    {
        var own = Renderer.Material;
        own.Color = own.Color.WithAlpha(alpha);
    }

    public override void SetMesh(Mesh mesh) => meshFilter.Mesh = mesh;

    public Tweener LocalMoveZ(float positionZ, float duration, Ease ease) =>
        (_transform ?? Transform).LocalMoveZ(positionZ, duration).SetEase(ease);

    public void PlayBlinkAnimation(Material temporaryMaterial, float startAlpha, float endAlpha)
    {
        var renderer = Renderer;
        renderer.SharedMaterial = temporaryMaterial;
        var own = renderer.Material;
        var baseColor = _originalMaterial?.Color ?? temporaryMaterial.Color;
        own.Color = baseColor.WithAlpha(startAlpha);
        _blinkAnimation = own.FadeTo(endAlpha, 1f).SetEase(Ease.InCubic).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    public void StopBlinkAnimation() => _blinkAnimation.Kill();
}
