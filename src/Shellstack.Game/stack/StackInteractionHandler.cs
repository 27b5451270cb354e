using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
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

    /// <summary>
    /// Stands in for the loose shells until they have models of their own: a burst in the lost
    /// shell's colour at the stack, bigger for an explosion than for a cut or a stuck shell.
    /// </summary>
    public StackParticleEntity? looseShellParticle;

    // Burst sizes per kind of loose shell.
    private const int ExplodeCount = 28;
    private const float ExplodeSpeed = 7f;
    private const int CutCount = 10;
    private const float CutSpeed = 3f;
    private const int StuckCount = 8;
    private const float StuckSpeed = 1.5f;

    public void Cut()
    {
        if (!TryGetTop(out var top)) return;
        LooseCut(StackPosition, top.CurrentSize, TopColour(top));
    }

    /// <summary>A cut that takes nothing; <paramref name="material"/> empty means the top's own colour.</summary>
    public void FakeCut(Material? material)
    {
        if (!TryGetTop(out var top)) return;
        LooseCut(StackPosition, top.CurrentSize, material ?? TopColour(top));
    }

    public void StuckStackPiece()
    {
        if (!TryGetTop(out var top)) return;
        LooseStuck(StackPosition, top.CurrentSize, TopColour(top));
        SoundController.PlaySound(SoundType.Consume);
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
    }

    public void MakeBridge()
    {
        if (!TryGetTop(out var top)) return;
        LooseStuck(StackPosition, top.CurrentSize, TopColour(top));
        SoundController.PlaySound(SoundType.Consume);
    }

    public void OnTriggerWallObstacle()
    {
        if (!TryGetTop(out var top)) return;
        var colour = TopColour(top);
        var position = StackPosition;
        ShakeCamera.Shake(2f, 1f);
        LooseExplode(position, colour);
        HapticController.PlayFeedBack(HapticTypes.MediumImpact);
    }

    public void OnTriggerBallObstacle() => ExplodeTop();
    public void OnTriggerDelineatorObstacle() => ExplodeTop();
    public void OnTriggerBarrelObstacle() => ExplodeTop();
    public void LoseToEnemy() => ExplodeTop();

    public void OnTriggerFinishWallObstacle()
    {
        if (!TryGetTop(out var top)) return;
        LooseExplode(StackPosition, TopColour(top));
        ShakeCamera.Shake(5f, 0.5f);
        SoundController.PlaySound(SoundType.HammerHit);
        HapticController.PlayFeedBack(HapticTypes.MediumImpact);
    }

    private void ExplodeTop()
    {
        if (!TryGetTop(out var top)) return;
        LooseExplode(StackPosition, TopColour(top));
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

    private void LooseCut(Vector3 position, Vector3 scale, Material? material) =>
        Burst(position, material, CutCount, CutSpeed, 0.12f * scale.X);

    private void LooseStuck(Vector3 position, Vector3 scale, Material? material) =>
        Burst(position, material, StuckCount, StuckSpeed, 0.14f * scale.X);

    private void LooseExplode(Vector3 position, Material? material) =>
        Burst(position, material, ExplodeCount, ExplodeSpeed, 0.22f);

    private void Burst(Vector3 position, Material? material, int count, float speed, float size)
    {
        var loose = looseShellParticle;
        if (loose == null) return;
        loose.Transform.Position = position;
        if (material != null) loose.SetMaterial(material);
        var burst = loose.particleSystems;
        burst.Count = count;
        burst.Speed = speed;
        burst.Size = size;
        loose.PlayParticles();
    }
}
