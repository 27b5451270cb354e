namespace Shellstack.Game.Economy;

/// <summary>The won-level popup: the multiplier claim on the level's coins and the trail progress.</summary>
public sealed class LevelFinishedPopupView : ResultPopupView
{
    public TrailProgressUI trailProgressUI = null!;

    private Action? _onProgressComplete;

    public FinishedPopupTrailData? TrailData { get; private set; }

    public void InitWithData(int collectedCoins, FinishedPopupTrailData? finishedPopupTrailData)
    {
        TrailData = finishedPopupTrailData;
        InitializeClaim(collectedCoins);
        if (finishedPopupTrailData != null && (int)finishedPopupTrailData.NewPercentage == 100)
        {
            // The claim waits until the bar has filled to the unlocked trail.
            _claimController.DeactivateButtons();
            _onProgressComplete += _claimController.ActivateButtons;
            // The trail offer (open it, hide this popup, show it again with Enable when the offer
            // closes) joins this chain when the trail offer popup exists.
        }
        trailProgressUI.SetProgress(finishedPopupTrailData, _onProgressComplete);
        _claimController.Show(collectedCoins);
    }

    public void Enable() => GameObject.SetActive(true);

    public void Disable() => GameObject.SetActive(false);
}
