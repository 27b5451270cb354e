/*
 * Builds a curve once, from the icon's own anchored position through those of its children, then
 * lets an endless tween write points of that curve back to the icon. OnCreated does the set-up,
 * and OnDestroyed ends the tween, which carries this component as its id. When no child has a
 * UiRect, nothing is built and Path stays null.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The tutorial hand: it slides along the path its icon's children mark, again and again, to show
/// the steering drag.
/// </summary>
public sealed class DragAndDropUIEntity : Component
{
    public const float PassDuration = 2f;
    public const int PathResolution = 10;

    public UiRect _tapIconTransform = null!;
    public List<Vector3> _pathPoints = new();

    public CatmullRomPath? Path { get; private set; }

    protected override void OnCreated()
    {
        var icon = _tapIconTransform;
        var start = icon.AnchoredPosition;
        var t = icon.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var marker = t.GetChild(i).GameObject.GetComponent<UiRect>();
            if (marker == null) continue;
            // Child positions are offsets from the icon, so its start is added: start (10, 20) and
            // child (100, 0) give (110, 20).
            var p = marker.AnchoredPosition + start;
            _pathPoints.Add(new Vector3(p.X, p.Y, 0f));
        }
        if (_pathPoints.Count == 0) return;
        var path = new CatmullRomPath(new Vector3(start.X, start.Y, 0f), _pathPoints, PathResolution, PathMode.TopDown2D);
        Path = path;
        Tween.Value(0f, 1f, PassDuration, f =>
            {
                var p = path.Evaluate(f);
                icon.AnchoredPosition = new Vector2(p.X, p.Y);
            })
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetId(this);
    }

    protected override void OnDestroyed() => Tween.Kill(this);
}
