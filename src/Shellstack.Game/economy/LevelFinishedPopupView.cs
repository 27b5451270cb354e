using Shellstack.Game.Frame;

namespace Shellstack.Game.Economy;

/// <summary>The won-level popup.</summary>
public sealed class LevelFinishedPopupView : BasePopupView
{
    public int GainedCoins { get; private set; }
    public FinishedPopupTrailData? TrailData { get; private set; }

    public void InitWithData(int gainedCoins, FinishedPopupTrailData? finishedPopupTrailData)
    {
        GainedCoins = gainedCoins;
        TrailData = finishedPopupTrailData;
    }
}
