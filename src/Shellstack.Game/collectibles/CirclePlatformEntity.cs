using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// A turntable on the road: the disc and its ring of items turn slowly about the vertical axis
/// while every item stays upright and unturned.
/// </summary>
public sealed class CirclePlatformEntity : Component
{
    public const string ContactKind = "Turntable";
    /// <summary>Most an item is turned back towards upright in one frame.</summary>
    public const float MaxUprightStep = 90f;

    public Transform generatedItemTransformParent = null!;
    public Transform circleVisualTransform = null!;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 2f;
    private readonly List<Transform> _generatedTransforms = new();
    private ILevelEventRouter? _gameAreaController;
    private bool _counted;

    public IReadOnlyList<Transform> GeneratedTransforms => _generatedTransforms;

    protected override void OnCreated()
    {
        _gameAreaController = FindObjectOfType<ILevelEventRouter>();
        for (int i = 0; i < generatedItemTransformParent.ChildCount; i++) _generatedTransforms.Add(generatedItemTransformParent.GetChild(i));
    }

    protected override void OnStart()
    {
        if (!(rotationSpeed > 0f)) return;
        float quarter = 90f / rotationSpeed;
        circleVisualTransform.Rotate(new Vector3(0f, 90f, 0f), quarter).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetOwner(this);
        generatedItemTransformParent.Rotate(new Vector3(0f, 90f, 0f), quarter).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetOwner(this);
    }

    // After the tweens have turned the ring this frame, so the items are drawn upright.
    protected override void OnLateUpdate()
    {
        for (int i = 0; i < _generatedTransforms.Count; i++)
        {
            var item = _generatedTransforms[i];
            // A piece that has left for the stack is no longer ours to straighten.
            if (!ReferenceEquals(item.Parent, generatedItemTransformParent)) continue;
            item.Rotation = RotateTowards(item.Rotation, Quaternion.Identity, MaxUprightStep);
        }
    }

    /// <summary>The player crossing the disc, for the run's counts.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (_counted || other.Tag != TagNames.PLAYER) return;
        _counted = true;
        _gameAreaController?.CountContact(ContactKind);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        // Within about 82.8 degrees (half of which has a cosine of 0.75) a step of more lands on
        // the target whatever the arc cosine's last bit: the ring's items, turned a little each
        // frame, need no arc cosine.
        if (dot >= 0.75f && maxDegrees >= 83f) return to;
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
