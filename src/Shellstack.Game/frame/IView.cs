/*
 * Sets out a view's life cycle hooks beside the Show and Hide calls that callers use.
 */
namespace Shellstack.Game.Frame;

public interface IView
{
    void OnInit();
    void OnShow();
    void OnHide();
    void OnDispose();
    void Show();
    void Hide();
}
