using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.State;

namespace Shellstack.Game.Player;

/// <summary>Applies the two remote settings that concern the player: recoil after a lost duel, and the label layout.</summary>
public sealed class RemoteController : Component
{
    public const string CanFallBack = "levelUpRecoil";
    public const string IsAbove = "headLevelText";

    [Inject] private IRemoteConfigController _remoteConfig = null!;

    /// <summary>Run at level load, before the labels are set up.</summary>
    public void SetRemoteConfigs()
    {
        SetCanFallBack();
        SetIsAbove();
    }

    public void SetCanFallBack()
    {
        var playerController = Runtime.Current.FindObjectOfType<PlayerController>(includeInactive: true);
        playerController?.SetCanFallBack(_remoteConfig.GetBool(CanFallBack, false));
    }

    public void SetIsAbove()
    {
        bool isAbove = _remoteConfig.GetBool(IsAbove, false);
        var labels = Runtime.Current.FindObjectsOfType<ShellCountTextHandler>(includeInactive: true);
        for (int i = 0; i < labels.Count; i++) labels[i].SetIsAbove(isAbove);
    }
}
