/*
 * These tests pin down a lookup table that behaves as an ordered list of pairs: a repeated key is
 * kept, lookups stop at its first entry, and enumeration shows them all. They also cover what a
 * missing key gives, seeded random picks, and building the table from pairs read out of JSON. The
 * random tests hold a Runtime open while they draw, because the table is never handed one and the
 * seed can reach it only through state the Runtime sets up.
 */
using System.Text.Json;
using Shellstack.Engine;
using Shellstack.Game.Stack;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Tests.Utils;

public sealed class SerializableDictionaryTests
{
    /// <summary>
    /// The initializer calls Add once per pair, so Add must accept the second key 1 instead of
    /// throwing as Dictionary does.
    /// </summary>
    private static SerializableDictionary<int, string> WithDuplicateKey() => new() { { 1, "A" }, { 2, "B" }, { 1, "C" } };

    [Fact]
    public void Lookups_see_the_first_entry_with_a_key()
    {
        var table = WithDuplicateKey();

        Assert.Equal("A", table.GetValue(1));
        Assert.Equal("B", table.GetValue(2));
        Assert.False(table.ContainsKey(3));
        Assert.Null(table.GetValue(3));
        Assert.True(table.TryGetValue(1, out var value));
        Assert.Equal("A", value);
        // Count includes the shadowed pair (1, "C"), so it is 3 although there are two distinct
        // keys.
        Assert.Equal(3, table.Count);
    }

    [Fact]
    public void Missing_keys_give_the_empty_value_of_the_value_type()
    {
        var empty = new SerializableDictionary<string, string>();
        Assert.False(empty.TryGetValue("x", out var text));
        Assert.Null(text);

        var numbers = new SerializableDictionary<ShellShapes, float> { { ShellShapes.Star, 2.5f } };
        // GetValue returns 0 for a missing key, the same as for a stored 0; only the bool from
        // TryGetValue tells them apart.
        Assert.Equal(0f, numbers.GetValue(ShellShapes.Heart));
        Assert.False(numbers.TryGetValue(ShellShapes.Heart, out var n));
        Assert.Equal(0f, n);
        Assert.Equal(2.5f, numbers.GetValue(ShellShapes.Star));
    }

    [Fact]
    public void Keys_and_values_compare_by_value()
    {
        var table = new SerializableDictionary<string, string> { { "Popup" + "View", "path/one" } };
        // Building the string from a char array gives a separate instance, so a lookup by
        // reference would fail here.
        var key = new string("PopupView".ToCharArray());

        Assert.Equal("path/one", table.GetValue(key));
        Assert.True(table.ContainsValue(new string("path/one".ToCharArray())));
        Assert.False(table.ContainsValue("path/two"));
        // The cast also ties ShellShapes.Star to the number 2, so renumbering the enum breaks this
        // test.
        Assert.True(new SerializableDictionary<ShellShapes, int> { { (ShellShapes)2, 1 } }.ContainsKey(ShellShapes.Star));
    }

    [Fact]
    public void Enumeration_keeps_the_authored_order()
    {
        var table = WithDuplicateKey();
        var seen = new List<string>();
        foreach (var pair in table) seen.Add($"{pair.Key}{pair.Value}");

        Assert.Equal(new[] { "1A", "2B", "1C" }, seen);
    }

    [Fact]
    public void A_one_entry_table_always_picks_its_value()
    {
        using var runtime = new Runtime(seed: 7);
        var table = new SerializableDictionary<int, string> { { 5, "only" } };
        for (int i = 0; i < 20; i++) Assert.Equal("only", table.GetValueRandomly());
    }

    [Fact]
    public void Random_picks_reach_every_entry_and_follow_the_seed()
    {
        var table = new SerializableDictionary<int, string> { { 1, "A" }, { 2, "B" }, { 3, "C" } };
        List<string> Draw(ulong seed)
        {
            // Each call starts a fresh Runtime and disposes it on return, so the second Draw(99)
            // begins again from the seed.
            using var runtime = new Runtime(seed);
            var picks = new List<string>();
            for (int i = 0; i < 60; i++) picks.Add(table.GetValueRandomly());
            return picks;
        }

        var first = Draw(99);
        // Distinct yields values in the order first drawn, hence the sort before comparing.
        Assert.Equal(new[] { "A", "B", "C" }, first.Distinct().OrderBy(x => x).ToArray());
        Assert.Equal(first, Draw(99));
    }

    [Fact]
    public void An_empty_table_cannot_pick_a_value()
    {
        // With a Runtime live, the exception comes from the table being empty.
        using var runtime = new Runtime();
        Assert.Throws<InvalidOperationException>(() => new SerializableDictionary<int, int>().GetValueRandomly());
    }

    [Fact]
    public void Pairs_are_set_together_and_read_from_authored_json()
    {
        var pair = new Pair<int, string>(1, "A");
        pair.Set(2, "B");
        Assert.Equal((2, "B"), (pair.Key, pair.Value));

        // System.Text.Json matches names case-sensitively by default, so Key and Value must keep
        // this spelling for authored data to load.
        var read = JsonSerializer.Deserialize<List<Pair<int, string>>>("[{\"Key\":3,\"Value\":\"Levels/Level3\"}]")!;
        var table = new SerializableDictionary<int, string>(read);
        Assert.Equal("Levels/Level3", table.GetValue(3));

        var empty = new Pair<string, int>();
        Assert.Null(empty.Key);
        Assert.Equal(0, empty.Value);
    }
}
