/*
 * Checks how Snap marks in a level layout are applied: live in a runtime that is not playing, not
 * at all during play, and permanently by LevelLayoutTool, which rewrites the file. The same marked
 * layout serves all three cases, so their results can be compared directly. Further tests cover
 * rejected marks and a failing write, both of which must leave the existing content alone. Files
 * go in a temporary folder that belongs to one test.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class LevelLayoutTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// folder. The checks that count files in it depend on that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shellstack-layout-" + Guid.NewGuid().ToString("N"));

    public LevelLayoutTests()
    {
        Directory.CreateDirectory(_dir);
        GameBootstrap.RegisterTemplates();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Entry 1 uses the shared Middle height and the Left lane, entry 2 opts out with None, and
    /// entry 3 sets its own Right lane and no height. The tests address entries by these indexes,
    /// with the road at 0.
    /// </summary>
    private const string Marked = """
        {
          "Name": "Snaps",
          "SnapHeights": {"Middle": 2},
          "Layout": [
            {"Template": "Road", "Position": [0, 0, -20], "Fields": {"Length": 100}},
            {"Template": "ReplaceArea", "Position": [-3.3, 0.7, 18], "Snap": {"Height": "Middle", "Width": "Left", "Flip": true}},
            {"Template": "ReplaceArea", "Position": [1.2, 0.4, 22], "Snap": {"Height": "None", "Width": "None", "Flip": true}},
            {"Template": "ReplaceArea", "Position": [2.5, 0, 26], "Snap": {"Width": "Right", "Lanes": {"Right": 3}}},
            {"Template": "FinishArea", "Position": [0, 0, 70]}
          ]
        }
        """;

    /// <summary>
    /// Callers index this list by position in Layout, so the children have to come back in the
    /// order the layout lists them.
    /// </summary>
    private static List<GameObject> Entries(GameObject level) =>
        level.GetComponentsInChildren<LayoutEntry>().Select(e => e.GameObject).ToList();

    [Fact]
    public void Editing_snaps_marked_objects_once_and_leaves_None_in_place()
    {
        using var rt = new Runtime { IsPlaying = false };
        rt.Resources.ContentRoot = Content;
        var level = LevelLayoutReader.Read("Snaps.json", Marked).LevelTemplate.Instantiate(null);
        var e = Entries(level);
        for (int frame = 0; frame < 3; frame++)
        {
            rt.Step();
            // Left moves x from -3.3 to -4 and Middle lifts y from 0.7 to 2, while z stays as
            // written.
            Assert.Equal(new Vector3(-4f, 2f, 18f), e[1].Transform.Position);
            // Turned half way round once, not again each frame.
            Assert.Equal(180f, e[1].Transform.LocalEulerAngles.Y, 2);
            // The flip is cleared once the turn is made, which is what keeps later frames from
            // turning the object again.
            Assert.False(e[1].GetComponent<WidthSnapper>()!.flip);
            Assert.Equal(new Vector3(1.2f, 0.4f, 22f), e[2].Transform.Position);
            Assert.Equal(0f, e[2].Transform.LocalEulerAngles.Y, 2);
            // The entry's own lane value of 3 decides x here, and y stays 0 because no Height is
            // given.
            Assert.Equal(new Vector3(3f, 0f, 26f), e[3].Transform.Position);
        }
    }

    [Fact]
    public void In_play_the_generator_switches_itself_off()
    {
        using var rt = new Runtime();
        rt.Resources.ContentRoot = Content;
        var level = LevelLayoutReader.Read("Snaps.json", Marked).LevelTemplate.Instantiate(null);
        for (int i = 0; i < 3; i++) rt.Step();
        Assert.False(level.GetComponent<LevelGenerator>()!.Enabled);
        var e = Entries(level);
        // During play the object keeps the unsnapped place from the layout, and its flip stays
        // unspent.
        Assert.Equal(new Vector3(-3.3f, 0.7f, 18f), e[1].Transform.Position);
        Assert.Equal(0f, e[1].Transform.LocalEulerAngles.Y, 2);
        Assert.True(e[1].GetComponent<WidthSnapper>()!.flip);
    }

    [Fact]
    public void The_command_writes_the_new_places_and_spends_the_flip()
    {
        var file = Path.Combine(_dir, "Snaps.json");
        File.WriteAllText(file, Marked);
        var first = LevelLayoutTool.Run(file, Content);
        // Three entries carry a Snap mark, entries 1 and 3 change place, and only entry 1 turns.
        // The None entry counts as snapped although nothing about it changes.
        Assert.Equal((3, 2, 1, true), (first.Snapped, first.Moved, first.Turned, first.Written));
        var written = File.ReadAllText(file);
        // The rewritten file is read back in a playing runtime, where snapping is off, so these
        // places can only come from the file itself.
        using (var rt = new Runtime())
        {
            rt.Resources.ContentRoot = Content;
            var e = Entries(LevelLayoutReader.Read(file, written).LevelTemplate.Instantiate(null));
            Assert.Equal(new Vector3(-4f, 2f, 18f), e[1].Transform.Position);
            Assert.Equal(180f, e[1].Transform.LocalEulerAngles.Y, 2);
            Assert.Equal(new Vector3(1.2f, 0.4f, 22f), e[2].Transform.Position);
        }
        Assert.Contains("\"Flip\": false", written);
        // A second run finds everything in place and does not turn it again.
        var second = LevelLayoutTool.Run(file, Content);
        Assert.False(second.Written);
        Assert.Equal(written, File.ReadAllText(file));
        // A single file in the folder shows that neither run left a temporary file behind.
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// The cases are an unknown height name, a number where a name belongs, a Flip with neither
    /// Height nor Width beside it, a lane that is not a number, and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("\"Snap\": {\"Height\": \"Sky\"}", "Layout[1].Snap.Height")]
    [InlineData("\"Snap\": {\"Width\": 1}", "Layout[1].Snap.Width")]
    [InlineData("\"Snap\": {\"Flip\": true}", "Layout[1].Snap.Flip")]
    [InlineData("\"Snap\": {\"Width\": \"Left\", \"Lanes\": {\"Left\": \"far\"}}", "Layout[1].Snap.Lanes.Left")]
    [InlineData("\"Snap\": {\"Lean\": 3}", "Layout[1].Snap.Lean")]
    public void A_bad_mark_names_its_field_and_leaves_the_file_untouched(string snap, string field)
    {
        var file = Path.Combine(_dir, "Bad.json");
        // The bad mark sits on the second entry, so the reported path must carry index 1.
        var text = "{\"Layout\": [{\"Template\": \"Road\"}, {\"Template\": \"Piece\", " + snap + "}]}";
        File.WriteAllText(file, text);
        var e = Assert.Throws<ContentException>(() => LevelLayoutTool.Run(file, Content));
        Assert.Equal(field, e.Field);
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_write_that_fails_leaves_what_was_there_and_no_temporary_file()
    {
        // A folder where the file should be: the rename fails, as a full disk or a lost mount would.
        var target = Path.Combine(_dir, "Taken.json");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside.txt"), "kept");
        Assert.Throws<IOException>(() => Shellstack.Game.Utils.SafeFile.WriteAllText(target, "{}"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside.txt")));
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
