/*
 * Lets static callers play effects without holding a controller. OnCreated publishes this
 * controller's clips and source in the SharedSounds object of the runtime's Store, and PlaySound
 * reads them back through Shared. SetMutedStatus refreshes the muted flag there at creation, after
 * ChangeMuteStatus and whenever the desktop settings report a change. The clip list and source
 * must be in place before OnCreated runs.
 */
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

    /// <summary>What every caller of <see cref="PlaySound"/> shares: the newest game scene's clips and source.</summary>
    internal sealed class SharedSounds
    {
        public List<Sound>? list;
        public AudioSource? source;
        public bool muted;
    }

    /// <summary>
    /// Null when there is no current runtime; Muted then reads false and PlaySound does nothing.
    /// </summary>
    private static SharedSounds? Shared => Runtime.CurrentOrNull?.Store.Get<SharedSounds>();

    public static bool Muted => Shared?.muted ?? false;

    protected override void OnCreated()
    {
        var shared = GameObject.Runtime.Store.Get<SharedSounds>();
        shared.list = sounds;
        shared.source = audioSource;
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
        // Without this the settings object would go on calling a destroyed controller.
        if (_desktopSettings != null && _onDesktopSettingsChanged != null) _desktopSettings.Changed -= _onDesktopSettingsChanged;
    }

    public static void PlaySound(SoundType soundType)
    {
        var shared = Shared;
        if (shared == null || shared.muted || shared.source is not { IsAlive: true } source) return;
        // OnCreated writes the list before the source, so a live source implies a list.
        var list = shared.list!;
        for (int i = 0; i < list.Count; i++)
        {
            // The first entry of the type wins; a type with no entry stays silent.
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
        // Either mute is enough to silence, so lifting one leaves the sound off while the other
        // holds.
        bool muted = !_preferencesManager.Sound || _desktopSettings is { Muted: true };
        GameObject.Runtime.Store.Get<SharedSounds>().muted = muted;
        muteVisual?.SetActive(muted);
        if (muted && audioSource.IsPlaying) audioSource.Stop();
    }
}
