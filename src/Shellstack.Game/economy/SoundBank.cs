/*
 * Computes the game's effect clips as float sample arrays at one shared rate. CreateAll builds the
 * set under a lock on the first call and later hands out lists over the same Sound objects. Each
 * builder turns seconds into a sample count, fills the array with a waveform shaped by Envelope
 * and volume, and wraps it in an AudioClip. The noise seeds are fixed, so equal arguments give
 * equal samples.
 */
using Shellstack.Engine.Audio;

namespace Shellstack.Game.Economy;

/// <summary>The game's effects, synthesised once at start: one short clip per sound type.</summary>
public static class SoundBank
{
    private const int Rate = 44100;
    private static List<Sound>? _cache;
    private static readonly object Gate = new();

    public static List<Sound> CreateAll()
    {
        lock (Gate)
        {
            // The field is assigned only once the whole list is built, so a builder that throws
            // leaves it null and the next call tries again.
            _cache ??= new List<Sound>
            {
                new(SoundType.Collect, Blip("collect", 660f, 990f, 0.09f, 0.45f)),
                new(SoundType.Consume, Blip("consume", 300f, 180f, 0.14f, 0.4f)),
                new(SoundType.Break, Noise("break", 0.18f, 0.5f, 900f)),
                new(SoundType.Jump, Blip("jump", 260f, 720f, 0.22f, 0.4f)),
                new(SoundType.HammerHit, Thud("hammer", 110f, 0.25f, 0.6f)),
                new(SoundType.Coin, Chime("coin", 1318.5f, 1760f, 0.16f, 0.35f)),
                new(SoundType.ShapeChange, Blip("shape", 440f, 880f, 0.3f, 0.35f, vibrato: 18f)),
            };
            // Callers get a copy, so adding or removing entries cannot alter the cached set.
            return new List<Sound>(_cache);
        }
    }

    /// <summary>
    /// Rises linearly over the first fortieth of the clip, then decays to nearly zero, so clips
    /// start and end without a click. Halfway through, the gain is 0.5 * 0.5 = 0.25.
    /// </summary>
    private static float Envelope(int i, int n)
    {
        float t = i / (float)n;
        float attack = MathF.Min(1f, t * 40f);
        return attack * (1f - t) * (1f - t);
    }

    /// <summary>A sine sweep from one pitch to another.</summary>
    public static AudioClip Blip(string name, float from, float to, float seconds, float volume, float vibrato = 0f)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double f = from + (to - from) * t + (vibrato > 0 ? MathF.Sin(i / (float)Rate * vibrato * 2 * MathF.PI) * 30f : 0f);
            // The phase is summed step by step because the pitch changes per sample; multiplying
            // the current pitch by elapsed time would distort the sweep.
            phase += 2 * Math.PI * f / Rate;
            s[i] = (float)Math.Sin(phase) * Envelope(i, n) * volume;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Two quick bell tones.</summary>
    public static AudioClip Chime(string name, float first, float second, float seconds, float volume)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float f = i < n / 3 ? first : second;
            float tone = MathF.Sin(2 * MathF.PI * f * i / Rate) + 0.3f * MathF.Sin(4 * MathF.PI * f * i / Rate);
            // The overtone can lift the tone to at most 1.3, and 1.3 * 0.75 = 0.975 keeps the peak
            // under the volume.
            s[i] = tone * Envelope(i, n) * volume * 0.75f;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A low thump with a click on top.</summary>
    public static AudioClip Thud(string name, float pitch, float seconds, float volume)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        uint noise = 22222;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // The pitch slides from 1.6 down to 0.6 times the given one: 110 Hz runs from 176 to
            // about 66.
            phase += 2 * Math.PI * pitch * (1.6 - t) / Rate;
            noise = noise * 1664525 + 1013904223;
            float click = i < Rate / 100 ? ((noise >> 9) / (float)(1 << 23) - 1f) * 0.6f : 0f;
            s[i] = ((float)Math.Sin(phase) + click) * Envelope(i, n) * volume;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Filtered noise: a crack or crunch.</summary>
    public static AudioClip Noise(string name, float seconds, float volume, float cutoff)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        uint state = 12345;
        float y = 0;
        // One-pole low-pass coefficient: a 900 Hz cutoff gives about 0.128. The cap at 1 keeps y
        // from overshooting its input at high cutoffs.
        float a = MathF.Min(1f, 2 * MathF.PI * cutoff / Rate);
        for (int i = 0; i < n; i++)
        {
            state = state * 1664525 + 1013904223;
            float white = (state >> 9) / (float)(1 << 23) - 1f;
            y += a * (white - y);
            s[i] = y * 2.2f * Envelope(i, n) * volume;
        }
        return new AudioClip(name, s, Rate);
    }
}
