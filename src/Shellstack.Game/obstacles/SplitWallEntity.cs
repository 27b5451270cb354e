/*
 * Narrows the player's steering range to one lane on entry and restores the full road on exit.
 * Entry also tells the controller, which disables the other lanes' colliders, so the first lane
 * entered stays the choice.
 */
using Shellstack.Engine;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>One lane of a split: while the player is inside it, steering stays between the lane's walls.</summary>
public sealed class SplitWallEntity : Component, IPassThroughVolume
{
    public SplitWallController splitWallController = null!;
    public ClampChangerEntity clampChangerEntity = null!;
    public bool noMinValue;
    public float minValue;
    public bool noMaxValue;
    public float maxValue;
    public Collider boxCollider = null!;

    protected override void OnStart()
    {
        // An open side replaces its configured value with the road's edge.
        if (noMinValue) minValue = -GameData.PlatformBound;
        if (noMaxValue) maxValue = GameData.PlatformBound;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A lane already ruled out must not claim the choice or change the clamp.
        if (other.Tag != TagNames.PLAYER || !boxCollider.Enabled) return;
        splitWallController.OnTriggerSplitWall(this);
        clampChangerEntity.ChangeClamp(minValue, maxValue);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != TagNames.PLAYER) return;
        clampChangerEntity.ChangeClamp(-GameData.PlatformBound, GameData.PlatformBound);
    }

    public void Disable() => boxCollider.Enabled = false;
}
