using Shellstack.Game.Shared;
using Shellstack.Engine;

namespace Shellstack.Game.Player;

/// <summary>
/// Holds the boost an offer armed for the coming run and fires it when the run starts. A later
/// arm replaces an earlier one; firing does not clear it.
/// </summary>
public sealed class BoostController : Component
{
    public PlayerController playerController = null!;
    public MagnetBoost magnetBoost = null!;
    public ShieldBoost shieldBoost = null!;
    public GhostBoost ghostBoost = null!;

    private Action? _armedBoostAction;
    private Action? _enableShield, _enableGhost, _enableMagnet;

    /// <summary>"shield", "ghost", "magnet" or null: what <see cref="ExecuteArmedBoost"/> would fire.</summary>
    public string? ArmedBoost { get; private set; }

    public void ArmShieldBoost() => Arm(_enableShield ??= EnableShieldBoost, OfferKinds.Shield);
    public void ArmGhostBoost() => Arm(_enableGhost ??= EnableGhostBoost, OfferKinds.Ghost);
    public void ArmMagnetBoost() => Arm(_enableMagnet ??= EnableMagnetBoost, OfferKinds.Magnet);

    private void Arm(Action enable, string kind)
    {
        _armedBoostAction = enable;
        ArmedBoost = kind;
    }

    public void ExecuteArmedBoost()
    {
        if (_armedBoostAction == null) return;
        _armedBoostAction();
    }

    public void EnableShieldBoost()
    {
        shieldBoost.EnableBooster();
        playerController.OnShieldBoosterEnable();
    }

    public void OnShieldBoosterDisable() => playerController.OnShieldBoosterDisable();

    public void EnableGhostBoost()
    {
        ghostBoost.EnableBooster();
        playerController.OnGhostBoosterEnable();
    }

    public void OnGhostBoosterDisable() => playerController.OnGhostBoosterDisable();

    public void EnableMagnetBoost() => magnetBoost.EnableBooster();
}
