using System.Globalization;
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Finish;

/// <summary>
/// Lays out the finish area before its first frame: numbered platforms along +z from its
/// position, each coloured and labelled with its multiplier and closed by a row of walls, the
/// flag on the platform of the saved best, and the finish line just before the first platform.
/// Broken walls are relayed from here to the finish scenario controller.
/// </summary>
public sealed class FinishAreaGenerator : Component
{
    public const float FirstMultiplier = 1.0f;
    public const float MultiplierInterval = 0.1f;
    public const string LevelEndCoinKey = "levelEndCoin";
    /// <summary>Past the last platform a closing wall takes whatever is left of the stack, so every run ends.</summary>
    public const int ClosingWallPower = 100_000;
    public const float ClosingPadLength = 4f;

    public ObjectTemplate referenceFinishPlatformEntity = null!;
    public MeshRenderer? finishLineMeshRenderer;
    public List<EndGameObstacleColorData> endGameObstacleColorDataList = new();
    public List<Material> finishPlatformMaterials = new();
    public List<Material> grayMaterials = new();
    public EndGameObstacleSo endGameObstacleSo = null!;
    public ObjectTemplate finishPlatformWallObstacleController = null!;
    public ObjectTemplate flagEntity = null!;
    /// <summary>Build the closing wall past the last platform.</summary>
    public bool closeTheArea = true;

    private FinishScenarioController? _finishScenarioController;
    private float _multiplierNumber;
    private float _multiplierNumberAdder;
    private int _materialIndex;
    private int _grayMaterialIndex;

    private readonly List<FinishPlatformEntity> _platforms = new();
    private readonly List<FinishPlatformWallObstacleController> _rows = new();

    public IReadOnlyList<FinishPlatformEntity> Platforms => _platforms;
    /// <summary>The wall row of each platform, in platform order.</summary>
    public IReadOnlyList<FinishPlatformWallObstacleController> WallRows => _rows;
    public FinishPlatformWallObstacleController? ClosingRow { get; private set; }
    public FlagEntity? Flag { get; private set; }
    public bool IsGenerated { get; private set; }

    protected override void OnCreated() => _finishScenarioController = FindObjectOfType<FinishScenarioController>(includeInactive: true);

    protected override void OnStart()
    {
        _multiplierNumber = FirstMultiplier;
        _multiplierNumberAdder = MultiplierInterval;
        GenerateFinishArea();
    }

    private void GenerateFinishArea()
    {
        if (IsGenerated) return;
        IsGenerated = true;
        _finishScenarioController ??= FindObjectOfType<FinishScenarioController>(includeInactive: true);
        bool materialsUsable = CheckMaterials();

        PlaceFinishLine();

        var rows = endGameObstacleSo?.endGameObstacleDataList;
        if (rows == null || rows.Count == 0)
        {
            Log.Error($"{GameObject.Name}: the finish area has no wall rows, so it has no platforms");
            return;
        }

        int platformScore = _finishScenarioController?.PlatformScore ?? -1;
        float runningPosition = 0f;
        float lastLength = 0f;
        float lastMultiplier = _multiplierNumber;
        for (int platformId = 0; platformId < rows.Count; platformId++)
        {
            var row = rows[platformId];
            row.CoinAmount = GetValueFromRemote(LevelEndCoinKey + (platformId + 1).ToString(CultureInfo.InvariantCulture), row.CoinAmount);

            var platformObject = referenceFinishPlatformEntity.Instantiate(Transform);
            var platform = platformObject.GetComponent<FinishPlatformEntity>()
                ?? throw new InvalidOperationException($"template '{referenceFinishPlatformEntity.Name}' has no finish platform");
            // Its height as the template made it, before it is moved into line.
            float platformY = platformObject.Transform.LocalPosition.Y;
            float length = platform.GetPlatformLength();

            if (platformId == platformScore) CreateFlag(platform, platformScore);

            runningPosition += platformId == 0 ? length / 2f : length;
            platformObject.Transform.LocalPosition = new Vector3(0f, platformY, runningPosition);

            _rows.Add(GenerateObstacles(length / 2f, row, platform.Transform, platformId, _multiplierNumber));

            if (materialsUsable) platform.SetFinishPlatform(GetRoadMaterial(), _multiplierNumber);
            else platform.SetFinishPlatform(Array.Empty<Material>(), _multiplierNumber);
            _platforms.Add(platform);

            lastLength = length;
            lastMultiplier = _multiplierNumber;
            _multiplierNumber += _multiplierNumberAdder;
        }

        if (closeTheArea) CloseTheArea(runningPosition + lastLength / 2f, rows[^1], rows.Count - 1, lastMultiplier);
    }

    private bool CheckMaterials()
    {
        if (grayMaterials.Count >= 2 && finishPlatformMaterials.Count >= 1) return true;
        Log.Error($"{GameObject.Name}: grayMaterials needs two materials and finishPlatformMaterials at least one; the platforms keep their template's look");
        return false;
    }

    /// <summary>The line ends where the first platform begins.</summary>
    private void PlaceFinishLine()
    {
        if (finishLineMeshRenderer == null) return;
        var line = finishLineMeshRenderer.Transform;
        float depth = RendererBounds.Depth(finishLineMeshRenderer);
        line.LocalPosition = new Vector3(0f, line.LocalPosition.Y, -0.5f * depth);
    }

    private int GetValueFromRemote(string key, int defaultValue) =>
        _finishScenarioController?.GetValueFromRemote(key, defaultValue) ?? defaultValue;

    private void CreateFlag(FinishPlatformEntity platform, int platformScore)
    {
        var flag = flagEntity.Instantiate(platform.Transform).GetComponent<FlagEntity>()
            ?? throw new InvalidOperationException($"template '{flagEntity.Name}' has no flag");
        flag.SetScore(platformScore);
        flag.FitThePlatform();
        Flag = flag;
    }

    private FinishPlatformWallObstacleController GenerateObstacles(float positionZ, EndGameObstacleData row, Transform parent, int platformId, float multiplier)
    {
        var controller = finishPlatformWallObstacleController.Instantiate(parent).GetComponent<FinishPlatformWallObstacleController>()
            ?? throw new InvalidOperationException($"template '{finishPlatformWallObstacleController.Name}' has no wall row");
        controller.SetFinishAreaGenerator(this);
        controller.Transform.LocalPosition = new Vector3(-GameData.PlatformWidth / 2f, 0f, positionZ);
        controller.GenerateWallObstacle(row);
        controller.SetMultiplierNumber(multiplier);
        controller.SetPlatformScore(platformId);
        return controller;
    }

    /// <summary>
    /// A short grey pad after the last platform and one wall across it that counts as the last
    /// platform's and takes the rest of the stack: a stack that outlasts every row still ends the level.
    /// </summary>
    private void CloseTheArea(float endZ, EndGameObstacleData lastRow, int lastPlatformId, float lastMultiplier)
    {
        var pad = new GameObject("ClosingPad", Transform) { IsStatic = true };
        pad.Transform.LocalPosition = new Vector3(0f, -FinishPlatformEntity.Thickness / 2f + 0.01f, endZ + ClosingPadLength / 2f);
        pad.Transform.LocalScale = new Vector3(GameData.PlatformWidth, FinishPlatformEntity.Thickness, ClosingPadLength);
        var renderer = pad.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Shared("cube");
        renderer.SharedMaterial = grayMaterials.Count > 0 ? grayMaterials[0] : FinishMaterials.GrayLight;

        var closing = new EndGameObstacleData(lastRow.Color, 0, ClosingWallPower, 1);
        ClosingRow = GenerateObstacles(endZ + ClosingPadLength, closing, Transform, lastPlatformId, lastMultiplier);
    }

    /// <summary>Grey alternates between the first two greys; the colour cycles through all colours.</summary>
    private Material[] GetRoadMaterial()
    {
        if (_materialIndex >= finishPlatformMaterials.Count) _materialIndex = 0;
        var materials = new[] { grayMaterials[_grayMaterialIndex % 2], finishPlatformMaterials[_materialIndex] };
        _materialIndex++;
        _grayMaterialIndex++;
        return materials;
    }

    /// <summary>The first colour entry for <paramref name="color"/>, or none.</summary>
    public EndGameObstacleColorData? GetObstacleColor(EndGameObstacleColors color)
    {
        for (int i = 0; i < endGameObstacleColorDataList.Count; i++)
            if (endGameObstacleColorDataList[i].EndGameObstacleColors == color) return endGameObstacleColorDataList[i];
        return null;
    }

    /// <summary>A wall broke: its platform becomes the result (index, then multiplier) before the router takes the shells.</summary>
    public void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power, float multiplierNumber, int platformScore)
    {
        _finishScenarioController ??= FindObjectOfType<FinishScenarioController>(includeInactive: true);
        if (_finishScenarioController == null)
        {
            Log.Warning($"{GameObject.Name}: no finish scenario controller in the scene; a broken wall counts for nothing");
            return;
        }
        _finishScenarioController.SetPlatformScore(platformScore);
        _finishScenarioController.SetMultiplierNumber(multiplierNumber);
        _finishScenarioController.OnPlayerTriggerFinishWallObstacle(coinAmount, power);
    }
}
