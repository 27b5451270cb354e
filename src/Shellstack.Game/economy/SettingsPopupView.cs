using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;
using Shellstack.Game.State;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Economy;

/// <summary>The settings popup: sounds, music and vibration switches over the saved settings.</summary>
public sealed class SettingsPopupView : BasePopupView
{
    /// <summary>Two texts on one visual line: the setting's name on the left, its state on the right.</summary>
    public const string ButtonFormat = "<align=left><line-height=0>{0}\n<align=right><line-height=0>{1}";
    public const string SoundsTerm = "button_sounds";
    public const string MusicTerm = "button_music";
    public const string VibrationTerm = "button_vibration";
    public const string OnTerm = "button_on";
    public const string OffTerm = "button_off";

    public TextLabel _soundButtonText = null!;
    public TextLabel _musicButtonText = null!;
    public TextLabel _vibrationButtonText = null!;

    [Inject] private IPreferencesManager _preferencesManager = null!;
    [Inject] private IVibrationManager _vibrationManager = null!;

    public override void OnShow() => UpdateButtonStates();

    public void OnSoundsButtonClicked()
    {
        // The sound controller picks the new setting up when the next game scene starts.
        _preferencesManager.Sound = !_preferencesManager.Sound;
        UpdateButtonStates();
    }

    public void OnMusicsButtonClicked()
    {
        // The game has no music yet: the setting is kept and shown, nothing else follows it.
        _preferencesManager.Music = !_preferencesManager.Music;
        UpdateButtonStates();
    }

    public void OnVibrationsButtonClicked()
    {
        _preferencesManager.Vibration = !_preferencesManager.Vibration;
        UpdateButtonStates();
        // A short buzz confirms the switch; it goes straight to the device, not through the in-play gate.
        if (_preferencesManager.Vibration) _vibrationManager.Haptic(HapticTypes.LightImpact);
    }

    public void OnCloseButtonClicked() => Hide();

    public void UpdateButtonStates()
    {
        _soundButtonText.Text = ButtonText(SoundsTerm, _preferencesManager.Sound);
        _musicButtonText.Text = ButtonText(MusicTerm, _preferencesManager.Music);
        _vibrationButtonText.Text = ButtonText(VibrationTerm, _preferencesManager.Vibration);
    }

    private static string ButtonText(string nameTerm, bool on) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ButtonFormat,
            Localization.Translate(nameTerm), Localization.Translate(on ? OnTerm : OffTerm));
}
