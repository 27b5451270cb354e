namespace Shellstack.Game.Frame;

/// <summary>The screen shown while a level waits for its first tap.</summary>
public sealed class HomeView : BaseView
{
    public const string SettingsPopupViewName = "SettingsPopupView";

    public void OnSettingsButtonClicked() => Scene.PopupController.ShowPopupView(SettingsPopupViewName, null);
}
