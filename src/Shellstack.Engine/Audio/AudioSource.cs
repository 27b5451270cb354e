namespace Shellstack.Engine.Audio;

/// <summary>Plays one-shot clips through the host's output; counts what it played for tests and overlays.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Set by the host that owns an audio device; null plays nothing.</summary>
    public static IAudioOutput? Output { get; set; }

    public float Volume { get; set; } = 1f;
    public int PlayedCount { get; private set; }
    public AudioClip? LastClip { get; private set; }
    public bool IsPlaying => false;

    public void PlayOneShot(AudioClip clip)
    {
        PlayedCount++;
        LastClip = clip;
        Output?.PlayOneShot(clip, Volume);
    }

    public void Stop() => Output?.StopAll();
}
