using Raylib_cs;
using Shellstack.Engine.Audio;

namespace Shellstack.Desktop;

/// <summary>
/// Plays clips made in code (mono float samples, 44100 Hz by default) through the audio device.
/// Clips load once as sounds and play by id; a few aliases per sound let quick repeats overlap.
/// Without a device every call does nothing (and that was said once on stderr).
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    public const int DefaultSampleRate = 44100;
    private const int Voices = 4;

    private sealed class Entry
    {
        public Sound Sound;
        public readonly Sound[] Aliases = new Sound[Voices - 1];
        public int AliasCount;
        public int Next;
    }

    private readonly Dictionary<string, Entry> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, string> _clipIds = new(ReferenceEqualityComparer.Instance);
    private bool _deviceOpened;

    private DesktopAudio() { }

    /// <summary>
    /// Opens the audio device (only when there is a window; any thread, and the window need not
    /// be open yet: asking the sound system can take a while). <see cref="SayIfSilent"/> then says
    /// on stderr if there is none.
    /// </summary>
    public static DesktopAudio Open()
    {
        var audio = new DesktopAudio();
        Raylib.InitAudioDevice();
        audio._deviceOpened = true;
        return audio;
    }

    public void SayIfSilent()
    {
        if (_deviceOpened && !Raylib.IsAudioDeviceReady()) Console.Error.WriteLine("warning: no audio device; the game plays silently");
    }

    /// <summary>An output that never plays (headless runs).</summary>
    public static DesktopAudio Silent() => new();

    public bool IsReady => _deviceOpened && Raylib.IsAudioDeviceReady();

    public bool Contains(string id) => _byId.ContainsKey(id);

    /// <summary>Loads (or replaces) the sound for <paramref name="id"/> from samples in -1..1.</summary>
    public void Load(string id, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        if (!IsReady || samples.Length == 0 || sampleRate <= 0) return;
        Unload(id);
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; one channel
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples.
            var entry = new Entry { Sound = Raylib.LoadSoundFromWave(wave) };
            if (!Raylib.IsSoundValid(entry.Sound)) return;
            for (int i = 0; i < entry.Aliases.Length; i++) entry.Aliases[entry.AliasCount++] = Raylib.LoadSoundAlias(entry.Sound);
            _byId[id] = entry;
        }
    }

    public void Play(string id, float volume = 1f, float pitch = 1f)
    {
        if (!IsReady || !_byId.TryGetValue(id, out var entry)) return;
        // Round-robin over the sound and its aliases, so a repeat does not cut the last one off.
        int voice = entry.Next;
        entry.Next = (entry.Next + 1) % (entry.AliasCount + 1);
        var sound = voice == 0 ? entry.Sound : entry.Aliases[voice - 1];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    /// <summary>The engine's audio sources play through here: each clip loads on first use.</summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        if (!_clipIds.TryGetValue(clip, out var id))
        {
            id = "clip:" + clip.Name + ":" + _clipIds.Count;
            _clipIds.Add(clip, id);
            Load(id, clip.Samples, clip.SampleRate);
        }
        Play(id, volume);
    }

    public void StopAll()
    {
        if (!IsReady) return;
        foreach (var entry in _byId.Values)
        {
            Raylib.StopSound(entry.Sound);
            for (int i = 0; i < entry.AliasCount; i++) Raylib.StopSound(entry.Aliases[i]);
        }
    }

    public void Unload(string id)
    {
        if (!_byId.Remove(id, out var entry)) return;
        for (int i = 0; i < entry.AliasCount; i++) Raylib.UnloadSoundAlias(entry.Aliases[i]);
        Raylib.UnloadSound(entry.Sound);
    }

    public void Dispose()
    {
        if (IsReady)
        {
            foreach (var entry in _byId.Values)
            {
                for (int i = 0; i < entry.AliasCount; i++) Raylib.UnloadSoundAlias(entry.Aliases[i]);
                Raylib.UnloadSound(entry.Sound);
            }
        }
        _byId.Clear();
        _clipIds.Clear();
        if (_deviceOpened && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _deviceOpened = false;
    }
}
