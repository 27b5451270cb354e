namespace Shellstack.Game.Frame;

/// <summary>A view created on demand and shown only through the scene's popup queue.</summary>
public abstract class BasePopupView : BaseView, IPopupView
{
    public virtual void OnShowPopupAnimation(Action? onFinish) => onFinish?.Invoke();

    public virtual void OnHidePopupAnimation(Action? onFinish) => onFinish?.Invoke();

    public sealed override void Show() =>
        throw new InvalidOperationException("You cannot call Show() method of PopupView directly.");

    public sealed override void Hide() => Scene.PopupController.HidePopupView(this);
}
