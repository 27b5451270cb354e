namespace Shellstack.Game.Player;

/// <summary>While it lasts obstacles that check for it leave the character alone and the shells are see-through.</summary>
public sealed class GhostBoost : Booster
{
    public override void DisableBooster() => BoostController?.playerController.OnGhostBoosterDisable();
}
