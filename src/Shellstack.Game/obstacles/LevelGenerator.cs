using Shellstack.Engine;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// An authoring aid: while a level is edited it puts every marked object below it at a standard
/// height and lane each frame. In play it switches itself off, so a shipped level stays as written.
/// </summary>
public sealed class LevelGenerator : Component
{
    public enum Height { None = 0, Lower = 1, Middle = 2, Upper = 3 }

    public enum Width { None = 0, Left = 1, Right = 2 }

    public SerializableDictionary<Height, float> heightDictionary = DefaultHeights();
    public List<HeightSnapper> heightSnapperList = new();
    public List<WidthSnapper> widthSnapperList = new();

    private readonly List<HeightSnapper> _foundHeights = new();
    private readonly List<WidthSnapper> _foundWidths = new();

    /// <summary>On the road, at a shell's height above it, and overhead.</summary>
    public static SerializableDictionary<Height, float> DefaultHeights() => new()
    {
        { Height.Lower, 0f },
        { Height.Middle, 1.5f },
        { Height.Upper, 3f },
    };

    protected override void OnCreated()
    {
        if (Runtime.Current.IsPlaying) Enabled = false;
    }

    protected override void OnUpdate() => Snap();

    /// <summary>One editing pass: refresh the lists, then heights, then widths.</summary>
    public void Snap()
    {
        _foundHeights.Clear();
        GameObject.GetComponentsInChildren(_foundHeights, includeInactive: true);
        Refresh(heightSnapperList, _foundHeights);
        _foundWidths.Clear();
        GameObject.GetComponentsInChildren(_foundWidths, includeInactive: true);
        Refresh(widthSnapperList, _foundWidths);
        SnapHeights();
        SnapWidths();
    }

    private static void Refresh<T>(List<T> list, List<T> found) where T : Component
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (!found.Contains(list[i])) list.RemoveAt(i);
        foreach (var s in found)
            if (!list.Contains(s)) list.Add(s);
    }

    private void SnapHeights()
    {
        foreach (var s in heightSnapperList)
            if (s.Height != Height.None && heightDictionary.TryGetValue(s.Height, out var y)) s.SetHeight(y);
    }

    private void SnapWidths()
    {
        foreach (var s in widthSnapperList)
            if (s.width != Width.None) s.SetWidth();
    }
}
