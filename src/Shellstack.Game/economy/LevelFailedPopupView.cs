using Shellstack.Game.Frame;

namespace Shellstack.Game.Economy;

/// <summary>The lost-level popup.</summary>
public sealed class LevelFailedPopupView : BasePopupView
{
    public int GainedCoins { get; private set; }

    public void InitWithData(int gainedCoins) => GainedCoins = gainedCoins;
}
