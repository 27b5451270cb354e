/*
 * Checks the drag hint at three levels. The Hint helper builds a small hierarchy in a bare
 * Runtime, where tests read the path points straight away or step frames to watch the tween move
 * the icon. CatmullRomPath is tested alone by evaluating it at fractions from 0 to 1. The last
 * test runs the game through GameHarness to see when TutorialController shows the hint and that a
 * tap hides it.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.Flow;
using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Obstacles;

public sealed class DragHintTests
{
    private static (DragAndDropUIEntity Hint, UiRect Icon) Hint(Vector2 icon, params Vector2[] markers)
    {
        // The icon has to be assigned before EndDeferCreate: the hint already holds its path
        // points when this helper returns, without a single frame being stepped.
        Runtime.Current.BeginDeferCreate();
        var root = new GameObject("Hint");
        var rect = new GameObject("Icon", root.Transform).AddComponent<UiRect>();
        rect.AnchoredPosition = icon;
        foreach (var m in markers) new GameObject("Marker", rect.Transform).AddComponent<UiRect>().AnchoredPosition = m;
        var hint = root.AddComponent<DragAndDropUIEntity>();
        hint._tapIconTransform = rect;
        Runtime.Current.EndDeferCreate();
        return (hint, rect);
    }

    [Fact]
    public void The_markers_become_path_points_offset_by_the_icon()
    {
        using var rt = new Runtime();
        var (hint, _) = Hint(new Vector2(20, 30), new(0, 0), new(100, 0), new(100, -100));
        // Each point is marker plus icon position with z at 0, so marker (100, -100) under icon
        // (20, 30) gives (120, -70, 0).
        Assert.Equal(new[] { new Vector3(20, 30, 0), new Vector3(120, 30, 0), new Vector3(120, -70, 0) }, hint._pathPoints);
    }

    [Fact]
    public void The_hand_passes_every_point_in_two_seconds_and_starts_again()
    {
        using var rt = new Runtime();
        var (hint, icon) = Hint(new Vector2(0, 0), new(-100, 0), new(100, 0), new(0, 0));
        float minX = 0f, maxX = 0f;
        // One pass: the hand reaches both ends of its path (the curve swings a little past them).
        for (int i = 0; i < 119; i++)
        {
            rt.Step();
            minX = MathF.Min(minX, icon.AnchoredPosition.X);
            maxX = MathF.Max(maxX, icon.AnchoredPosition.X);
        }
        Assert.InRange(minX, -110f, -95f);
        Assert.InRange(maxX, 95f, 110f);
        var late = icon.AnchoredPosition;
        // Steps 120 to 122 cross the two-second mark at 60 frames a second. The last marker equals
        // the icon's starting place (0, 0), so the wrap makes no large jump.
        for (int i = 0; i < 3; i++) rt.Step();
        // Restarted: back near the start, not stuck at the end.
        Assert.True(MathF.Abs(icon.AnchoredPosition.X - late.X) < 30f);
        Assert.True(Tween.IsTweening(hint));
        for (int i = 0; i < 600; i++) rt.Step();
        Assert.True(Tween.IsTweening(hint));
    }

    [Fact]
    public void Destroying_the_hint_kills_its_tween()
    {
        using var rt = new Runtime();
        var (hint, icon) = Hint(new Vector2(0, 0), new(-100, 0), new(100, 0));
        for (int i = 0; i < 10; i++) rt.Step();
        GameObject.Destroy(hint.GameObject);
        // Destroy is followed by one step so that the runtime can carry the destruction through
        // before the tween is looked up.
        rt.Step();
        Assert.False(Tween.IsTweening(hint));
    }

    [Fact]
    public void A_path_runs_through_its_points_at_constant_speed()
    {
        var path = new CatmullRomPath(Vector3.Zero, new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 5) }, 10, PathMode.TopDown2D);
        // Index 0 is the start point, so index 3 is the last waypoint. TopDown2D flattens its z
        // from 5 to 0.
        Assert.Equal(new Vector3(0, 10, 0), path.Points[3]);
        Assert.Equal(Vector3.Zero, path.Evaluate(0f));
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), path.Evaluate(1f)) < 1e-3f);
        float step = Vector3.Distance(path.Evaluate(0.1f), path.Evaluate(0.2f));
        for (int i = 1; i < 9; i++)
            Assert.InRange(Vector3.Distance(path.Evaluate(i / 10f), path.Evaluate((i + 1) / 10f)), step * 0.9f, step * 1.1f);
    }

    private static void Tap(GameHarness h)
    {
        h.Runtime.Input.Tap(new Vector2(270, 400));
        h.Step();
    }

    [Fact]
    public void The_hand_shows_on_the_first_levels_waiting_screen_only()
    {
        using (var h = new GameHarness().ToGame())
        {
            h.Step(2);
            var tutorial = h.Find<TutorialController>();
            // ActiveInHierarchy also requires active parents, while the hidden cases below check
            // ActiveSelf, the hint's own switch.
            Assert.True(tutorial.dragHint!.ActiveInHierarchy);
            var icon = tutorial.dragHint.GetComponent<DragAndDropUIEntity>()!._tapIconTransform;
            var before = icon.AnchoredPosition;
            h.Step(20);
            Assert.NotEqual(before, icon.AnchoredPosition);
            Tap(h);
            Assert.False(tutorial.dragHint.ActiveSelf);
        }
        using (var h = new GameHarness(o => o.PlayingLevelIndex = 2).ToGame())
        {
            h.Step(2);
            Assert.False(h.Find<TutorialController>().dragHint!.ActiveSelf);
        }
    }
}
