namespace Shellstack.Engine.Audio;

/// <summary>Plays one-shot clips through the host's output; counts what it played for tests and overlays.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Set by the host that owns an audio device; null plays nothing.</summary>
    public static IAudioOutput? Output { get; set; }

    private float _soundingUntil = float.NegativeInfinity;

    public float Volume { get; set; } = 1f;
    public int PlayedCount { get; private set; }
    public AudioClip? LastClip { get; private set; }

    /// <summary>True while a clip this source started has not yet run its length on the game's
    /// unscaled clock (and it was not stopped). Kept on game time so that it is the same with or
    /// without an audio device.</summary>
    public bool IsPlaying => Runtime.Current.Clock.UnscaledTime < _soundingUntil;

    public void PlayOneShot(AudioClip clip)
    {
        PlayedCount++;
        LastClip = clip;
        float end = Runtime.Current.Clock.UnscaledTime + clip.Length;
        if (end > _soundingUntil) _soundingUntil = end;
        Output?.PlayOneShot(clip, Volume);
    }

    public void Stop()
    {
        _soundingUntil = float.NegativeInfinity;
        Output?.StopAll();
    }
}
