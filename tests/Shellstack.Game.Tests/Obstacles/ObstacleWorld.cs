using System.Numerics;
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Player;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Obstacles;

/// <summary>
/// The real game on a bare level (a long empty road, the finish far away), running, with the
/// player walked by hand so a test decides exactly where it is each frame. Obstacles are built
/// into the level from the same templates and fields a level file uses.
/// </summary>
internal sealed class ObstacleWorld : IDisposable
{
    private static readonly Lazy<string> BareContent = new(MakeBareContent);

    public readonly GameHarness H;
    public readonly GameManager Gm;
    public readonly PlayerController Player;
    public readonly RunStats Stats;

    public ObstacleWorld(int shells = 5, Action<LaunchOptions>? configure = null)
    {
        H = new GameHarness(o =>
        {
            o.ContentDirectory = BareContent.Value;
            configure?.Invoke(o);
        });
        H.ToGame();
        Gm = H.Find<GameManager>();
        Player = Gm.playerController;
        Stats = H.Project.Resolve<RunStats>();
        H.Step(2);
        Gm.StartGame();
        Player.StopVerticalMovement();
        Player.ActivateShells(shells - Player.ShellCount);
        H.Step(20);
    }

    public Runtime Runtime => H.Runtime;
    public int Shells => Player.ShellCount;
    public Transform PlayerTransform => Player.GetPlayerTransform();

    /// <summary>Builds a level template at <paramref name="position"/> under the level, as the level reader does.</summary>
    public GameObject Place(string template, string fieldsJson, Vector3 position)
    {
        var fields = new LayoutFields("test", "Layout[0].Fields", JsonDocument.Parse(fieldsJson).RootElement.Clone());
        var level = H.Find<GameAreaController>().LevelObject!;
        var go = LevelTemplates.Build(template, level.Transform, fields);
        go.Transform.LocalPosition = position;
        return go;
    }

    public T Place<T>(string template, string fieldsJson, Vector3 position) where T : class =>
        Place(template, fieldsJson, position).GetComponent<T>() ?? throw new InvalidOperationException($"{template} has no {typeof(T).Name}");

    public void MoveTo(float x, float z)
    {
        PlayerTransform.Position = new Vector3(x, PlayerTransform.Position.Y, z);
    }

    /// <summary>Walks the player forward at <paramref name="speed"/> units a second for <paramref name="frames"/> frames.</summary>
    public void Walk(int frames, float speed = 12f)
    {
        for (int i = 0; i < frames; i++)
        {
            var p = PlayerTransform.Position;
            PlayerTransform.Position = p + new Vector3(0f, 0f, speed / 60f);
            H.Step();
        }
    }

    public void Step(int frames = 1) => H.Step(frames);

    public int Contacts(string kind) => Stats.Contacts.TryGetValue(kind, out var n) ? n : 0;

    public List<FakeShellEntity> Loose(string kind) =>
        Runtime.FindObjectsOfType<FakeShellEntity>().Where(f => f.Showing == kind).ToList();

    public void Dispose() => H.Dispose();

    private static string MakeBareContent() => ContentWith("bare", null);

    /// <summary>
    /// A copy of the shipped content whose level 1 is the bare level and, when given, level 2 is
    /// <paramref name="secondLevel"/> (a third, bare again, keeps level 1 first in the list's loop). Removed when the test process ends.
    /// </summary>
    public static string ContentWith(string name, string? secondLevel)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var root = Path.Combine(Path.GetTempPath(), $"shellstack-{name}-content-{Environment.ProcessId}");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        File.WriteAllText(Path.Combine(root, "levels", "Bare.json"),
            "{\"Layout\":[{\"Template\":\"Road\",\"Position\":[0,0,-20],\"Fields\":{\"Length\":400}},{\"Template\":\"FinishArea\",\"Position\":[0,0,360]}]}");
        if (secondLevel != null) File.WriteAllText(Path.Combine(root, "levels", "Second.json"), secondLevel);
        File.WriteAllText(Path.Combine(root, "levels", "LevelPaths.json"),
            secondLevel == null ? "{\"1\":\"levels/Bare\"}" : "{\"1\":\"levels/Bare\",\"2\":\"levels/Second\",\"3\":\"levels/Bare\"}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        return root;
    }
}
