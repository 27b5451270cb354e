using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// An open shell piece lying on the road. It grows with the player's stack so that it always shows
/// the size it will have once collected, stands on the ground at a height that follows its size,
/// flies to the magnet, and closes while it flies into the stack.
/// </summary>
public sealed class GroundCollectible : CollectiblePiece
{
    /// <summary>Blend weight of the "Open" shape while the piece waits on the road.</summary>
    public const float OpenWeight = 100f;

    /// <summary>Speed at which the magnet pulls a piece in, units per second.</summary>
    public const float MagnetPullSpeed = 50f;

    public MeshRenderer meshRenderer = null!;
    public Transform visualTransform = null!;
    public Collider boxCollider = null!;
    public float scaleSpeed = 3f;
    public IdleAnimation? idleAnimation;
    public bool shouldMove;

    private Vector3 _targetSize = Vector3.One;
    private Vector3 _initPosition;
    // The runtime's clock, kept with the piece: a growing piece reads it every frame.
    private GameClock _clock = null!;

    public Vector3 TargetSize => _targetSize;

    protected override void OnCreated()
    {
        // Replaces the base step: this piece also remembers where it was laid out.
        Renderer = meshRenderer;
        CachedTransform = Transform;
        _initPosition = Transform.Position;
        _clock = GameObject.Runtime.Clock;
    }

    protected override void OnStart()
    {
        CalculateHeight();
        if (shouldMove) idleAnimation?.Play();
    }

    protected override void OnUpdate()
    {
        if (HasCollected)
        {
            // Once in the stack the piece never grows on its own again.
            IdleUpdate();
            return;
        }
        var scale = CachedTransform.LocalScale;
        if ((scale - _targetSize).LengthSquared() < 1e-10f) return;
        // The object's own runtime is the current one while it steps; its clock, kept, costs no thread lookup.
        float t = Mathf.Clamp(scaleSpeed * _clock.DeltaTime, 0f, 1f);
        // Grows and stands in one pass: most pieces grow every frame while the stack changes.
        boxCollider.ScaleAndStand(new Vector3(
            Mathf.LerpUnclamped(scale.X, _targetSize.X, t),
            Mathf.LerpUnclamped(scale.Y, _targetSize.Y, t),
            Mathf.LerpUnclamped(scale.Z, _targetSize.Z, t)), _initPosition.Y, GameData.GroundOffset);
    }

    /// <summary>Stands the piece on the ground: the bigger it is, the higher its centre, its bottom staying put.</summary>
    private void CalculateHeight()
    {
        boxCollider.GetWorldBounds(out var min, out var max);
        var p = CachedTransform.Position;
        CachedTransform.Position = new Vector3(p.X, _initPosition.Y + 0.5f * (max.Y - min.Y) + GameData.GroundOffset, p.Z);
    }

    /// <summary>Aims the piece's growth at the size of stack slot <paramref name="stackIndex"/>.</summary>
    public void SetSize(int stackIndex)
    {
        if (HasCollected) return;
        visualTransform.LocalPosition = Vector3.Zero;
        _targetSize = CalculateSizeWithIndex(stackIndex);
    }

    public override ICollectedPiece GetCollected(Transform stackTransform, int stackIndex)
    {
        if (shouldMove && idleAnimation != null)
        {
            idleAnimation.Kill();
            // Stop mid-bob on the stack's axis, not above it.
            visualTransform.LocalPosition = Vector3.Zero;
        }
        boxCollider.Enabled = false;
        HasCollected = true;
        SoundController.PlaySound(SoundType.Collect);
        MoveToPlayerPosition(stackTransform, stackIndex);
        return this;
    }

    protected override void MoveToPlayerPosition(Transform stackTransform, int requestedIndex)
    {
        CloseShell();
        base.MoveToPlayerPosition(stackTransform, requestedIndex);
    }

    private void CloseShell() => meshRenderer.BlendShapeTo(0, 0f, GameData.CollectAnimationDuration);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.MAGNET) return;
        MagnetPull.Attach(CachedTransform, other.Transform, MagnetPullSpeed);
    }

    public override void SetMesh(Mesh mesh) => meshRenderer.Mesh = mesh;

    /// <summary>
    /// Builds a piece of <paramref name="shape"/> at <paramref name="localPosition"/> under
    /// <paramref name="parent"/>: the tagged trigger volume sized to the shell, the open shell model
    /// and its bob. Its creation step waits until it is wired and placed (and, inside a level
    /// template, until the whole level is), since that is when it records its resting place.
    /// </summary>
    public static GroundCollectible Create(Transform? parent, Vector3 localPosition, ShellShapes shape, bool shouldMove)
    {
        var runtime = Runtime.Current;
        runtime.BeginDeferCreate();
        try
        {
            return Build(parent, localPosition, shape, shouldMove);
        }
        finally
        {
            runtime.EndDeferCreate();
        }
    }

    private static GroundCollectible Build(Transform? parent, Vector3 localPosition, ShellShapes shape, bool shouldMove)
    {
        var go = new GameObject("Collectible", parent) { Tag = TagNames.COLLECTIBLE, Layer = LayerNames.PIECE_INT };
        go.Transform.LocalPosition = localPosition;
        var mesh = ShellMeshFactory.Get(shape).MeshWithBlend;

        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        box.Size = mesh.BoundsMax - mesh.BoundsMin;

        var visual = new GameObject("Visual", go.Transform) { Layer = LayerNames.PIECE_INT };
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = GameMaterials.White;
        renderer.SetBlendShapeWeight(0, OpenWeight);

        var idle = go.AddComponent<IdleAnimation>();
        idle.target = visual.Transform;
        idle.bobHeight = 0.2f;
        idle.bobDuration = 0.7f;

        var piece = go.AddComponent<GroundCollectible>();
        piece.meshRenderer = renderer;
        piece.visualTransform = visual.Transform;
        piece.boxCollider = box;
        piece.idleAnimation = idle;
        piece.shouldMove = shouldMove;
        piece.CurrentShellShape = shape;
        return piece;
    }
}
