namespace Shellstack.Game.Player;

/// <summary>The boosts an offer may arm for the coming run.</summary>
public interface IPlayerBoostHandler
{
    void ArmShieldBoost();
    void ArmGhostBoost();
    void ArmMagnetBoost();
}
