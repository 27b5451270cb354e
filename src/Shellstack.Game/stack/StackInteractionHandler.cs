using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;

namespace Shellstack.Game.Stack;

/// <summary>
/// What the player sees and feels when an obstacle takes shells: a loose shell left behind
/// (cut off, stuck, laid as a bridge or exploding), sound, vibration and camera shake. The stack
/// calls it before it removes the shells, so the top read here is the shell about to go.
/// </summary>
public sealed class StackInteractionHandler : Component
{
    public int CurrentStackIndex { get; set; }
    public List<StackObject> StackObjectList { get; set; } = new();
    public Transform? StackTransform { get; set; }

    /// <summary>Maker of the loose shells this handler leaves behind.</summary>
    public FakeShellController fakeShellController = null!;

    public void Cut()
    {
        if (!TryGetTop(out var top)) return;
        fakeShellController.Cut(StackPosition, top.CurrentSize, TopColour(top));
    }

    /// <summary>A cut that takes nothing; <paramref name="material"/> empty means the top's own colour.</summary>
    public void FakeCut(Material? material)
    {
        if (!TryGetTop(out var top)) return;
        fakeShellController.Cut(StackPosition, top.CurrentSize, material ?? TopColour(top));
    }

    public void StuckStackPiece()
    {
        if (!TryGetTop(out var top)) return;
        fakeShellController.Stuck(StackPosition, top.CurrentSize, TopColour(top), top.CurrentShellShape);
        SoundController.PlaySound(SoundType.Consume);
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
    }

    public void MakeBridge()
    {
        if (!TryGetTop(out var top)) return;
        fakeShellController.Stuck(StackPosition, top.CurrentSize, TopColour(top), top.CurrentShellShape);
        SoundController.PlaySound(SoundType.Consume);
    }

    public void OnTriggerWallObstacle()
    {
        if (!TryGetTop(out var top)) return;
        var colour = TopColour(top);
        var position = StackPosition;
        ShakeCamera.Shake(2f, 1f);
        fakeShellController.Explode(position, colour);
        HapticController.PlayFeedBack(HapticTypes.MediumImpact);
    }

    public void OnTriggerBallObstacle() => ExplodeTop();
    public void OnTriggerDelineatorObstacle() => ExplodeTop();
    public void OnTriggerBarrelObstacle() => ExplodeTop();
    public void LoseToEnemy() => ExplodeTop();

    public void OnTriggerFinishWallObstacle()
    {
        if (!TryGetTop(out var top)) return;
        fakeShellController.Explode(StackPosition, TopColour(top));
        ShakeCamera.Shake(5f, 0.5f);
        SoundController.PlaySound(SoundType.HammerHit);
        HapticController.PlayFeedBack(HapticTypes.MediumImpact);
    }

    private void ExplodeTop()
    {
        if (!TryGetTop(out var top)) return;
        fakeShellController.Explode(StackPosition, TopColour(top));
        HapticController.PlayFeedBack(HapticTypes.MediumImpact);
    }

    private bool TryGetTop(out StackObject top)
    {
        var list = StackObjectList;
        if ((uint)CurrentStackIndex < (uint)list.Count)
        {
            top = list[CurrentStackIndex];
            return true;
        }
        top = null!;
        return false;
    }

    private Vector3 StackPosition => StackTransform?.Position ?? Transform.Position;

    private static Material? TopColour(StackObject top) => top.CurrentMaterial ?? top.OriginalMaterial;
}
