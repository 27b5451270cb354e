using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Frame;

/// <summary>A screen made of canvas elements, with a small lifecycle driven by its scene.</summary>
public abstract class BaseView : Component, IView
{
    public bool _enableSafeArea;
    public bool _updateEveryFrame;

    [Inject] public IScene Scene { get; set; } = null!;
    public Canvas? Canvas { get; private set; }

    protected override void OnCreated()
    {
        Canvas = GetComponent<Canvas>();
        // Desktop windows have no notch or rounded corners: the safe area is the whole canvas.
    }

    public virtual void OnInit() { }
    public virtual void OnShow() { }
    public virtual void OnHide() { }

    public virtual void OnDispose() => Tween.Kill(this);

    public virtual void Show()
    {
        if (Canvas != null) Canvas.Enabled = true;
        OnShow();
    }

    public virtual void Hide()
    {
        OnHide();
        if (Canvas != null) Canvas.Enabled = false;
    }
}
