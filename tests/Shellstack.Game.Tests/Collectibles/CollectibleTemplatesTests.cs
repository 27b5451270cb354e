/*
 * Sends small JSON layouts through the level reader and checks the pieces and coins that come out.
 * The template names must be registered before anything is read, which the constructor does for
 * each test. Build wraps the given entries in a level, instantiates it unrotated at the origin and
 * runs one frame, so world positions equal layout positions apart from height. For faulty fields
 * the exception comes out of Build, carrying the file name and the path of the field.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Collectibles;

public sealed class CollectibleTemplatesTests : IDisposable
{
    /// <summary>
    /// Passed to the reader beside the JSON text, and expected back unchanged in
    /// ContentException.File.
    /// </summary>
    private const string File = "content/levels/Test.json";
    private readonly Runtime _rt = new();

    public CollectibleTemplatesTests() => CollectibleTemplates.Register();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The argument is the inside of the Layout array: one entry, or several joined by commas.
    /// </summary>
    private GameObject Build(string layout)
    {
        var level = LevelLayoutReader.Read(File, "{\"Layout\":[" + layout + "]}");
        var go = level.LevelTemplate.Instantiate(Vector3.Zero, Quaternion.Identity, null);
        // Pieces take their ground height as the runtime runs, so a frame must pass before heights
        // are compared.
        _rt.Step();
        return go;
    }

    /// <summary>
    /// The tests compare whole arrays of positions, so they rely on components being returned in
    /// layout order.
    /// </summary>
    private static List<GroundCollectible> Pieces(GameObject level) => level.GetComponentsInChildren<GroundCollectible>();

    private static float[] Xs<T>(List<T> items) where T : Component => items.Select(p => p.Transform.Position.X).ToArray();
    private static float[] Zs<T>(List<T> items) where T : Component => items.Select(p => p.Transform.Position.Z).ToArray();

    [Fact]
    public void A_piece_entry_lays_one_piece_on_the_ground_of_the_named_shape()
    {
        var level = Build("{\"Template\":\"Piece\",\"Position\":[2,0,30],\"Fields\":{\"Shape\":\"Heart\",\"ShouldMove\":true}}");
        var piece = Assert.Single(Pieces(level));
        Assert.Equal(ShellShapes.Heart, piece.CurrentShellShape);
        Assert.True(piece.shouldMove);
        Assert.Equal(TagNames.COLLECTIBLE, piece.Tag);
        // Height is set aside here because it depends on the model's volume, and is checked on its
        // own below.
        Assert.Equal(new Vector3(2f, 0f, 30f), piece.Transform.Position with { Y = 0f });
        // A 1-high volume at rest: centre half a unit up plus the ground offset.
        piece.boxCollider.GetWorldBounds(out var min, out var max);
        Assert.Equal(0.5f * (max.Y - min.Y) + 0.5f, piece.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_piece_defaults_to_a_still_cube()
    {
        var piece = Assert.Single(Pieces(Build("{\"Template\":\"Piece\"}")));
        Assert.Equal(ShellShapes.Cube, piece.CurrentShellShape);
        Assert.False(piece.shouldMove);
    }

    /// <summary>
    /// A row is centred on its entry, starting at -(Count - 1) * Spacing / 2: three pieces 4 apart
    /// start at -4, two pieces 3 apart at -1.5. An X list gives the places directly. Empty fields
    /// act like Count 3 with Spacing 4.
    /// </summary>
    [Theory]
    [InlineData("{\"Count\":3,\"Spacing\":4}", new[] { -4f, 0f, 4f })]
    [InlineData("{\"Count\":2,\"Spacing\":3}", new[] { -1.5f, 1.5f })]
    [InlineData("{\"X\":[-5,1,5.5]}", new[] { -5f, 1f, 5.5f })]
    [InlineData("{}", new[] { -4f, 0f, 4f })]
    public void A_piece_row_spreads_pieces_across_the_road_at_one_depth(string fields, float[] xs)
    {
        var pieces = Pieces(Build("{\"Template\":\"PieceRow\",\"Position\":[0.5,0,40],\"Fields\":" + fields + "}"));
        // The entry's own x of 0.5 is added to each place, so -4 becomes -3.5.
        Assert.Equal(xs.Select(x => x + 0.5f), Xs(pieces));
        Assert.All(pieces, p => Assert.Equal(40f, p.Transform.Position.Z));
    }

    [Fact]
    public void A_piece_line_runs_pieces_down_one_lane()
    {
        var pieces = Pieces(Build("{\"Template\":\"PieceLine\",\"Position\":[-2,0,10],\"Fields\":{\"Count\":4,\"Gap\":2.5,\"X\":1}}"));
        // The field X adds to the entry's x, -2 + 1 = -1. Depth grows from the entry's z by Gap:
        // 10 + 3 * 2.5 = 17.5 for the last piece.
        Assert.Equal(new[] { -1f, -1f, -1f, -1f }, Xs(pieces));
        Assert.Equal(new[] { 10f, 12.5f, 15f, 17.5f }, Zs(pieces));
    }

    [Fact]
    public void Coins_stand_singly_or_in_lines()
    {
        var level = Build(
            "{\"Template\":\"Coin\",\"Position\":[3,0,5]}," +
            "{\"Template\":\"CoinLine\",\"Position\":[0,0,20],\"Fields\":{\"Count\":3,\"Gap\":2,\"X\":-4}}");
        var coins = level.GetComponentsInChildren<CoinEntity>();
        Assert.Equal(new[] { 3f, -4f, -4f, -4f }, Xs(coins));
        Assert.Equal(new[] { 5f, 20f, 22f, 24f }, Zs(coins));
        Assert.All(coins, c => Assert.Equal(CoinEntity.Height, c.Transform.Position.Y));
        // A coin carrying the piece tag could be taken for a piece on contact, so the two kinds
        // must differ in tag as well as in component.
        Assert.All(coins, c => Assert.NotEqual(TagNames.COLLECTIBLE, c.Tag));
        Assert.Empty(Pieces(level));
    }

    /// <summary>
    /// The shape "2" is refused although .NET enum parsing accepts numeric strings, so the name
    /// itself must be checked. Five pieces 4 apart would put the outer ones at -8 and 8, off the
    /// road. List items are reported by zero-based index, so the second is X[1].
    /// </summary>
    [Theory]
    [InlineData("Piece", "{\"Shape\":\"Hexagon\"}", "Shape", "not a shell shape")]
    [InlineData("Piece", "{\"Shape\":\"2\"}", "Shape", "not a shell shape")]
    [InlineData("Piece", "{\"ShouldMove\":\"yes\"}", "ShouldMove", "true or false")]
    [InlineData("PieceRow", "{\"Count\":0}", "Count", "from 1 to")]
    [InlineData("PieceRow", "{\"Count\":5,\"Spacing\":4}", "Spacing", "off the road")]
    [InlineData("PieceRow", "{\"Spacing\":-1}", "Spacing", "above 0")]
    [InlineData("PieceRow", "{\"X\":[0,\"a\"]}", "X[1]", "expected a number")]
    [InlineData("PieceRow", "{\"X\":[0,9]}", "X[1]", "off the road")]
    [InlineData("PieceRow", "{\"X\":[0,1],\"Count\":3}", "Count", "X lists 2")]
    [InlineData("PieceLine", "{\"Gap\":0}", "Gap", "above 0")]
    [InlineData("PieceLine", "{\"Count\":1.5}", "Count", "whole number")]
    [InlineData("CoinLine", "{\"Count\":1000}", "Count", "from 1 to")]
    [InlineData("CoinLine", "{\"X\":7}", "X", "off the road")]
    public void A_bad_field_names_the_file_and_the_field(string template, string fields, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Build("{\"Template\":\"" + template + "\",\"Fields\":" + fields + "}"));
        Assert.Equal(File, e.File);
        // The bad entry is the only one in the layout, hence index 0 in the path.
        Assert.Equal("Layout[0].Fields." + field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
