/*
 * Shows one upgrade's price and level, and turns a press into either a purchase or a request for a
 * rewarded video. The owner calls SetValues first, which fixes the price and the maxed state, then
 * CheckIfActive with the balance, which decides whether a press can buy. The button changes no
 * coins or levels itself: it raises an event and leaves the upgrade to the handler. Heartbeats are
 * started from outside through PlayHeartBeatAnimation and run only while the flags here allow
 * them.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>One upgrade button: its price list, labels, affordability look and heartbeat.</summary>
public sealed class MarketButtonEntity : Component
{
    public IntListSo priceListSo = new();
    public Image image = null!;
    public TextLabel levelText = null!;
    public TextLabel nextLevelText = null!;
    public TextLabel priceText = null!;
    public GameObject adArea = null!;
    public GameObject coinArea = null!;
    public string heartBeatId = "heartbeat";

    private Transform _transform = null!;
    private int _price;
    private bool _disabled;
    private bool _reachedMax;
    private bool _canShowRewarded;
    private bool _heartBeatAnimation;
    private bool _isStopAnimations;
    private readonly float _scaleAnimationAdder = 0.1f;
    private readonly Vector3 _localScale = Vector3.One;

    public event Action<int>? OnMarketButtonClicked;
    public event Action? OnMarketButtonClickedForAd;

    public int Price => _price;
    public bool Disabled => _disabled;
    public bool ReachedMax => _reachedMax;
    public bool CanShowRewarded => _canShowRewarded;
    public bool IsBeating => _heartBeatAnimation;

    protected override void OnCreated() => _transform = Transform;

    /// <summary>Drops every press handler (the market binds them anew each time it is shown).</summary>
    public void ClearHandlers()
    {
        OnMarketButtonClicked = null;
        OnMarketButtonClickedForAd = null;
    }

    /// <summary>
    /// The price list is rebuilt before the level is looked up in it, so the price and the maxed
    /// state follow the values passed in.
    /// </summary>
    public void SetValues(int levelIndex, int startValue, int diffValue, int count)
    {
        priceListSo.InitializeFromRemote(startValue, diffValue, count);
        PrepareTextAndIndex(levelIndex);
    }

    public void PrepareTextAndIndex(int levelIndex)
    {
        // The last entry counts as maxed: with 30 prices, level 29 reads "Max" and its price is
        // not offered. Below that the labels count from one, so level 0 shows 1 and 2.
        _reachedMax = levelIndex >= priceListSo.LastListIndex;
        _price = priceListSo.GetItemWithIndex(levelIndex);
        if (_reachedMax)
        {
            levelText.Text = "Max";
            nextLevelText.Text = "Max";
            priceText.Text = "Max";
            return;
        }
        // Written when drawn: the buttons are set again at every start of a run, when they hide.
        levelText.SetNumber(levelIndex + 1);
        nextLevelText.SetNumber(levelIndex + 2);
        priceText.SetNumber(_price);
    }

    public void CheckIfActive(long currentCoins)
    {
        if (_reachedMax) return;
        // Having exactly the price is enough: 500 coins against 500 leaves the button enabled, 499
        // disables it.
        _disabled = currentCoins < _price;
        // Too few coins but a video on offer: the button keeps beating, because a press still
        // leads somewhere.
        if (_disabled && _canShowRewarded)
        {
            _heartBeatAnimation = true;
            ShowAdArea();
            return;
        }
        if (_disabled)
        {
            StopHeartBeatAnimation();
            image.Color = image.Color.WithAlpha(0.5f);
            return;
        }
        _heartBeatAnimation = true;
        image.Color = image.Color.WithAlpha(1f);
    }

    public void OnButtonClick()
    {
        // A maxed button offers nothing, not even for a video: it may have been dimmed before it maxed.
        if (_reachedMax) return;
        if (!_disabled)
        {
            if (_reachedMax) return;
            OnMarketButtonClicked?.Invoke(_price);
            ClickedAnimation();
            return;
        }
        if (_canShowRewarded) OnMarketButtonClickedForAd?.Invoke();
    }

    public void PlayHeartBeatAnimation()
    {
        if (_isStopAnimations || !_heartBeatAnimation) return;
        // The tween carries an id, by which StopHeartBeatAnimation finds it, and a target, by
        // which ClickedAnimation does.
        _transform.PunchScale(Vector3.One * _scaleAnimationAdder, 0.4f, 1, 1f).SetId(heartBeatId).SetTarget(_transform);
    }

    public void StopHeartBeatAnimation()
    {
        if (!_heartBeatAnimation) return;
        // The running beat is ended before the scale is reset; otherwise it would go on writing
        // its own scale over the resting one.
        if (Tween.IsTweening(heartBeatId)) Tween.Kill(heartBeatId, complete: true);
        _heartBeatAnimation = false;
        _transform.LocalScale = _localScale;
    }

    public void StopAnimations()
    {
        StopHeartBeatAnimation();
        // Unlike the beat flag, which CheckIfActive can set again, this one stays set, so later
        // beats are refused too.
        _isStopAnimations = true;
    }

    public void ClickedAnimation()
    {
        // A beat still running on this transform is completed first, so the press punch does not
        // start from a half-grown scale.
        Tween.Kill(_transform, complete: true);
        _transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.2f, 1, 1f).SetTarget(_transform);
    }

    /// <summary>
    /// Stores the flag alone; the button's look follows at the next CheckIfActive.
    /// </summary>
    public void SetCanShowRewarded(bool value) => _canShowRewarded = value;

    public void ShowAdArea()
    {
        adArea.SetActive(true);
        coinArea.SetActive(false);
    }

    public void ShowCoinArea()
    {
        adArea.SetActive(false);
        coinArea.SetActive(true);
    }
}
