using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// A spinning gold coin on the road. The player's body collects it (the visual vanishes in a burst
/// of sparks and the coin pays once); the magnet only pulls it in.
/// </summary>
public sealed class CoinEntity : Component
{
    /// <summary>Height of the coin's centre above the road: level with the stack's first shell.</summary>
    public const float Height = 1f;
    public const float Diameter = 0.9f;
    public const float Thickness = 0.12f;
    /// <summary>Speed at which the magnet pulls a coin in, units per second.</summary>
    public const float MagnetPullSpeed = 50f;
    /// <summary>Seconds the visual takes to settle back onto the coin's centre once the magnet has it.</summary>
    public const float VisualSettleDuration = 0.5f;

    // A deeper gold rim round a bright raised face with a pale mark in the middle.
    public static readonly Material GoldRim = new("CoinGoldRim", Color.FromHex("#E8940A")) { Emission = 0.12f };
    public static readonly Material GoldFace = new("CoinGoldFace", Color.FromHex("#FFC629")) { Emission = 0.2f };
    public static readonly Material GoldMark = new("CoinGoldMark", Color.FromHex("#FFE680")) { Emission = 0.3f };
    private static readonly Color SparkColor = Color.FromHex("#FFE066");

    public ParticleBurst coinParticle = null!;
    public GameObject visualObject = null!;
    public IdleAnimation? idleAnimation;

    private Transform _transform = null!;
    private bool _collected;
    private bool _pulled;

    /// <summary>The controller that reports this coin's pickup; set when the level is set up.</summary>
    public CoinCollectibleController? CoinCollectibleController { get; set; }

    public bool IsCollected => _collected;

    protected override void OnCreated() => _transform = Transform;

    protected override void OnStart() => idleAnimation?.Play();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected) return;
        if (other.Tag == TagNames.PLAYER) Collect();
        else if (other.Tag == TagNames.MAGNET) PullTo(other.Transform);
    }

    private void Collect()
    {
        // The volume stays on; only the visual goes, and the coin pays just this once.
        _collected = true;
        visualObject.SetActive(false);
        coinParticle.Play();
        CoinCollectibleController?.OnPlayerCollectedCoin();
    }

    private void PullTo(Transform magnet)
    {
        if (_pulled) return;
        _pulled = true;
        idleAnimation?.Kill();
        visualObject.Transform.LocalMove(Vector3.Zero, VisualSettleDuration);
        MagnetPull.Attach(_transform, magnet, MagnetPullSpeed);
    }

    /// <summary>
    /// Builds a coin standing at <paramref name="localPosition"/> (on the road) under
    /// <paramref name="parent"/>: a gold disc facing down the road with a raised face and a mark,
    /// turning slowly and bobbing, with a trigger volume a little deeper than the disc.
    /// </summary>
    public static CoinEntity Create(Transform? parent, Vector3 localPosition)
    {
        var runtime = Runtime.Current;
        runtime.BeginDeferCreate();
        try
        {
            return Build(parent, localPosition);
        }
        finally
        {
            runtime.EndDeferCreate();
        }
    }

    private static CoinEntity Build(Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject("Coin", parent);
        go.Transform.LocalPosition = localPosition + new Vector3(0f, Height, 0f);

        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        // Deeper than the disc: the coin may be met while it faces the player edge-on.
        box.Size = new Vector3(Diameter, Diameter, Diameter * 0.5f);

        // The spin pivot turns about y; the discs under it stand up, their flat sides along z.
        var visual = new GameObject("Visual", go.Transform);
        var upright = Mathf.Euler(90f, 0f, 0f);
        Disc("Rim", visual.Transform, upright, Diameter, Thickness, GoldRim);
        Disc("Face", visual.Transform, upright, Diameter * 0.8f, Thickness * 1.3f, GoldFace);
        Disc("Mark", visual.Transform, upright, Diameter * 0.28f, Thickness * 1.5f, GoldMark);

        var idle = go.AddComponent<IdleAnimation>();
        idle.target = visual.Transform;
        idle.spinDuration = 1.6f;
        idle.bobHeight = 0.12f;
        idle.bobDuration = 0.8f;

        var sparks = new GameObject("CoinParticle", go.Transform);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.Color = SparkColor;
        burst.Count = 18;
        burst.Speed = 4f;
        burst.Lifetime = 0.5f;
        burst.Size = 0.12f;
        burst.Gravity = 6f;
        burst.Bias = new Vector3(0f, 2.5f, 0f);

        var coin = go.AddComponent<CoinEntity>();
        coin.coinParticle = burst;
        coin.visualObject = visual;
        coin.idleAnimation = idle;
        return coin;
    }

    private static void Disc(string name, Transform parent, Quaternion rotation, float diameter, float thickness, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalRotation = rotation;
        // The shared cylinder is 1 across and 1 tall (along y).
        go.Transform.LocalScale = new Vector3(diameter, thickness, diameter);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Shared("cylinder");
        renderer.SharedMaterial = material;
    }
}
