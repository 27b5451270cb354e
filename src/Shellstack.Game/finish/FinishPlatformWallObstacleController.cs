/*
 * Fills one platform's far edge with equal walls and passes each broken wall on to the finish area
 * generator. The generator must be set before GenerateWallObstacle, which asks it for the row's
 * colours. The multiplier and platform index may follow later, since they are read only when a
 * wall breaks. The closing wall past the last platform is also such a row, with a single wall.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Finish;

/// <summary>
/// One row of walls across a finish platform, from its left edge: it builds the walls of its
/// tuning row and relays a broken wall, with its platform's multiplier and index, to the generator.
/// </summary>
public sealed class FinishPlatformWallObstacleController : Component
{
    public ObjectTemplate finishPlatformWallObstacleEntity = null!;
    private FinishAreaGenerator? _finishAreaGenerator;
    private float _multiplierNumber;
    private int _platformScore;
    /// <summary>
    /// Filled in slot order from the left edge; broken walls stay in the list.
    /// </summary>
    private readonly List<FinishPlatformWallObstacleEntity> _walls = new();

    public IReadOnlyList<FinishPlatformWallObstacleEntity> Walls => _walls;
    public float MultiplierNumber => _multiplierNumber;
    public int PlatformScore => _platformScore;

    public void SetFinishAreaGenerator(FinishAreaGenerator finishAreaGenerator) => _finishAreaGenerator = finishAreaGenerator;
    public void SetMultiplierNumber(float multiplierNumber) => _multiplierNumber = multiplierNumber;
    public void SetPlatformScore(int platformScore) => _platformScore = platformScore;

    /// <summary>Divides the platform's width into <c>count</c> equal slots and puts a wall in each.</summary>
    public void GenerateWallObstacle(EndGameObstacleData endGameObstacleData)
    {
        int count = endGameObstacleData.Count;
        // A count of zero or less leaves the row empty, and also keeps the divisions below from
        // dividing by zero.
        if (count < 1) return;
        // Without a generator or a matching colour entry this is null, and the walls keep their
        // template's materials.
        var colors = _finishAreaGenerator?.GetObstacleColor(endGameObstacleData.Color);
        for (int i = 0; i < count; i++)
        {
            var wall = finishPlatformWallObstacleEntity.Instantiate(Transform).GetComponent<FinishPlatformWallObstacleEntity>()
                ?? throw new InvalidOperationException($"template '{finishPlatformWallObstacleEntity.Name}' has no finish wall");
            wall.SetFinishPlatformWallObstacleController(this);
            if (colors != null) wall.SetColor(colors.FirstMaterial, colors.SecondMaterial);
            // The scale applies to height as well as width: 3 walls give scale 1, each 4 wide and
            // 1.6 high, while 6 give 0.5, each 2 wide and 0.8 high.
            wall.SetSize(FinishPlatformWallObstacleEntity.ObstacleWidth / count);
            // The wall's left edge, not its centre: on a 12-wide platform, 3 walls start at 0, 4
            // and 8.
            wall.SetPosition(GameData.PlatformWidth / count * i);
            // Coins and power are per wall, not split across the row: 3 walls at 10 coins pay 30
            // if all break.
            wall.SetCoinAmount(endGameObstacleData.CoinAmount);
            wall.SetPower(endGameObstacleData.Power);
            _walls.Add(wall);
        }
    }

    /// <summary>
    /// Called by a wall as it breaks; with no generator set, the hit is dropped.
    /// </summary>
    public void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power) =>
        _finishAreaGenerator?.OnPlayerTriggerFinishWallObstacle(coinAmount, power, _multiplierNumber, _platformScore);

    /// <summary>
    /// The template runs the delegate to build a wall in code under the given parent.
    /// </summary>
    public static readonly ObjectTemplate DefaultWallTemplate = new("FinishWall", p => FinishPlatformWallObstacleEntity.Create(p).GameObject);

    public static FinishPlatformWallObstacleController Create(Transform? parent)
    {
        var go = new GameObject("FinishWallRow", parent) { Layer = LayerNames.FINISH_INT };
        var row = go.AddComponent<FinishPlatformWallObstacleController>();
        row.finishPlatformWallObstacleEntity = DefaultWallTemplate;
        return row;
    }
}
