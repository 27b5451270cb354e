/*
 * Checks the shipped level list against the set of obstacle kinds by reading the level files as
 * plain JSON, without running the game. Each level's template names are gathered, nested ones
 * included, and tallied per kind.
 */
using System.Text.Json;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class ShippedObstacleLevelsTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Walks the entries depth first, so an obstacle placed under another entry's Children is found
    /// at whatever depth it sits.
    /// </summary>
    private static IEnumerable<string> Templates(JsonElement entries)
    {
        foreach (var e in entries.EnumerateArray())
        {
            yield return e.GetProperty("Template").GetString()!;
            if (e.TryGetProperty("Children", out var c))
                foreach (var t in Templates(c)) yield return t;
        }
    }

    [Fact]
    public void Every_obstacle_kind_is_met_in_at_least_two_levels_and_the_list_plays_them_in_order()
    {
        var table = LevelPathTable.Load(Content).ToList();
        Assert.True(table.Count >= 13);
        // Keys must run 1, 2, 3 and so on in file order, with no gap or repeat.
        Assert.Equal(Enumerable.Range(1, table.Count), table.Select(p => p.Key));
        // Starting every kind at zero makes one that appears nowhere fail the final check.
        var levelsWith = ObstacleTemplates.Kinds.ToDictionary(k => k, _ => 0);
        foreach (var entry in table)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, entry.Value + ".json")));
            // Distinct makes a level count once for a kind, however often it repeats there.
            foreach (var kind in Templates(doc.RootElement.GetProperty("Layout")).Distinct())
                if (levelsWith.ContainsKey(kind)) levelsWith[kind]++;
        }
        Assert.All(levelsWith, pair => Assert.True(pair.Value >= 2, $"{pair.Key} is in {pair.Value} level(s)"));
    }
}
