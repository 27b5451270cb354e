using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// A shell piece that can be collected: once touched it flies into the player's stack, and when it
/// has landed in its slot it hides itself and reports the arrival.
/// </summary>
public abstract class CollectiblePiece : Shell, ICollectedPiece
{
    /// <summary>Raised once when the piece has arrived in the stack slot it was sent to.</summary>
    public event Action<PieceCollectedData>? OnPieceCollected;

    private Material? _material;
    // Made with the piece: each piece is picked up once, so a lazy one would be made at every pick-up.
    private readonly Action _arrivedHandler;
    private int _requestedIndex;

    /// <summary>Renderer of the visible model; each concrete piece assigns its own when created.</summary>
    protected MeshRenderer? Renderer { get; set; }

    /// <summary>The object's own transform, cached when created.</summary>
    public Transform CachedTransform { get; protected set; } = null!;

    /// <summary>False until the piece is collected.</summary>
    public bool HasCollected { get; protected set; }

    /// <summary>The material last given by <see cref="SetMaterial"/>.</summary>
    public Material? Material => _material;

    protected CollectiblePiece() => _arrivedHandler = OnArrived;

    protected override void OnCreated() => CachedTransform = Transform;

    public virtual ICollectedPiece GetCollected(Transform stackTransform, int stackIndex)
    {
        HasCollected = true;
        SoundController.PlaySound(SoundType.Collect);
        MoveToPlayerPosition(stackTransform, stackIndex);
        return this;
    }

    protected virtual void MoveToPlayerPosition(Transform stackTransform, int requestedIndex)
    {
        var t = CachedTransform;
        t.SetParent(stackTransform, true);
        // Zero-length tweens: they snap the piece onto the stack's axis at the next tween update.
        t.LocalRotate(Vector3.Zero, 0f);
        t.LocalMoveX(0f, 0f);
        t.LocalMoveY(0f, 0f);
        t.Scale(CalculateSizeWithIndex(requestedIndex), GameData.CollectAnimationDuration).SetEase(Ease.OutBack);
        // One depth step per slot keeps pieces of different slots from sharing a depth.
        _requestedIndex = requestedIndex;
        t.LocalMove(new Vector3(0f, 0f, (requestedIndex + 1) * GameData.ZCorrectionInterval), GameData.CollectAnimationDuration)
            .OnComplete(_arrivedHandler);
    }

    private void OnArrived()
    {
        // A piece broken on the way never arrives.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        OnPieceCollected?.Invoke(new PieceCollectedData(this, _requestedIndex));
    }

    public void SetMaterial(Material material)
    {
        _material = material;
        if (Renderer != null) Renderer.SharedMaterial = material;
    }

    /// <summary>The size the piece has in stack slot <paramref name="index"/>: one size step per slot in x and y.</summary>
    protected Vector3 CalculateSizeWithIndex(int index)
    {
        float s = 1f + index * GameData.StackSizeInterval;
        return new Vector3(s, s, CachedTransform.LocalScale.Z);
    }

    /// <summary>Hides the piece, whatever it is doing.</summary>
    public void Break() => GameObject.SetActive(false);

    /// <summary>World-space axis-aligned bounds of the visible model (empty at the piece's position without one).</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (Renderer?.Mesh is not { } mesh) return (Transform.Position, Transform.Position);
        var m = Renderer.Transform.LocalToWorld;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
