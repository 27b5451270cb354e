/*
 * Initialize builds the popup controller, gathers the views under the scene canvas and calls
 * OnInit on each; Dispose calls OnDispose on the same views and then kills the scene's tweens. The
 * injected canvases and path table must be set before Initialize runs.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Frame;

/// <summary>The scene root: owns the popup queue and initialises the views of the scene canvas.</summary>
public abstract class BaseScene : Component, IScene, IInitializable, ITickable, IDisposable
{
    private BaseView[] _views = Array.Empty<BaseView>();

    [Inject] public DiContainer Container { get; set; } = null!;
    [Inject(Id = "SceneCanvas")] public Canvas SceneCanvas { get; set; } = null!;
    [Inject(Id = "PopupCanvas")] public Canvas PopupCanvas { get; set; } = null!;
    [Inject(Id = "PopupViewTemplatePaths")] public SerializableDictionary<string, string> _popupViewTemplatePaths { get; set; } = null!;

    public PopupController PopupController { get; private set; } = null!;
    public IReadOnlyList<BaseView> Views => _views;

    public virtual void Initialize()
    {
        // Made before the views get OnInit, so that a view can already reach the popup queue
        // through its scene there.
        PopupController = new PopupController(this, _popupViewTemplatePaths);
        // Hidden screens are included, so a view that starts inactive still gets OnInit and
        // OnDispose. Views created after this call are not in the array.
        _views = SceneCanvas.GameObject.GetComponentsInChildren<BaseView>(includeInactive: true).ToArray();
        InitSceneCanvasViews();
    }

    public virtual void Tick() { }

    public virtual void Dispose()
    {
        DisposeSceneCanvasViews();
        Tween.Kill(this);
    }

    public void InitSceneCanvasViews()
    {
        for (int i = 0; i < _views.Length; i++) _views[i].OnInit();
    }

    public void DisposeSceneCanvasViews()
    {
        for (int i = 0; i < _views.Length; i++) _views[i].OnDispose();
    }
}
