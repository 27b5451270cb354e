/*
 * OnStart picks one of two endless motions from interactablePosition, sizes or hides the rail to
 * match, and subscribes to the wall's destroyed event. That event sets _isDestroyed and kills the
 * tweens owned by this component, so the wall is no longer moved. OnDisabled removes the
 * subscription.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// A wall on a rail: it sweeps from side to side across its rail, or rises and falls in place
/// (<see cref="InteractablePositions.Up"/>), until the player breaks it.
/// </summary>
public sealed class MovingObstacleEntity : Component
{
    public const float FullRailWidth = 10f;
    public const float HalfRailWidth = 5f;
    public const float Height = 6f;
    /// <summary>Sideways speed of the sweep, units per second.</summary>
    public const float SweepSpeed = 10f;

    public Transform rail = null!;
    public WallObstacle wallObstacle = null!;
    public MovingObstacleWidthTypes movingObstacleWidthType;
    public InteractablePositions interactablePosition;
    public float delay;
    private bool _isDestroyed;
    private readonly Action _onWallDestroyed;

    // Made with the object: made lazily, it would be made at its first contact in every level.
    public MovingObstacleEntity() => _onWallDestroyed = OnWallDestroyed;

    public bool IsDestroyed => _isDestroyed;

    protected override void OnStart()
    {
        // Vertical movement ignores the width type and leaves the object at the X it was placed
        // at.
        if (interactablePosition == InteractablePositions.Up)
        {
            PlayVerticalAnimation();
            rail.GameObject.SetActive(false);
        }
        else
        {
            bool full = movingObstacleWidthType == MovingObstacleWidthTypes.Full;
            rail.LocalScale = new Vector3(full ? FullRailWidth : HalfRailWidth, 0.2f, 0.2f);
            // The argument is the reach to either side of the centre, so half the rail: 5 for a
            // full one, 2.5 for a half one.
            PlayHorizontalAnimation(full ? FullRailWidth / 2f : HalfRailWidth / 2f);
            if (!full)
            {
                var p = Transform.Position;
                // Only a half-width obstacle is moved to a lane, in world X; Middle falls to the
                // default of 0. A full one keeps its X.
                float x = interactablePosition switch
                {
                    InteractablePositions.Left => -3f,
                    InteractablePositions.Right => 3f,
                    _ => 0f,
                };
                Transform.Position = new Vector3(x, p.Y, p.Z);
            }
        }
        wallObstacle.OnWallDestroyed += _onWallDestroyed;
    }

    protected override void OnDisabled()
    {
        if (_onWallDestroyed != null) wallObstacle.OnWallDestroyed -= _onWallDestroyed;
    }

    private void PlayHorizontalAnimation(float x)
    {
        if (_isDestroyed) return;
        var wall = wallObstacle.Transform;
        wall.LocalPosition = new Vector3(-x, 0f, 0f);
        // The wall is first put at -x, so one pass covers 2x: with x = 5 that is 10 units in 1
        // second, with x = 2.5 it is 5 units in half a second.
        wall.LocalMoveX(x, 2f * x / SweepSpeed).SetEase(Ease.Linear).SetDelay(delay).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    private void PlayVerticalAnimation()
    {
        if (_isDestroyed) return;
        var wall = wallObstacle.Transform;
        // One run rises for 0.75 seconds, waits 1 second and sinks for 0.75 seconds. Rise and fall
        // mirror each other, so the backward run of the Yoyo loop has the same shape.
        Tween.Sequence()
            .Append(wall.LocalMoveY(Height, 0.75f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .Append(wall.LocalMoveY(0f, 0.75f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(delay)
            .SetOwner(this);
    }

    private void OnWallDestroyed()
    {
        _isDestroyed = true;
        Tween.KillOwner(this);
    }
}
