using Shellstack.Engine.Injection;
using Shellstack.Game.Ads;

namespace Shellstack.Game.Economy;

/// <summary>The won-level popup: the multiplier claim on the level's coins and the trail progress.</summary>
public sealed class LevelFinishedPopupView : ResultPopupView
{
    public TrailProgressUI trailProgressUI = null!;
    [Inject(Optional = true)] public AdPopupController? adPopupController;

    private Action? _onProgressComplete;

    public FinishedPopupTrailData? TrailData { get; private set; }

    public void InitWithData(int collectedCoins, FinishedPopupTrailData? finishedPopupTrailData)
    {
        TrailData = finishedPopupTrailData;
        InitializeClaim(collectedCoins);
        if (finishedPopupTrailData != null && (int)finishedPopupTrailData.NewPercentage == 100)
        {
            // The claim waits until the bar has filled; then the unlocked trail is offered in
            // front of this popup, which comes back when the offer closes.
            var trail = finishedPopupTrailData.ActivableTrail;
            Action closeAction = Enable;
            _claimController.DeactivateButtons();
            _onProgressComplete += _claimController.ActivateButtons;
            if (adPopupController != null)
            {
                _onProgressComplete += () => adPopupController.ShowTrailPopup(trail, closeAction);
                _onProgressComplete += Disable;
            }
        }
        trailProgressUI.SetProgress(finishedPopupTrailData, _onProgressComplete);
        _claimController.Show(collectedCoins);
    }

    public void Enable() => GameObject.SetActive(true);

    public void Disable() => GameObject.SetActive(false);
}
