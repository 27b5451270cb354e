/*
 * Queues popups for one scene and shows them first in, first out, with at most one active.
 * ShowPopupView builds a view, fills it and queues it; NotifyPopupList then moves the head of the
 * queue into ActivePopupView if that slot is free. HidePopupView frees the slot, plays the hide
 * animation, destroys the view and lets the next one in. The background fades in when a popup is
 * requested with none active, and out when none follows.
 */
using Shellstack.Engine;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Frame;

/// <summary>
/// Shows a scene's popups one at a time over a half-transparent black background; the others
/// wait in order, already created and filled with their data.
/// </summary>
public sealed class PopupController
{
    private readonly BaseScene _scene;
    private readonly SerializableDictionary<string, string> _popupViewTemplatePaths;
    /// <summary>
    /// Null when the scene has no popup canvas or the canvas has no Image; both fades then do
    /// nothing and popups still open.
    /// </summary>
    private readonly Image? _backgroundImage;
    private readonly float _transparentValue = 0.5f;
    private readonly float _showDuration = 0.25f;
    private readonly Queue<BasePopupView> _popupQueue = new();

    public PopupController(BaseScene scene, SerializableDictionary<string, string> popupViewTemplatePaths)
    {
        _scene = scene;
        _popupViewTemplatePaths = popupViewTemplatePaths;
        _backgroundImage = scene.PopupCanvas?.GetComponent<Image>();
    }

    public BasePopupView? ActivePopupView { get; private set; }

    /// <summary>
    /// Leaves out the popup on screen, which was dequeued when it was shown: three requests in a
    /// row with nothing open give one active and a count of 2.
    /// </summary>
    public int QueuedCount => _popupQueue.Count;

    public T? ShowPopupView<T>(string name, Action<T>? afterInit) where T : BasePopupView
    {
        var path = _popupViewTemplatePaths.GetValue(name);
        var template = path == null ? null : Resources.Load<ObjectTemplate>(path);
        if (template == null)
        {
            Log.Warning($"popup '{name}' has no template (path table entry: {path ?? "none"})");
            return null;
        }
        // Must be tested before NotifyPopupList runs: that call fills ActivePopupView, and the
        // fade would then never start.
        if (ActivePopupView == null) FadeBackgroundIn();
        var go = _scene.Container.InstantiateTemplate(template, _scene.PopupCanvas?.Transform);
        // Inactive before OnInit and afterInit, so the view can be filled unseen and stays hidden
        // until its turn.
        go.SetActive(false);
        var view = go.GetComponent<T>() ?? throw new InvalidOperationException($"popup template '{path}' has no {typeof(T).Name}");
        view.OnInit();
        afterInit?.Invoke(view);
        _popupQueue.Enqueue(view);
        NotifyPopupList();
        return view;
    }

    public BasePopupView? ShowPopupView(string name, Action<BasePopupView>? afterInit) => ShowPopupView<BasePopupView>(name, afterInit);

    public bool HasPopupViewInQueue() => _popupQueue.Count > 0;

    public void HidePopupView(BasePopupView popupView)
    {
        if (popupView == ActivePopupView)
        {
            // Freed before the animation, because NotifyPopupList returns early while a popup is
            // active. A popup requested during the animation therefore opens at once, and the
            // callback then leaves it and the background alone.
            ActivePopupView = null;
            popupView.OnHidePopupAnimation(() =>
            {
                HideAndDestroy(popupView);
                NotifyPopupList();
                if (ActivePopupView == null) FadeBackgroundOut();
            });
            return;
        }
        HideAndDestroy(popupView);
        if (ActivePopupView == null) FadeBackgroundOut();
    }

    private void NotifyPopupList()
    {
        if (ActivePopupView != null || _popupQueue.Count == 0) return;
        var view = _popupQueue.Dequeue();
        ActivePopupView = view;
        // Every popup is modal for the keyboard, whatever its template says.
        if (view.Canvas != null) view.Canvas.AutoFocus = true;
        view.GameObject.SetActive(true);
        view.OnShow();
        view.OnShowPopupAnimation(static () => { });
    }

    private static void HideAndDestroy(BasePopupView view)
    {
        view.GameObject.SetActive(false);
        view.OnHide();
        view.OnDispose();
        GameObject.Destroy(view.GameObject);
    }

    private void FadeBackgroundIn()
    {
        var bg = _backgroundImage;
        if (bg == null) return;
        // Both fades target this image. Without the kill, two tweens would write its colour at
        // once, and an unfinished fade-out could disable it under a new popup.
        Tween.Kill(bg);
        bg.Enabled = true;
        // Over the pause screen the clock stands still: no fade, the dimming is there at once.
        if (Runtime.Current.Paused)
        {
            bg.Color = Color.Black.WithAlpha(_transparentValue);
            return;
        }
        bg.Color = Color.Black.WithAlpha(0f);
        Tween.Value(0f, _transparentValue, _showDuration, a => bg.Color = Color.Black.WithAlpha(a)).SetTarget(bg);
    }

    private void FadeBackgroundOut()
    {
        var bg = _backgroundImage;
        if (bg == null) return;
        Tween.Kill(bg);
        if (Runtime.Current.Paused)
        {
            bg.Color = Color.Black.WithAlpha(0f);
            bg.Enabled = false;
            return;
        }
        bg.Color = Color.Black.WithAlpha(_transparentValue);
        Tween.Value(_transparentValue, 0f, _showDuration, a => bg.Color = Color.Black.WithAlpha(a))
            .SetTarget(bg)
            .OnComplete(() => bg.Enabled = false);
    }
}
