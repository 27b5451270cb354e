using System.Globalization;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;
using Shellstack.Game.State;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Flow;

/// <summary>
/// Picks the level for this scene load from the saved level number and the (remote) level list,
/// wrapping past the end into a repeating tail, loads its data and announces it.
/// </summary>
public sealed class LevelLoaderSystem : IInitializable
{
    public const string LevelListKey = "levelList";
    public const string RestartLevelIndexKey = "restartLevelIndex";
    public const string CylinderLevelListKey = "cylinderLevelList";
    public const string StarLevelListKey = "starLevelList";
    public const string HeartLevelListKey = "heartLevelList";
    public const string TriangleLevelListKey = "triangleLevelList";
    public const string DiamondLevelListKey = "diamondLevelList";
    public const string DefaultValue = "0";

    private readonly SignalBus _signalBus;
    private readonly IHyperCasualPreferencesManager _preferencesManager;
    private readonly IRemoteConfigController _remoteConfigController;
    private readonly SerializableDictionary<int, string> _levelPathsByIndex;
    private readonly int _playingLevelIndex;
    private int _restartLevelIndex;
    private string[] _remoteLevelList = Array.Empty<string>();
    private string _defaultLevelList = "";

    public LevelLoaderSystem(
        SignalBus signalBus,
        IHyperCasualPreferencesManager preferencesManager,
        IRemoteConfigController remoteConfigController,
        SerializableDictionary<int, string> levelPathsByIndex,
        [Inject(Id = "_restartLevelIndex")] int restartLevelIndex,
        [Inject(Id = "_playingLevelIndex")] int playingLevelIndex)
    {
        _signalBus = signalBus;
        _preferencesManager = preferencesManager;
        _remoteConfigController = remoteConfigController;
        _levelPathsByIndex = levelPathsByIndex;
        _restartLevelIndex = restartLevelIndex;
        _playingLevelIndex = playingLevelIndex;
    }

    public int LevelIndex { get; private set; }
    public Level Level { get; private set; } = null!;
    /// <summary>The key of the level path table that was played (after wrapping and fallback).</summary>
    public int LevelKey { get; private set; }
    public int RestartLevelIndex => _restartLevelIndex;
    public IReadOnlyList<string> RemoteLevelList => _remoteLevelList;

    public void Initialize()
    {
        PrepareDefaultValue();
        PrepareLevelListAndIndex();
        _restartLevelIndex = _remoteConfigController.GetInt(RestartLevelIndexKey, _restartLevelIndex);
        CheckRestartIndex();
        int position = CalculateCurrentLevelIndex();
        LevelKey = ParseLevelKey(position);
        Level = LoadLevel(LevelKey);
        // A forced level is saved only once its file has been read: a bad level leaves the record alone.
        if (_playingLevelIndex >= 1) _preferencesManager.LevelIndex = _playingLevelIndex;
        LevelIndex = _preferencesManager.LevelIndex;
        _signalBus.Fire(new LevelLoadedSignal());
    }

    private void PrepareDefaultValue()
    {
        var keys = new List<string>();
        foreach (var pair in _levelPathsByIndex) keys.Add(pair.Key.ToString(CultureInfo.InvariantCulture));
        if (keys.Count == 0) throw new InvalidOperationException("the level path table is empty: it must hold at least one level");
        _defaultLevelList = string.Join(",", keys);
    }

    private void PrepareLevelListAndIndex()
    {
        var defaultList = _defaultLevelList.Split(',');
        var remoteList = _remoteConfigController.GetString(LevelListKey, _defaultLevelList).Split(',');
        var chosen = remoteList.Length > defaultList.Length ? defaultList : remoteList;
        // An entry that is no level number is skipped, so the entries after it still play in their order.
        var usable = new List<string>(chosen.Length);
        for (int i = 0; i < chosen.Length; i++)
        {
            if (int.TryParse(chosen[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) usable.Add(chosen[i]);
            else Log.Warning($"remote configuration \"{LevelListKey}\": entry {i + 1} '{chosen[i]}' is not a level number; skipped");
        }
        if (usable.Count == 0)
        {
            Log.Warning($"remote configuration \"{LevelListKey}\" holds no level number; playing the built-in order");
            usable.AddRange(defaultList);
        }
        _remoteLevelList = usable.ToArray();
    }

    private void CheckRestartIndex()
    {
        if (_levelPathsByIndex.Count < _restartLevelIndex) _restartLevelIndex = 1;
        // A shorter list than the table: the repeating tail must still start inside it.
        int count = _remoteLevelList.Length;
        if (_restartLevelIndex > count || _restartLevelIndex < 1)
        {
            int clamped = Math.Clamp(_restartLevelIndex, 1, count);
            Log.Warning($"remote configuration \"{RestartLevelIndexKey}\" {_restartLevelIndex} is outside the level list of {count} entries; using {clamped}");
            _restartLevelIndex = clamped;
        }
    }

    /// <summary>The list position to play (0-based).</summary>
    private int CalculateCurrentLevelIndex()
    {
        int number;
        if (_playingLevelIndex >= 1)
        {
            number = _playingLevelIndex;
        }
        else
        {
            number = PlayedNumber(_remoteLevelList.Length, _restartLevelIndex, _preferencesManager.LevelIndex);
        }
        return number - 1;
    }

    /// <summary>
    /// The list entry (1-based) played for saved number <paramref name="saved"/>: the first
    /// <paramref name="count"/> in order, then entries restart..count for ever.
    /// </summary>
    public static int PlayedNumber(int count, int restart, int saved)
    {
        // The list itself plays once in its own order, whatever the restart index.
        if (saved >= 1 && saved <= count) return saved;
        int loop = count - restart + 1;
        if (loop == 0) return saved;
        return restart + (saved - restart) % loop;
    }

    private int ParseLevelKey(int position)
    {
        // A restart index past a shorter remote list (or a forced number past it) would point
        // outside the list: play the restart level instead of failing.
        if (position < 0 || position >= _remoteLevelList.Length)
        {
            int fallback = _levelPathsByIndex.ContainsKey(_restartLevelIndex) ? _restartLevelIndex : FirstKey();
            Log.Warning($"level list position {position + 1} is outside the level list of {_remoteLevelList.Length} entries; playing level {fallback}");
            return fallback;
        }
        var text = _remoteLevelList[position];
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var key))
            throw new ContentException(LevelListKey, $"entry {position + 1}", $"'{text}' is not a level number");
        if (_levelPathsByIndex.ContainsKey(key)) return key;
        int played = _levelPathsByIndex.ContainsKey(_restartLevelIndex) ? _restartLevelIndex : FirstKey();
        Log.Warning($"remote configuration \"{LevelListKey}\": level {key} is not in the level path table; playing level {played}");
        return played;
    }

    private int FirstKey()
    {
        foreach (var pair in _levelPathsByIndex) return pair.Key;
        return 1;
    }

    private Level LoadLevel(int key)
    {
        var path = _levelPathsByIndex.GetValue(key)
                   ?? throw new ContentException("level path table", key.ToString(CultureInfo.InvariantCulture), "no such level");
        var level = Resources.Load<Level>(path);
        if (level == null)
        {
            var file = Runtime.Current.Resources.FileFor(path);
            throw new ContentException(file, null, "level file not found");
        }
        return level;
    }

    /// <summary>Shows a shell-shape lens in the level when a remote list names this level.</summary>
    public void PrepareLevelForLensFromRemote(GameObject level)
    {
        var area = level.GetComponentInChildren<ReplaceArea>();
        if (area == null) return;
        var lists = GetShellLensListFromRemote();
        var text = LevelIndex.ToString(CultureInfo.InvariantCulture);
        foreach (var (shape, list) in lists)
        {
            if (Array.IndexOf(list, text) >= 0 && !_preferencesManager.OwnedShellShapes.Contains(shape))
                area.PrepareLevel(shape, _signalBus);
        }
    }

    private List<(ShellShapes, string[])> GetShellLensListFromRemote() => new()
    {
        (ShellShapes.Cylinder, _remoteConfigController.GetString(CylinderLevelListKey, DefaultValue).Split(',')),
        (ShellShapes.Star, _remoteConfigController.GetString(StarLevelListKey, DefaultValue).Split(',')),
        (ShellShapes.Heart, _remoteConfigController.GetString(HeartLevelListKey, DefaultValue).Split(',')),
        (ShellShapes.Triangle, _remoteConfigController.GetString(TriangleLevelListKey, DefaultValue).Split(',')),
        (ShellShapes.Diamond, _remoteConfigController.GetString(DiamondLevelListKey, DefaultValue).Split(',')),
    };
}
