/*
 * Checks the settings popup as a player uses it: opened from the home view, with its buttons
 * pressed and both the saved setting and the label compared after each press. Open brings up the
 * popup, ButtonOf finds the button around a label, and Label builds the expected rich text.
 * Settings are changed before opening when a test needs a different start, because the labels are
 * checked as they stand once the popup is open.
 */
using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Tests.Economy;

public sealed class SettingsPopupTests
{
    /// <summary>
    /// Name and state are two lines of rich text, one aligned left and one right. The zero line
    /// height puts the second on the height of the first, so they look like two columns.
    /// </summary>
    private static string Label(string name, string state) =>
        $"<align=left><line-height=0>{name}\n<align=right><line-height=0>{state}";

    private static SettingsPopupView Open(PopupsTestKit kit)
    {
        // Goes through the home view's own handler, so the way into the popup is tested too.
        kit.H.Find<HomeView>().OnSettingsButtonClicked();
        var view = Assert.IsType<SettingsPopupView>(kit.Popups.ActivePopupView);
        kit.Step();
        return view;
    }

    /// <summary>
    /// Expects the label to be a direct child of its button; a layout with another object in
    /// between would break this lookup.
    /// </summary>
    private static Button ButtonOf(TextLabel label) => label.Transform.Parent!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void The_buttons_show_each_setting_in_two_columns_on_one_line()
    {
        using var kit = new PopupsTestKit();
        // Set before the popup opens, so one label has to start as Off while the other two show
        // On.
        kit.Settings.Music = false;
        var view = Open(kit);
        Assert.Equal(Label("Sounds", "On"), view._soundButtonText.Text);
        Assert.Equal(Label("Music", "Off"), view._musicButtonText.Text);
        Assert.Equal(Label("Vibration", "On"), view._vibrationButtonText.Text);

        // Parsed with centre as the default, so the left and right found below can only come from
        // the tags in the text.
        var lines = RichText.Parse(view._soundButtonText.Text, TextAlign.Center);
        Assert.Equal(2, lines.Count);
        Assert.Equal(("Sounds", TextAlign.Left), (lines[0].Text, lines[0].Align));
        Assert.Equal(("On", TextAlign.Right), (lines[1].Text, lines[1].Align));
        Assert.Equal(0f, lines[0].Advance(34f, 40f)); // the second text sits on the first one's line
    }

    /// <summary>
    /// Sound is switched off and on again with music switched in between, which shows that each
    /// button touches only its own setting. No frame is stepped, so label and saved value must
    /// change during the press.
    /// </summary>
    [Fact]
    public void Sounds_and_music_flip_their_saved_setting_and_label_at_once()
    {
        using var kit = new PopupsTestKit();
        var view = Open(kit);
        ButtonOf(view._soundButtonText).Click();
        Assert.False(kit.Settings.Sound);
        Assert.Equal(Label("Sounds", "Off"), view._soundButtonText.Text);
        ButtonOf(view._musicButtonText).Click();
        Assert.False(kit.Settings.Music);
        Assert.Equal(Label("Music", "Off"), view._musicButtonText.Text);
        ButtonOf(view._soundButtonText).Click();
        Assert.True(kit.Settings.Sound);
        Assert.Equal(Label("Sounds", "On"), view._soundButtonText.Text);
        Assert.Equal(Label("Vibration", "On"), view._vibrationButtonText.Text);
    }

    [Fact]
    public void Switching_vibration_on_gives_one_light_impact_even_with_in_play_haptics_off()
    {
        using var kit = new PopupsTestKit();
        var vibration = kit.H.Project.Resolve<VibrationManager>();
        var view = Open(kit);
        // Impacts are counted from here, so any played while the game started do not matter.
        // Switching off must add none and switching on exactly one.
        int before = vibration.Played.Count;
        ButtonOf(view._vibrationButtonText).Click();
        Assert.False(kit.Settings.Vibration);
        Assert.Equal(Label("Vibration", "Off"), view._vibrationButtonText.Text);
        Assert.Equal(before, vibration.Played.Count);

        ButtonOf(view._vibrationButtonText).Click();
        Assert.True(kit.Settings.Vibration);
        Assert.Equal(Label("Vibration", "On"), view._vibrationButtonText.Text);
        Assert.Equal(before + 1, vibration.Played.Count);
        Assert.Equal(HapticTypes.LightImpact, vibration.LastPlayed);
    }

    [Fact]
    public void The_close_button_hides_the_popup()
    {
        using var kit = new PopupsTestKit();
        var view = Open(kit);
        var closeButton = Assert.Single(view.GameObject.GetComponentsInChildren<Button>(includeInactive: true), b => b.Name == "CloseButton");
        closeButton.Click();
        // The popup stops being the active one during the press, but its object is only expected
        // to be gone after the next frame.
        Assert.Null(kit.Popups.ActivePopupView);
        kit.Step();
        Assert.False(view.GameObject.IsAlive);
    }
}
