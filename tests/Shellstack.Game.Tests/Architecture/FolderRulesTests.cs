using Shellstack.Game.Flow;

namespace Shellstack.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend downward: the shared types, saved state and utilities stand on the
/// engine alone, and only a few folder pairs reach into each other.
/// </summary>
public sealed class FolderRulesTests
{
    private const int MostMutualPairs = 5;

    private static readonly SortedDictionary<string, SortedDictionary<string, string>> Graph =
        FolderDependencies.Read(typeof(GameManager).Assembly);

    [Theory]
    [InlineData("Shared")]
    [InlineData("State")]
    [InlineData("Utils")]
    public void A_base_folder_uses_no_gameplay_folder(string folder)
    {
        Assert.True(Graph.ContainsKey(folder), $"no game types in {folder}");
        // Only the shared types are below state and utils; the shared home itself stands on the engine alone.
        var uses = Graph[folder].Where(u => u.Key != "Shared").ToList();
        Assert.True(uses.Count == 0, $"{folder} uses {string.Join("; ", uses.Select(u => $"{u.Key} ({u.Value})"))}");
    }

    [Fact]
    public void Few_folder_pairs_use_each_other()
    {
        var pairs = FolderDependencies.MutualPairs(Graph);
        var described = pairs.Select(p =>
        {
            var ab = p.Split(" <-> ");
            return $"{p}: [{Graph[ab[0]][ab[1]]}] [{Graph[ab[1]][ab[0]]}]";
        });
        Assert.True(pairs.Count <= MostMutualPairs, $"{pairs.Count} mutual pairs:\n{string.Join("\n", described)}");
    }

    [Fact]
    public void The_reader_sees_uses_made_only_inside_method_bodies()
    {
        // The stack shakes the camera through a static call and holds no camera field.
        Assert.Contains("Player", Graph["Stack"].Keys);
        Assert.Contains("Shared", Graph["Finish"].Keys);
        Assert.Contains("Debug", Graph["Frame"].Keys);
    }
}
