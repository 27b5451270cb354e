using System.Globalization;
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>
/// The claim block of the result popups: the earned coins, a bar whose pointer swings over
/// multiplier zones, a rewarded-advertisement button paying the coins times the zone under the
/// pointer, and a button that goes on without the bonus.
/// </summary>
/// <remarks>
/// The pointer is a child of <see cref="pointerParent"/>, placed above the pivot; the pivot turns
/// about z and the pointer's world x is <c>pointer.Position.X</c>, which the engine works out from
/// that turn (x = -radius * sin(angle) for a pointer straight above the pivot). Screen layout
/// ignores transforms, so the block's transforms stay at the origin and that x is measured from
/// the pivot. Screen layout also ignores the rotation, so the drawn pointer (the pointer's own
/// <see cref="UiRect"/>) is slid along the bar by <see cref="pointerTravel"/> canvas units per
/// unit of world x.
/// </remarks>
public sealed class MultiplierClaimController : Component
{
    /// <summary>The pointer swings from the pivot's configured rotation to this one and back.</summary>
    public static readonly Vector3 SwingEndRotation = new(0f, 0f, -25f);
    public const float SwingDuration = 1f;
    /// <summary>Unscaled seconds before the continue button appears while an advertisement is offered.</summary>
    public const float ContinueButtonDelay = 3f;
    /// <summary>Scaled seconds between the press and the advertisement, so the stopped pointer is seen.</summary>
    public const float RewardedDelay = 0.5f;

    public Button normalButton = null!;
    public Button noThanksButton = null!;
    public Button adButton = null!;
    public GameObject barGO = null!;
    public GameObject fakeBarGO = null!;
    public Transform pointerParent = null!;
    public Transform pointer = null!;
    public TextLabel adButtonText = null!;
    public TextLabel earnedCoinText = null!;
    /// <summary>Tested in order; the last zone holding the pointer wins.</summary>
    public PointerArea[] pointerAreas = Array.Empty<PointerArea>();
    /// <summary>Canvas units the drawn pointer moves per unit of the pointer's world x.</summary>
    public float pointerTravel = 100f;

    private int _earnedCoin;
    private int _multipliedEarnedCoin;
    private int _multiplier;
    private bool _isShowNoThanks;

    private AdManager _adManager = null!;
    private SignalBus _signalBus = null!;
    private IHyperCasualPreferencesManager _preferences = null!;
    private IHyperCasualAnalyticsManager[] _analyticsManagers = Array.Empty<IHyperCasualAnalyticsManager>();

    private Tweener _pointerTween;
    private UiRect? _pointerRect;
    private int _shownMultipliedCoin = int.MinValue;
    private int _shownEarnedCoin = int.MinValue;
    private bool _left;

    private Action? _pickMultiplier;
    private Action? _buttonVisibility;
    private Action? _showRewarded;
    private Action<RewardedResult>? _onRewardedAction;

    public int EarnedCoin => _earnedCoin;
    public int MultipliedEarnedCoin => _multipliedEarnedCoin;
    public int Multiplier => _multiplier;
    public bool IsShowNoThanks => _isShowNoThanks;
    /// <summary>True while the pointer swings.</summary>
    public bool IsPointerMoving => _pointerTween.IsActive;
    /// <summary>The x the zones are tested against.</summary>
    public float PointerWorldX => pointer.Position.X;

    public void Initialize(AdManager adManager, SignalBus signalBus, IHyperCasualPreferencesManager preferences,
        IHyperCasualAnalyticsManager[] analyticsManager, bool isShowNoThanks)
    {
        _adManager = adManager;
        _signalBus = signalBus;
        _preferences = preferences;
        _analyticsManagers = analyticsManager;
        _isShowNoThanks = isShowNoThanks;
    }

    protected override void OnStart()
    {
        adButton.OnClick += OnClickButton;
        normalButton.OnClick += OnNextLevelButton;
        noThanksButton.OnClick += OnNextLevelButton;
    }

    protected override void OnDestroyed()
    {
        adButton.OnClick -= OnClickButton;
        normalButton.OnClick -= OnNextLevelButton;
        noThanksButton.OnClick -= OnNextLevelButton;
    }

    public void Show(int earnedCoin)
    {
        SetEarnedCoinText(earnedCoin);
        if (_adManager.IsRewardedVideoAvailable())
        {
            fakeBarGO.SetActive(false);
            barGO.SetActive(true);
            adButton.GameObject.SetActive(true);
            // Only the advertisement button at first; the way on without it comes after the delay.
            normalButton.GameObject.SetActive(false);
            noThanksButton.GameObject.SetActive(false);
            _earnedCoin = earnedCoin;
            // Every amount the swing can show, made once: the swing itself then allocates nothing.
            _amountTexts = new string[pointerAreas.Length];
            for (int i = 0; i < pointerAreas.Length; i++)
                _amountTexts[i] = (pointerAreas[i].multiplier * earnedCoin).ToString(CultureInfo.InvariantCulture);
            StartPointer();
            Tween.DelayedCall(ContinueButtonDelay, _buttonVisibility ??= ButtonVisibility).SetOwner(this);
        }
        else
        {
            ButtonVisibility();
            adButton.GameObject.SetActive(false);
            barGO.SetActive(false);
            fakeBarGO.SetActive(true);
        }
    }

    public void DeactivateButtons() => SetButtonsInteractable(false);

    public void ActivateButtons() => SetButtonsInteractable(true);

    public void OnClickButton()
    {
        adButton.GameObject.SetActive(false);
        _pointerTween.Kill(complete: false);
        normalButton.GameObject.SetActive(false);
        Tween.DelayedCall(RewardedDelay, _showRewarded ??= ShowRewarded, ignoreTimeScale: false).SetOwner(this);
    }

    public void OnRewardedAction(RewardedResult result)
    {
        if (result == RewardedResult.Finished) OnRewardedWatched();
        else OnNextLevelButton();
    }

    public void OnRewardedWatched()
    {
        int level = _preferences.LevelIndex;
        for (int i = 0; i < _analyticsManagers.Length; i++) _analyticsManagers[i].SendRewardedStartClaim(level);
        int coins = _preferences.Coins;
        int bonus = _multipliedEarnedCoin - _earnedCoin;
        // Whole numbers end to end; a balance at the top of the saved field stays there instead of wrapping.
        int claimed = (int)Math.Clamp((long)coins + bonus, int.MinValue, int.MaxValue);
        for (int i = 0; i < _analyticsManagers.Length; i++)
            _analyticsManagers[i].SendClaimTransactionEvent(level, claimed, _multipliedEarnedCoin, _multiplier);
        // The plain amount was saved when the level ended; the claim adds only the difference.
        _preferences.Coins = claimed;
        OnNextLevelButton();
    }

    public void OnNextLevelButton()
    {
        // A late advertisement outcome after the player already went on must not start a second level.
        if (_left) return;
        _left = true;
        Tween.KillAll(complete: false);
        _signalBus.Fire(new NextLevelSignal());
    }

    private string[]? _amountTexts;

    private void StartPointer()
    {
        _pointerRect ??= pointer.GameObject.GetComponent<UiRect>();
        _pointerTween = pointerParent.LocalRotate(SwingEndRotation, SwingDuration)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(_pickMultiplier ??= PickMultiplier)
            .SetOwner(this);
    }

    private void PickMultiplier()
    {
        float x = PointerWorldX;
        int picked = -1;
        for (int i = 0; i < pointerAreas.Length; i++)
        {
            var area = pointerAreas[i];
            if (!area.Contains(x)) continue;
            _multipliedEarnedCoin = area.multiplier * _earnedCoin;
            _multiplier = area.multiplier;
            picked = i;
        }
        // Texts change only when the amount does, and come from the ones made in Show.
        if (picked >= 0 && _multipliedEarnedCoin != _shownMultipliedCoin)
        {
            _shownMultipliedCoin = _multipliedEarnedCoin;
            adButtonText.Text = _amountTexts != null && picked < _amountTexts.Length
                ? _amountTexts[picked]
                : _multipliedEarnedCoin.ToString(CultureInfo.InvariantCulture);
        }
        SetEarnedCoinText(_earnedCoin);
        if (_pointerRect != null) _pointerRect.AnchoredPosition = new Vector2(x * pointerTravel, _pointerRect.AnchoredPosition.Y);
    }

    private void SetEarnedCoinText(int coins)
    {
        if (coins == _shownEarnedCoin) return;
        _shownEarnedCoin = coins;
        earnedCoinText.SetNumber(coins);
    }

    private void ButtonVisibility()
    {
        normalButton.GameObject.SetActive(!_isShowNoThanks);
        noThanksButton.GameObject.SetActive(_isShowNoThanks);
    }

    private void ShowRewarded() => _adManager.ShowRewarded(_onRewardedAction ??= OnRewardedAction);

    private void SetButtonsInteractable(bool interactable)
    {
        normalButton.Interactable = interactable;
        noThanksButton.Interactable = interactable;
        adButton.Interactable = interactable;
    }
}
