using Shellstack.Engine;
using Shellstack.Engine.Audio;
using Shellstack.Engine.Injection;
using Shellstack.Game.Frame;
using Shellstack.Game.State;

namespace Shellstack.Game.Economy;

/// <summary>Plays one-shot effects by type from anywhere, honouring the saved sound setting.</summary>
public sealed class SoundController : Component
{
    public List<Sound> sounds = new();
    public AudioSource audioSource = null!;
    public GameObject? muteVisual;
    [Inject] private IPreferencesManager _preferencesManager = null!;
    [Inject(Optional = true)] private DesktopSettings? _desktopSettings = null;
    private Action? _onDesktopSettingsChanged;

    // Shared by the whole program (one runtime per thread); the newest game scene's controller fills it.
    [ThreadStatic] private static List<Sound>? _staticSoundList;
    [ThreadStatic] private static AudioSource? _staticAudioSource;
    [ThreadStatic] private static bool _muted;

    public static bool Muted => _muted;

    protected override void OnCreated()
    {
        _staticSoundList = sounds;
        _staticAudioSource = audioSource;
        SetMutedStatus();
        // The desktop's own mute (the M key) shows the same mark; the saved sound setting is left alone.
        if (_desktopSettings != null)
        {
            _onDesktopSettingsChanged ??= SetMutedStatus;
            _desktopSettings.Changed += _onDesktopSettingsChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (_desktopSettings != null && _onDesktopSettingsChanged != null) _desktopSettings.Changed -= _onDesktopSettingsChanged;
    }

    public static void PlaySound(SoundType soundType)
    {
        if (_muted || _staticAudioSource is not { IsAlive: true } source) return;
        var list = _staticSoundList!;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].soundType != soundType) continue;
            source.PlayOneShot(list[i].audioClip);
            return;
        }
    }

    public void ChangeMuteStatus()
    {
        _preferencesManager.Sound = !_preferencesManager.Sound;
        SetMutedStatus();
    }

    private void SetMutedStatus()
    {
        _muted = !_preferencesManager.Sound || _desktopSettings is { Muted: true };
        muteVisual?.SetActive(_muted);
        if (_muted && audioSource.IsPlaying) audioSource.Stop();
    }
}
