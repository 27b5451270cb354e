using Shellstack.Engine.Audio;

namespace Shellstack.Game.Economy;

/// <summary>One effect: its type and its clip.</summary>
public sealed class Sound
{
    public Sound(SoundType soundType, AudioClip audioClip)
    {
        this.soundType = soundType;
        this.audioClip = audioClip;
    }

    public SoundType soundType { get; }
    public AudioClip audioClip { get; }
}
