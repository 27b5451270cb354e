using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Ads;

/// <summary>One layout of an offer popup with its two buttons.</summary>
public sealed class PopUpPanel : Component
{
    public Button noThanksButton = null!;
    public Button claimButton = null!;

    public Button GetNoThanksButton() => noThanksButton;
    public Button GetClaimButton() => claimButton;
}
