/*
 * Compares a game started through EarlyStart with one started directly by GameBootstrap. In the
 * good case both run side by side and must reach the same scene and random state; in the bad case
 * both must fail with the same error. Each game gets a folder of its own below a temporary root
 * that is deleted after the test.
 */
using Shellstack.Engine;
using Shellstack.Game.Frame;
using Shellstack.Game.Shared;

namespace Shellstack.Desktop.Tests;

/// <summary>The game started on its own thread while the window opens is the same game, handed over whole.</summary>
public sealed class EarlyStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own root.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "shellstack-tests", "early-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private LaunchOptions Launch(string name, string? content = null) => new()
    {
        DataDirectory = Path.Combine(_root, name),
        ContentDirectory = content ?? Path.Combine(AppContext.BaseDirectory, "content"),
    };

    [Fact]
    public void A_game_started_early_is_current_here_and_runs_as_one_started_here()
    {
        var early = EarlyStart.Begin(Launch("early")).Finish();
        try
        {
            // Checked before the second game starts, so that start cannot influence the result.
            Assert.Same(early, Runtime.Current);
            var here = GameBootstrap.Start(Launch("here"));
            try
            {
                for (int i = 0; i < 300; i++)
                {
                    early.Step();
                    here.Step();
                }
                Assert.Equal(here.ActiveScene?.Name, early.ActiveScene?.Name);
                Assert.Equal(SceneNames.GAME, early.ActiveScene?.Name);
                // Equal next draws suggest that both games have used their random numbers alike
                // over the 300 steps; an extra draw in one would shift its sequence.
                Assert.Equal(here.Random.Range(0, int.MaxValue), early.Random.Range(0, int.MaxValue));
            }
            finally { here.Dispose(); }
        }
        finally { early.Dispose(); }
    }

    [Fact]
    public void A_start_that_fails_throws_its_own_error_when_handed_over()
    {
        // A data folder that is a file: the direct start fails, and the early one must fail alike.
        Directory.CreateDirectory(_root);
        var file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "");
        // The direct start supplies the expected error. Both starts use the same folder name, so a
        // path in the message would be the same too.
        var direct = Assert.ThrowsAny<Exception>(() => GameBootstrap.Start(Launch("not-a-folder")));
        var start = EarlyStart.Begin(Launch("not-a-folder"));
        var early = Assert.ThrowsAny<Exception>(() => start.Finish());
        Assert.Equal(direct.GetType(), early.GetType());
        Assert.Equal(direct.Message, early.Message);
    }
}
