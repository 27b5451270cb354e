using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>
/// Keeps the progress towards the next trail and makes the trail in use. Trails unlock one after
/// another, each after a remote number of won levels; the progress moves on as soon as a trail's
/// count is reached, whether or not its offer is taken.
/// </summary>
public sealed class TrailController : Component
{
    public const string CheckerLevelCount = "checkerLevelCount";
    public const string DiamondLevelCount = "diamondLevelCount";
    public const string PolkaLevelCount = "polkaLevelCount";
    public const string RainbowLevelCount = "rainbowLevelCount";
    public const string StripedLevelCount = "stripedLevelCount";
    public const int DefaultLevelCount = 1;

    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    [Inject] private IRemoteConfigController _remoteConfigController = null!;

    /// <summary>One entry per trail type, with its icon and template.</summary>
    public List<TrailData> trailDataList = new();

    private readonly List<TrailProgressData> _trailProgressDataList = new();
    private CurrentTrailProgressData _currentTrailProgressData = new();
    private TrailTypes _currentTrail;
    private GameObject? _generatedTrail;

    /// <summary>The unlock sequence, built when the controller is created.</summary>
    public IReadOnlyList<TrailProgressData> trailProgressDataList => _trailProgressDataList;
    /// <summary>The trail being unlocked; <see cref="TrailTypes.Default"/> once the sequence is done.</summary>
    public TrailTypes ActivableTrail { get; private set; } = TrailTypes.Default;
    /// <summary>Who hands trails to the character; the game manager, set when the level loads.</summary>
    public ITrailHandler? TrailHandler { get; set; }
    public TrailTypes CurrentTrail => _currentTrail;
    public CurrentTrailProgressData CurrentTrailProgressData => _currentTrailProgressData;

    protected override void OnCreated()
    {
        _trailProgressDataList.Clear();
        _trailProgressDataList.Add(new TrailProgressData(TrailTypes.Checker, _remoteConfigController.GetInt(CheckerLevelCount, DefaultLevelCount)));
        _trailProgressDataList.Add(new TrailProgressData(TrailTypes.Rainbow, _remoteConfigController.GetInt(RainbowLevelCount, DefaultLevelCount)));
        _trailProgressDataList.Add(new TrailProgressData(TrailTypes.Diamond, _remoteConfigController.GetInt(DiamondLevelCount, DefaultLevelCount)));
        _trailProgressDataList.Add(new TrailProgressData(TrailTypes.Polka, _remoteConfigController.GetInt(PolkaLevelCount, DefaultLevelCount)));
        _trailProgressDataList.Add(new TrailProgressData(TrailTypes.Striped, _remoteConfigController.GetInt(StripedLevelCount, DefaultLevelCount)));
        // The record's own object: changes land in the saved record.
        _currentTrailProgressData = _preferencesManager.CurrentTrailProgressData;
        _currentTrail = _preferencesManager.CurrentTrail;
    }

    protected override void OnStart()
    {
        if (IsInsideSequence(_currentTrailProgressData.Index)) ActivableTrail = _trailProgressDataList[_currentTrailProgressData.Index].TrailType;
    }

    /// <summary>Makes the saved trail and hands it to the character.</summary>
    public void GenerateCurrentTrail() => GenerateTrail(_currentTrail);

    /// <summary>A won level counts towards the trail being unlocked.</summary>
    public void IncreasePlayedLevelCount()
    {
        if (!IsInsideSequence(_currentTrailProgressData.Index)) return;
        _currentTrailProgressData.LevelCount += 1;
        Save();
    }

    /// <summary>The bar for the won-level popup, or null once every trail is unlocked.</summary>
    public FinishedPopupTrailData? GetFinishedPopupTrailData()
    {
        var progress = _currentTrailProgressData;
        if (!IsInsideSequence(progress.Index)) return null;
        var previous = new CurrentTrailProgressData { Index = progress.Index, LevelCount = progress.LevelCount - 1 };
        return new FinishedPopupTrailData
        {
            Sprite = GetTrailData(_trailProgressDataList[progress.Index].TrailType)?.Sprite ?? SpriteId.None,
            NewPercentage = GetTrailProgressPercentage(progress),
            LastPercentage = GetTrailProgressPercentage(previous),
            ActivableTrail = ActivableTrail,
        };
    }

    /// <summary>True when the won levels have reached the count of the trail being unlocked.</summary>
    public bool IsTrailProgressCompleted()
    {
        var progress = _currentTrailProgressData;
        return IsInsideSequence(progress.Index) && progress.LevelCount >= _trailProgressDataList[progress.Index].LevelCount;
    }

    /// <summary>Moves on to the next trail of the sequence.</summary>
    public void IncreaseCurrentTrailProgressIndex()
    {
        _currentTrailProgressData.Index += 1;
        _currentTrailProgressData.LevelCount = 0;
        Save();
    }

    /// <summary>The trail offer was watched: the unlocked trail becomes the one in use.</summary>
    public void ActivateActivableTrail()
    {
        GenerateTrail(ActivableTrail);
        _currentTrail = ActivableTrail;
        Save();
    }

    /// <summary>Whole percent of the way to the trail at the record's position; 0 outside the sequence or for a count of 0.</summary>
    public float GetTrailProgressPercentage(CurrentTrailProgressData currentTrailProgressData)
    {
        if (!IsInsideSequence(currentTrailProgressData.Index)) return 0f;
        int needed = _trailProgressDataList[currentTrailProgressData.Index].LevelCount;
        if (needed == 0) return 0f;
        // Integer division truncates toward zero, as the bar shows whole percents.
        return (float)((long)currentTrailProgressData.LevelCount * 100 / needed);
    }

    /// <summary>The first entry of <see cref="trailDataList"/> for this type, or null.</summary>
    public TrailData? GetTrailData(TrailTypes trailType)
    {
        for (int i = 0; i < trailDataList.Count; i++)
            if (trailDataList[i] != null && trailDataList[i].TrailType == trailType) return trailDataList[i];
        return null;
    }

    private void GenerateTrail(TrailTypes trailType)
    {
        var data = GetTrailData(trailType);
        if (data?.TrailEntity == null)
        {
            Log.Error($"TrailController: no trail template for {trailType} in trailDataList; the trail is not made");
            return;
        }
        var instance = data.TrailEntity.Instantiate();
        var entity = instance.GetComponent<TrailEntity>();
        if (entity == null)
        {
            Log.Error($"TrailController: template '{data.TrailEntity.Name}' for {trailType} has no TrailEntity; the trail is not made");
            GameObject.Destroy(instance);
            return;
        }
        // Only one trail follows the character: the one it had makes way.
        if (_generatedTrail is { IsAlive: true } old) GameObject.Destroy(old);
        _generatedTrail = instance;
        if (TrailHandler == null)
        {
            Log.Error("TrailController: no TrailHandler set before a trail was made; the trail stays unattached");
            return;
        }
        TrailHandler.ChangeTrail(entity);
    }

    private bool IsInsideSequence(int index) => index >= 0 && index < _trailProgressDataList.Count;

    // The two setters keep the change in memory only; a trail just earned or taken is written
    // at once, so ending the program right after cannot lose it.
    private void Save()
    {
        _preferencesManager.CurrentTrailProgressData = _currentTrailProgressData;
        _preferencesManager.CurrentTrail = _currentTrail;
        _preferencesManager.Save();
    }
}
