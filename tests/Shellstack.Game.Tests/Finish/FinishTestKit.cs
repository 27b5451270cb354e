using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Finish;

namespace Shellstack.Game.Tests.Finish;

/// <summary>Stands in for the level event router: records what the finish area reports and answers remote reads from a table.</summary>
internal sealed class FakeFinishRouter : IFinishRouter
{
    private readonly FinishScenarioController _scenario;

    public FakeFinishRouter(FinishScenarioController scenario) => _scenario = scenario;

    public readonly Dictionary<string, int> Remote = new();
    public readonly List<string> AskedKeys = new();
    public int FinishLineCalls;
    /// <summary>Each wall reported, with the result the scenario held at that moment.</summary>
    public readonly List<(int Coins, int Power, int PlatformScore, float Multiplier)> Walls = new();

    public void OnPlayerTriggerFinishLine() => FinishLineCalls++;

    public void OnPlayerTriggerFinishWallObstacle(int coinAmount, int power) =>
        Walls.Add((coinAmount, power, _scenario.PlatformScore, _scenario.Multiplier));

    public int GetValueFromRemote(string key, int defaultValue)
    {
        AskedKeys.Add(key);
        return Remote.TryGetValue(key, out var v) ? v : defaultValue;
    }
}

/// <summary>A finish area on a bare runtime, with a fake router behind its scenario controller.</summary>
internal sealed class FinishFixture : IDisposable
{
    public readonly Runtime Runtime = new();
    public readonly FinishScenarioController Scenario;
    public readonly FakeFinishRouter Router;
    public FinishAreaGenerator Generator = null!;

    public FinishFixture(int savedBest = -1)
    {
        Scenario = FinishScenarioFactory.Create(null);
        Router = new FakeFinishRouter(Scenario);
        Scenario.SetRouter(Router);
        Scenario.PlatformScore = savedBest;
    }

    public static EndGameObstacleSo Rows(int count, int wallsPerRow = 4)
    {
        var rows = new List<EndGameObstacleData>();
        for (int i = 0; i < count; i++) rows.Add(new EndGameObstacleData(EndGameObstacleColors.Blue, 10 + i, 2 + i, wallsPerRow));
        return new EndGameObstacleSo(rows);
    }

    /// <summary>Builds the area at <paramref name="at"/>; it generates on the first step.</summary>
    public FinishFixture Build(EndGameObstacleSo rows, float platformLength = 10f, Vector3 at = default, Action<FinishAreaGenerator>? configure = null)
    {
        Generator = FinishTemplates.CreateFinishArea(null, platformLength, rows);
        Generator.Transform.Position = at;
        configure?.Invoke(Generator);
        Runtime.Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>A player-like volume: a kinematic body with a box, tagged like the player's detector.</summary>
    public GameObject Body(string tag, Vector3 position, Vector3 size)
    {
        var go = new GameObject("body") { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<Collider>().Size = size;
        return go;
    }

    public void Move(GameObject body, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            body.Transform.Position += perFrame;
            Runtime.Step();
        }
    }

    public void Dispose() => Runtime.Dispose();
}
