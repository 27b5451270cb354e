/*
 * Keeps a working copy of the coins and upgrade levels and sells upgrades from it through two
 * buttons. OnCreated copies the saved values into _data; gains, purchases and rewards change that
 * copy, and SaveEarnedCoins writes it back. SetMarketActive wires the presses to the Upgrade and
 * ShowRewarded methods, which raise a level, reprice the button and then recheck both buttons.
 * That order matters, because affordability is judged on the price set just before. OnUpdate makes
 * the two buttons beat in turn.
 */
using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Analytics;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>
/// The two upgrade buttons shown before the first tap, and the level's coin account, written
/// back to the saved record when the level ends.
/// </summary>
public sealed class MarketController : Component
{
    public const int DefaultStartPrice = 500;
    public const int DefaultDiffPrice = 250;
    public const int DefaultPriceCount = 30;
    public const float DefaultStartValue = 1.0f;
    public const float DefaultDiffValue = 0.05f;
    public const int DefaultValueCount = 30;
    public const string UpgradeShellStartPriceKey = "upgradeShellStartPrice";
    public const string UpgradeShellDiffPriceKey = "upgradeShellDiffPrice";
    public const string UpgradeShellCountKey = "upgradeShellCount";
    public const string UpgradeIncomeStartPriceKey = "upgradeIncomeStartPrice";
    public const string UpgradeIncomeDiffPriceKey = "upgradeIncomeDiffPrice";
    public const string UpgradeIncomeCountKey = "upgradeIncomeCount";
    public const string UpgradeIncomeStartValueKey = "upgradeIncomeStartValue";
    public const string UpgradeIncomeDiffValueKey = "upgradeIncomeDiffValue";
    public const string UpgradeIncomeCountValueKey = "upgradeIncomeCountValue";
    /// <summary>Bounds of a remote list length: at least one entry, and never so many that the lists take memory for nothing.</summary>
    public const int MinListCount = 1;
    public const int MaxListCount = 10000;

    public GameObject? marketRoot;
    private readonly Action<int> _upgradeIncome;
    private readonly Action _showRewardedForIncome;
    private readonly Action<int> _upgradeStartIndex;
    private readonly Action _showRewardedForStartIndex;

    // Made with the market: the buttons are wired again each time it is shown or hidden (the run's start).
    public MarketController()
    {
        _upgradeIncome = UpgradeIncome;
        _showRewardedForIncome = ShowRewardedForIncome;
        _upgradeStartIndex = UpgradeStartIndex;
        _showRewardedForStartIndex = ShowRewardedForStartIndex;
    }

    public TextLabel? uiCoins;
    public MarketButtonEntity? incomeMarketButton;
    public MarketButtonEntity? startIndexMarketButton;
    public FloatListSo incomeMultiplierList = new();

    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private IHyperCasualAnalyticsManager[] _analyticsManagers = null!;
    [Inject] private IRemoteConfigController _remoteConfig = null!;
    [Inject] private AdManager _adManager = null!;
    [Inject(Optional = true)] private AdButtonController? _adButtonController = null;

    /// <summary>
    /// The account every change goes through first. Purchases reach the saved record through
    /// SaveEarnedCoins; SaveStartIndexLevel writes the start level alone.
    /// </summary>
    private readonly TempMarketData _data = new();
    private readonly List<MarketButtonEntity> _allMarketButtons = new();
    private float _timer;
    private readonly float _switchTime = 0.6f;
    private bool _useRight;
    /// <summary>
    /// The balance last written to the label; the starting value is one no real balance has, so the
    /// first update draws.
    /// </summary>
    private long _shownCoins = long.MinValue;

    public event Action<int>? OnStartIndexChanged;

    /// <summary>
    /// This and ShellIncomeAmount must be set before CalculateEndGameCoins, which multiplies them.
    /// </summary>
    public int StackCountOnFinish { get; set; }
    public int ShellIncomeAmount { get; set; }
    public int CoinIncomeAmount { get; set; }
    /// <summary>
    /// Sums what the level has paid, fractions included. Purchases do not lower it, so it can
    /// exceed the growth of the balance.
    /// </summary>
    public float GainedCoinsOnLevel { get; private set; }
    public TempMarketData Data => _data;

    /// <summary>
    /// An empty list gives the neutral factor 1.0 instead of being indexed.
    /// </summary>
    public float IncomeMultiplier =>
        incomeMultiplierList.list.Count == 0 ? DefaultStartValue : incomeMultiplierList.GetItemWithIndex(_data.IncomeLevel);

    protected override void OnCreated()
    {
        _data.Coins = _preferencesManager.Coins;
        _data.IncomeLevel = _preferencesManager.IncomeLevel;
        _data.StartIndexLevel = _preferencesManager.StartIndexLevel;
        // The buttons are gathered before the ad subscription, because OnAdLoaded and the loop
        // below both go through this list.
        _allMarketButtons.Clear();
        if (incomeMarketButton != null) _allMarketButtons.Add(incomeMarketButton);
        if (startIndexMarketButton != null) _allMarketButtons.Add(startIndexMarketButton);
        _adManager.Subscribe(OnAdLoaded);
        bool available = _adManager.IsRewardedVideoAvailable();
        foreach (var b in _allMarketButtons) b.SetCanShowRewarded(available);
        BuildIncomeMultiplierList();
    }

    private void OnAdLoaded()
    {
        foreach (var b in _allMarketButtons) b.SetCanShowRewarded(true);
    }

    public void ShowRewardedForStartIndex() => _adManager.ShowRewarded(result =>
    {
        // The level is checked when the video ends, not when it starts, since it may have changed
        // in between. An unfinished video or a maxed level leaves everything as it was.
        if (result != RewardedResult.Finished || StartIndexMaxed) return;
        // Cleared before the recheck below, so the button is then judged on coins alone until
        // another ad loads.
        startIndexMarketButton?.SetCanShowRewarded(false);
        foreach (var sink in _analyticsManagers) sink.ShellButtonClickedEvent(_preferencesManager.LevelIndex);
        foreach (var sink in _analyticsManagers) sink.SendRewardedShell(_preferencesManager.LevelIndex);
        _data.StartIndexLevel += 1;
        SetStartShellCountButtonValues();
        CheckButtonsCanBeActive();
        OnStartIndexChanged?.Invoke(_data.StartIndexLevel);
    });

    public void ShowRewardedForIncome() => _adManager.ShowRewarded(result =>
    {
        // The same rule as for the start level: the reward counts only for a finished video and a
        // level below the maximum. No coins are taken.
        if (result != RewardedResult.Finished || _data.IncomeLevel >= IncomeMaxLevel) return;
        incomeMarketButton?.SetCanShowRewarded(false);
        foreach (var sink in _analyticsManagers) sink.SendIncomeButtonClickedEvent(_preferencesManager.LevelIndex);
        foreach (var sink in _analyticsManagers) sink.SendRewardedStartIncome(_preferencesManager.LevelIndex);
        _data.IncomeLevel += 1;
        SetIncomeButtonValues();
        CheckButtonsCanBeActive();
    });

    /// <summary>
    /// Built again from the remote values at start, so any that changed since creation take effect.
    /// </summary>
    protected override void OnStart() => BuildIncomeMultiplierList();

    private void BuildIncomeMultiplierList() =>
        incomeMultiplierList.InitializeFromRemote(
            _remoteConfig.GetFloat(UpgradeIncomeStartValueKey, DefaultStartValue),
            _remoteConfig.GetFloat(UpgradeIncomeDiffValueKey, DefaultDiffValue),
            _remoteConfig.GetInt(UpgradeIncomeCountValueKey, DefaultValueCount, MinListCount, MaxListCount));

    public void SetMarketActive(bool value)
    {
        // Coins are drawn first, then the buttons are wired and priced, for hiding as well as for
        // showing.
        UpdateUICoins();
        marketRoot?.SetActive(value);
        Enabled = value;
        InitializeMarketButtonEntities();
    }

    public void UpdateUICoins()
    {
        // Returns before _shownCoins is recorded, so a label assigned later still gets its first
        // number.
        if (uiCoins == null) return;
        long shown = _data.Coins;
        if (shown == _shownCoins) return;
        _shownCoins = shown;
        uiCoins.SetNumber(shown);
    }

    public void GainCoins() => AddCoinsToTempData(IncomeMultiplier * CoinIncomeAmount);

    public void GainCoinsByFinishWalls(float incomeAmount) => AddCoinsToTempData(IncomeMultiplier * incomeAmount);

    public void AddCoinsToTempData(float amount)
    {
        // Whole coins go to the integer balance; only the fraction is carried in floating point.
        double total = _data.CoinFraction + amount;
        // Floor keeps the carried fraction at 0 or above and below 1. With 0.7 carried, a gain of
        // 1.5 makes 2.2: 2 coins are added and 0.2 is kept. A loss works too: 0.2 - 0.5 = -0.3
        // takes 1 coin and keeps 0.7.
        double whole = Math.Floor(total);
        _data.Coins += (long)whole;
        _data.CoinFraction = total - whole;
        GainedCoinsOnLevel += amount;
        UpdateUICoins();
    }

    /// <summary>Takes the saved balance again (after the first launch's grant has replaced it).</summary>
    public void ReloadCoins()
    {
        _data.Coins = _preferencesManager.Coins;
        _data.CoinFraction = 0;
        UpdateUICoins();
    }

    /// <summary>The highest start level: the last entry of its price list, where the button reads "Max".</summary>
    public int StartIndexMaxLevel => Math.Max(0, _remoteConfig.GetInt(UpgradeShellCountKey, DefaultPriceCount, MinListCount, MaxListCount) - 1);

    /// <summary>The highest income level.</summary>
    public int IncomeMaxLevel => Math.Max(0, _remoteConfig.GetInt(UpgradeIncomeCountKey, DefaultPriceCount, MinListCount, MaxListCount) - 1);

    private bool StartIndexMaxed => _data.StartIndexLevel >= StartIndexMaxLevel;

    public void CalculateEndGameCoins(float finishMult)
    {
        int shells = StackCountOnFinish * ShellIncomeAmount;
        // The part below a whole coin is dropped, not carried: 37 shells at 2 coins with a factor
        // of 1.3 make 96.2 and pay 96.
        long earned = (long)MathF.Truncate(shells * finishMult);
        _data.Coins += earned;
        GainedCoinsOnLevel += earned;
        UpdateUICoins();
    }

    public void SaveEarnedCoins()
    {
        // The balance is a long but the record holds an int, so it is clamped to that range
        // instead of wrapping round.
        _preferencesManager.Coins = (int)Math.Clamp(_data.Coins, int.MinValue, int.MaxValue);
        _preferencesManager.IncomeLevel = _data.IncomeLevel;
        _preferencesManager.StartIndexLevel = _data.StartIndexLevel;
        // Read back so that the account goes on from what was stored; the fraction is dropped, as
        // the record has no place for it.
        _data.Coins = _preferencesManager.Coins;
        _data.CoinFraction = 0;
        UpdateUICoins();
    }

    public void IncreaseStartIndex(int shellCount)
    {
        // Up to the highest level, never past it; a level already above it (a shorter remote list) stays.
        int ceiling = Math.Max(StartIndexMaxLevel, _data.StartIndexLevel);
        // The sum is taken as a long so a large count cannot overflow before the cap. From 27 with
        // a maximum of 29, adding 5 gives 29. No event is raised and no button is redrawn here.
        _data.StartIndexLevel = (int)Math.Min((long)_data.StartIndexLevel + shellCount, ceiling);
    }

    public void SaveStartIndexLevel() => _preferencesManager.StartIndexLevel = _data.StartIndexLevel;

    public void UpgradeStartIndexExtraShell(int shellCount)
    {
        startIndexMarketButton?.SetCanShowRewarded(false);
        // Free levels are given one at a time, so listeners hear of each one. At 28 of 29, a count
        // of 3 gives a single step.
        for (int i = 0; i < shellCount && !StartIndexMaxed; i++)
        {
            _data.StartIndexLevel += 1;
            SetStartShellCountButtonValues();
            CheckButtonsCanBeActive();
            OnStartIndexChanged?.Invoke(_data.StartIndexLevel);
        }
    }

    public void UpgradeStartIndexForPopup() => UpgradeStartIndexExtraShell(_data.StartIndexLevel + 1);

    public void UpgradeIncomeForPopup()
    {
        incomeMarketButton?.SetCanShowRewarded(false);
        // Up to two free levels, capped but not lowered: 28 with a maximum of 29 becomes 29, while
        // 35 stays 35.
        _data.IncomeLevel = Math.Max(_data.IncomeLevel, Math.Min(_data.IncomeLevel + 2, IncomeMaxLevel));
        SetIncomeButtonValues();
        CheckButtonsCanBeActive();
    }

    /// <summary>
    /// Takes the price the button was showing and does not compare it with the balance; the button
    /// has already refused presses it cannot cover.
    /// </summary>
    public void UpgradeIncome(int price)
    {
        if (_data.IncomeLevel >= IncomeMaxLevel) return;
        foreach (var sink in _analyticsManagers) sink.SendIncomeButtonClickedEvent(_preferencesManager.LevelIndex);
        // Charged before the recheck below, so both buttons are judged on what is left.
        _data.Coins -= price;
        _data.IncomeLevel += 1;
        UpdateUICoins();
        SetIncomeButtonValues();
        CheckButtonsCanBeActive();
    }

    public void UpgradeStartIndex(int price)
    {
        if (StartIndexMaxed) return;
        foreach (var sink in _analyticsManagers) sink.ShellButtonClickedEvent(_preferencesManager.LevelIndex);
        _data.Coins -= price;
        _data.StartIndexLevel += 1;
        UpdateUICoins();
        SetStartShellCountButtonValues();
        CheckButtonsCanBeActive();
        // Raised last, when the coins, the level and the buttons already agree, so handlers see a
        // finished purchase.
        OnStartIndexChanged?.Invoke(_data.StartIndexLevel);
    }

    private void InitializeMarketButtonEntities()
    {
        if (incomeMarketButton != null)
        {
            // Old handlers go first; without this, showing the market twice would make one press
            // buy twice.
            incomeMarketButton.ClearHandlers();
            incomeMarketButton.OnMarketButtonClicked += _upgradeIncome;
            incomeMarketButton.OnMarketButtonClickedForAd += _showRewardedForIncome;
        }
        if (startIndexMarketButton != null)
        {
            startIndexMarketButton.ClearHandlers();
            startIndexMarketButton.OnMarketButtonClicked += _upgradeStartIndex;
            startIndexMarketButton.OnMarketButtonClickedForAd += _showRewardedForStartIndex;
        }
        SetIncomeButtonValues();
        SetStartShellCountButtonValues();
        CheckButtonsCanBeActive();
        // Must come after the check above, which can switch a button's beat on again.
        PrepareMarketButtonAnimations();
    }

    /// <summary>Neither button beats while the temporary-shell offer is on screen.</summary>
    public void PrepareMarketButtonAnimations()
    {
        // With no offer on screen this returns and changes nothing; it does not restart beats that
        // were stopped earlier.
        if (_adButtonController == null || !_adButtonController.IsTemporaryShellButtonActive()) return;
        incomeMarketButton?.StopAnimations();
        startIndexMarketButton?.StopAnimations();
    }

    /// <summary>
    /// The count uses the same key and bounds as IncomeMaxLevel, so the button reads "Max" at the
    /// level where UpgradeIncome refuses. The start-level pair below matches StartIndexMaxLevel in
    /// the same way.
    /// </summary>
    private void SetIncomeButtonValues() =>
        incomeMarketButton?.SetValues(_data.IncomeLevel,
            _remoteConfig.GetInt(UpgradeIncomeStartPriceKey, DefaultStartPrice),
            _remoteConfig.GetInt(UpgradeIncomeDiffPriceKey, DefaultDiffPrice),
            _remoteConfig.GetInt(UpgradeIncomeCountKey, DefaultPriceCount, MinListCount, MaxListCount));

    private void SetStartShellCountButtonValues() =>
        startIndexMarketButton?.SetValues(_data.StartIndexLevel,
            _remoteConfig.GetInt(UpgradeShellStartPriceKey, DefaultStartPrice),
            _remoteConfig.GetInt(UpgradeShellDiffPriceKey, DefaultDiffPrice),
            _remoteConfig.GetInt(UpgradeShellCountKey, DefaultPriceCount, MinListCount, MaxListCount));

    /// <summary>
    /// Both buttons are checked because they share one balance: with 500 coins and both priced at
    /// 500, buying one leaves 0 and puts the other out of reach.
    /// </summary>
    private void CheckButtonsCanBeActive()
    {
        incomeMarketButton?.CheckIfActive(_data.Coins);
        startIndexMarketButton?.CheckIfActive(_data.Coins);
    }

    protected override void OnUpdate()
    {
        // Waits at least 0.6 s between beats, longer than the 0.4 s punch, so one button settles
        // before the other starts. The start-level button goes first, and each one beats about
        // every 1.2 s.
        if (_timer < _switchTime)
        {
            _timer += Time.DeltaTime;
            return;
        }
        _timer = 0;
        if (_useRight) incomeMarketButton?.PlayHeartBeatAnimation();
        else startIndexMarketButton?.PlayHeartBeatAnimation();
        _useRight = !_useRight;
    }
}
