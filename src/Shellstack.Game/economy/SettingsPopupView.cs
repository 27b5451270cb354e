/*
 * Shows the saved sound, music and vibration switches and, where a DesktopSettings is injected, a
 * volume slider, comfort switches and a page of key bindings. Each switch handler flips its
 * setting and then calls UpdateButtonStates, which rewrites the labels from the stored values. Key
 * capture is a small state machine around _waitingSlot: a binding button starts it, OnUpdate polls
 * for a key and tries to bind it, and StopWaiting ends it. While it runs, CapturingKey and the
 * focus suspension are held outside this popup, so the ways out of the page go through StopWaiting
 * to release them.
 */
using Shellstack.Engine;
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

    /// <summary>
    /// These three are written without a null check in UpdateButtonStates, so they must be assigned
    /// before the popup is first shown. The desktop labels below may stay null.
    /// </summary>
    public TextLabel _soundButtonText = null!;
    public TextLabel _musicButtonText = null!;
    public TextLabel _vibrationButtonText = null!;

    /// <summary>
    /// Shown as written, unlike the terms above, which go through Localization.
    /// </summary>
    public const string ReducedMotionText = "Reduced motion";
    public const string LargerTextText = "Larger text";
    public const string PressAKeyText = "Press a key...";

    // The desktop page: volume, comfort switches and the controls page with the key bindings.
    public Slider? volumeSlider;
    public TextLabel? volumeText;
    public TextLabel? reducedMotionButtonText;
    public TextLabel? largerTextButtonText;
    public GameObject? mainPage;
    public GameObject? controlsPage;
    /// <summary>One label per action and slot, in <see cref="GameAction"/> order.</summary>
    public TextLabel[] bindingTexts = Array.Empty<TextLabel>();
    public TextLabel? controlsMessage;

    [Inject] private IPreferencesManager _preferencesManager = null!;
    [Inject] private IVibrationManager _vibrationManager = null!;
    /// <summary>
    /// Null where no desktop settings are registered. The desktop handlers then return early and
    /// the three shared switches still work.
    /// </summary>
    [Inject(Optional = true)] private DesktopSettings? _desktopSettings = null;

    /// <summary>
    /// Index into bindingTexts of the slot being captured, -1 when idle. StopWaiting uses it to
    /// tell whether there is anything to release.
    /// </summary>
    private int _waitingSlot = -1;
    /// <summary>
    /// Set by slider moves and cleared on hide, so closing without touching the volume writes
    /// nothing here.
    /// </summary>
    private bool _volumeChanged;

    /// <summary>
    /// Key capture is polled in OnUpdate, so the popup has to keep updating while the game is
    /// paused.
    /// </summary>
    public SettingsPopupView() => UpdatesWhilePaused = true;

    /// <summary>The action and slot waiting for a key, or -1.</summary>
    public int WaitingSlot => _waitingSlot;

    public override void OnInit()
    {
        if (volumeSlider != null) volumeSlider.OnValueChanged += OnVolumeChanged;
    }

    public override void OnShow()
    {
        UpdateButtonStates();
        if (volumeSlider != null && _desktopSettings != null) volumeSlider.Value = _desktopSettings.MasterVolume;
        ShowPage(controls: false);
    }

    /// <summary>
    /// Capture ends first, so closing in the middle of a rebind cannot leave the focus suspended.
    /// </summary>
    public override void OnHide()
    {
        StopWaiting();
        // A drag moves the volume every frame; the record is written once, when the popup closes.
        if (_volumeChanged && _desktopSettings != null) _desktopSettings.Save();
        _volumeChanged = false;
    }

    private void OnVolumeChanged(float value)
    {
        if (_desktopSettings == null) return;
        _desktopSettings.SetMasterVolumeUnsaved(value);
        _volumeChanged = true;
        UpdateVolumeText();
    }

    public void OnReducedMotionButtonClicked()
    {
        if (_desktopSettings == null) return;
        _desktopSettings.ReducedMotion = !_desktopSettings.ReducedMotion;
        UpdateButtonStates();
    }

    public void OnLargerTextButtonClicked()
    {
        if (_desktopSettings == null) return;
        _desktopSettings.LargerText = !_desktopSettings.LargerText;
        UpdateButtonStates();
    }

    public void OnControlsButtonClicked() => ShowPage(controls: true);

    public void OnControlsBackButtonClicked() => ShowPage(controls: false);

    /// <summary>
    /// Capture is dropped before the reset, so no slot keeps showing the prompt and the next key
    /// pressed is not bound over the restored defaults.
    /// </summary>
    public void OnDefaultKeysButtonClicked()
    {
        if (_desktopSettings == null) return;
        StopWaiting();
        _desktopSettings.ResetBindings();
        _desktopSettings.Save();
        UpdateBindingTexts();
        SetMessage("Default keys restored");
    }

    /// <summary>Waits for the next key for one action's slot (slot index = action * 2 + slot).</summary>
    public void OnBindingButtonClicked(int slotIndex)
    {
        // Pressing a second binding button while one is waiting moves the capture there; the first
        // slot keeps its key.
        StopWaiting();
        _waitingSlot = slotIndex;
        if (_desktopSettings != null) _desktopSettings.CapturingKey = true;
        // The arrows may be the key wanted: they must not move the focus meanwhile.
        Runtime.Current.Focus.Suspended = true;
        UpdateBindingTexts();
        var action = (GameAction)(slotIndex / DesktopSettings.SlotsPerAction);
        SetMessage($"Press the new key for {DesktopSettings.ActionName(action)}");
    }

    /// <summary>
    /// Runs each update but does nothing until a slot waits and a key is pressed. With two slots
    /// per action, waiting slot 5 means action 5 / 2 = 2 and slot 5 % 2 = 1.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_waitingSlot < 0 || _desktopSettings == null) return;
        var input = Runtime.Current.Input;
        if (!input.TryGetPressedKey(out var key)) return;
        var action = (GameAction)(_waitingSlot / DesktopSettings.SlotsPerAction);
        int slot = _waitingSlot % DesktopSettings.SlotsPerAction;
        // Action and slot are worked out above because this resets _waitingSlot to -1.
        StopWaiting();
        // These keys end the capture without binding anything, so the slot keeps its old key. Any
        // other key goes to TryBind, which can turn it down and supply the text to show.
        if (key is Key.Tab or Key.Enter or Key.Space or Key.PadA or Key.PadB)
            SetMessage("No change");
        else if (_desktopSettings.TryBind(action, slot, key, out var refused))
            SetMessage($"{DesktopSettings.ActionName(action)}: {DesktopSettings.KeyName(key)}");
        else
            SetMessage(refused);
        // StopWaiting already redrew the labels, but before the bind; this second pass shows the
        // new key.
        UpdateBindingTexts();
    }

    protected override void OnDestroyed() => StopWaiting();

    /// <summary>
    /// Does nothing when idle, so callers can use it freely. It also runs on destruction, when
    /// there may be no current runtime, hence CurrentOrNull.
    /// </summary>
    private void StopWaiting()
    {
        if (_waitingSlot < 0) return;
        _waitingSlot = -1;
        if (_desktopSettings != null) _desktopSettings.CapturingKey = false;
        if (Runtime.CurrentOrNull is { } rt) rt.Focus.Suspended = false;
        UpdateBindingTexts();
    }

    /// <summary>
    /// Switching either way cancels a pending capture. The labels and the prompt are refreshed only
    /// on entering the controls page.
    /// </summary>
    private void ShowPage(bool controls)
    {
        StopWaiting();
        mainPage?.SetActive(!controls);
        controlsPage?.SetActive(controls);
        if (controls)
        {
            UpdateBindingTexts();
            SetMessage("Choose a key to change");
        }
    }

    private void SetMessage(string text)
    {
        if (controlsMessage != null) controlsMessage.Text = text;
    }

    /// <summary>
    /// Label i stands for action i / SlotsPerAction and slot i % SlotsPerAction, so bindingTexts
    /// must be filled in that order. The waiting slot shows the prompt even if it has a key, and an
    /// unbound slot shows a dash.
    /// </summary>
    private void UpdateBindingTexts()
    {
        if (_desktopSettings == null) return;
        for (int i = 0; i < bindingTexts.Length; i++)
        {
            var key = _desktopSettings.GetBinding((GameAction)(i / DesktopSettings.SlotsPerAction), i % DesktopSettings.SlotsPerAction);
            bindingTexts[i].Text = i == _waitingSlot ? PressAKeyText : key is { } k ? DesktopSettings.KeyName(k) : "-";
        }
    }

    private void UpdateVolumeText()
    {
        // Rounds before the cast, which would otherwise cut the fraction off: 0.456 gives 45.6 and
        // shows as 46%, not 45%.
        if (volumeText != null && _desktopSettings != null)
            volumeText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Volume {0}%", (int)MathF.Round(_desktopSettings.MasterVolume * 100f));
    }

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

    /// <summary>
    /// Rereads the settings instead of tracking changes, so call it after any switch is flipped.
    /// </summary>
    public void UpdateButtonStates()
    {
        _soundButtonText.Text = ButtonText(SoundsTerm, _preferencesManager.Sound);
        _musicButtonText.Text = ButtonText(MusicTerm, _preferencesManager.Music);
        _vibrationButtonText.Text = ButtonText(VibrationTerm, _preferencesManager.Vibration);
        if (_desktopSettings == null) return;
        if (reducedMotionButtonText != null) reducedMotionButtonText.Text = PlainButtonText(ReducedMotionText, _desktopSettings.ReducedMotion);
        if (largerTextButtonText != null) largerTextButtonText.Text = PlainButtonText(LargerTextText, _desktopSettings.LargerText);
        UpdateVolumeText();
    }

    /// <summary>
    /// Takes the name as plain text and translates only the on or off state; ButtonText translates
    /// both.
    /// </summary>
    private static string PlainButtonText(string name, bool on) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ButtonFormat, name, Localization.Translate(on ? OnTerm : OffTerm));

    private static string ButtonText(string nameTerm, bool on) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ButtonFormat,
            Localization.Translate(nameTerm), Localization.Translate(on ? OnTerm : OffTerm));
}
