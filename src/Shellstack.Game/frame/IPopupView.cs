/*
 * Adds show and hide animation hooks to IView, with a finish callback that may be null.
 */
namespace Shellstack.Game.Frame;

public interface IPopupView : IView
{
    void OnShowPopupAnimation(Action? onFinish);
    void OnHidePopupAnimation(Action? onFinish);
}
