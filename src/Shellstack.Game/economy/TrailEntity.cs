using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Flow;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Economy;

/// <summary>
/// The trail effect behind the character's stack. Once attached it widens with the shell count and
/// follows the stack's height, both through the stack's class-wide callbacks, which it leaves again
/// when destroyed.
/// </summary>
public class TrailEntity : Component
{
    public const float BaseWidth = 1.0f;
    public const float WidthPerShell = 0.01f;
    public const float PositionDuration = 0.15f;

    protected TrailRibbon? _trailRenderer;
    protected Transform _transform = null!;
    private bool _subscribed;

    /// <summary>The ribbon this trail drives; found when the trail is attached.</summary>
    public TrailRibbon? TrailRenderer => _trailRenderer;
    public bool IsAttached => _subscribed;

    protected override void OnCreated() => _transform = Transform;

    /// <summary>Attaches the trail under <paramref name="trailParent"/> and starts following the stack.</summary>
    public virtual void Initialize(Transform trailParent)
    {
        _transform ??= Transform;
        _trailRenderer = GetComponent<TrailRibbon>();
        _transform.SetParent(trailParent, false);
        _transform.LocalPosition = Vector3.Zero;
        // Points laid where the trail was built would streak across the level.
        _trailRenderer?.Clear();
        if (_subscribed) Unsubscribe();
        StackController.OnStackCountChanged += SetTrailStartWidth;
        StackController.OnStackParentPositionChanged += SetTrailPosition;
        _subscribed = true;
    }

    /// <summary>Keeps the trail on the ground under a stack whose top shell is <paramref name="changedPositionY"/> half-high.</summary>
    public void SetTrailPosition(float changedPositionY)
    {
        _transform ??= Transform;
        Tween.Kill(_transform);
        _transform.LocalMoveY(GameData.GroundOffset - changedPositionY, PositionDuration);
    }

    /// <summary>A bigger stack leaves a slightly wider trail.</summary>
    public void SetTrailStartWidth(int shellCount)
    {
        if (_trailRenderer == null) return;
        _trailRenderer.StartWidth = shellCount * WidthPerShell + BaseWidth;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) Unsubscribe();
        if (_transform != null) Tween.Kill(_transform);
    }

    private void Unsubscribe()
    {
        StackController.OnStackCountChanged -= SetTrailStartWidth;
        StackController.OnStackParentPositionChanged -= SetTrailPosition;
        _subscribed = false;
    }
}
