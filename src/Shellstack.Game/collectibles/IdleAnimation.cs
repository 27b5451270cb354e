using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// The looping motion of a pick-up waiting on the road: a gentle bob up from its resting place
/// and/or a steady turn about the vertical axis. Played and killed by its owner.
/// </summary>
public sealed class IdleAnimation : Component
{
    /// <summary>The transform that moves; the own transform when empty.</summary>
    public Transform? target;
    /// <summary>How far the bob rises above the resting place; 0: no bob.</summary>
    public float bobHeight;
    /// <summary>Seconds for one way of the bob.</summary>
    public float bobDuration = 0.7f;
    /// <summary>Seconds per full turn; 0: no turn.</summary>
    public float spinDuration;

    private TweenHandle _bob;
    private TweenHandle _spin;

    public bool IsPlaying => _bob.IsActive || _spin.IsActive;

    public void Play()
    {
        Kill();
        var t = target ?? Transform;
        if (bobHeight != 0f && bobDuration > 0f)
        {
            // Neighbours along the road start at different points of the bob instead of in step.
            float phase = Frac(t.Position.Z * 0.37f) * bobDuration;
            _bob = t.LocalMoveY(t.LocalPosition.Y + bobHeight, bobDuration)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(phase).SetOwner(this);
        }
        if (spinDuration > 0f)
        {
            _spin = t.LocalRotate(t.LocalEulerAngles + new Vector3(0f, 360f, 0f), spinDuration, RotateMode.Beyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetOwner(this);
        }
    }

    public void Kill()
    {
        _bob.Kill();
        _spin.Kill();
    }

    protected override void OnDisabled() => Kill();

    private static float Frac(float v) => v - MathF.Floor(v);
}
