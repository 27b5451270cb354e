namespace Shellstack.Engine.Audio;

/// <summary>A sound made in code: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Where the host plays clips; a machine without an audio device plays nothing.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume);
    void StopAll();
}
