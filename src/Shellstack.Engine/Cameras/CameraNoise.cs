using System.Numerics;

namespace Shellstack.Engine.Cameras;

/// <summary>
/// The noise stage of a virtual camera: a smooth tremble of position and rotation, scaled by
/// <see cref="AmplitudeGain"/> (0 switches it off). The wobble is value noise over a table of
/// values drawn once from the engine's seeded random source, so a run repeats exactly. Several
/// cameras may share one stage, so one gain shakes whichever of them is shown.
/// </summary>
public sealed class CameraNoise
{
    private const int TableSize = 64;
    private const int Channels = 6;
    private readonly float[] _table = new float[TableSize * Channels];

    /// <summary>Draws the wobble table from the current runtime's random source (a fixed seed without one).</summary>
    public CameraNoise() : this(Runtime.CurrentOrNull?.Random) { }

    public CameraNoise(GameRandom? random)
    {
        // One draw from the shared source seeds a private one, so building cameras barely moves
        // the game's random sequence.
        ulong seed = random == null ? 0x5EEDUL : (ulong)random.Range(1, int.MaxValue);
        var own = new GameRandom(seed);
        for (int i = 0; i < _table.Length; i++) _table[i] = own.Range(-1f, 1f);
    }

    /// <summary>Multiplies both amplitudes; 0 leaves the camera still.</summary>
    public float AmplitudeGain { get; set; }

    /// <summary>Kept from the view (reduced motion): the gain still runs its course, nothing trembles.</summary>
    public bool Suppressed { get; set; }

    /// <summary>Wobbles per second (how many fresh noise values are passed through each second).</summary>
    public float Frequency { get; set; } = 12f;

    /// <summary>Largest offset along each axis at a gain of 1, in world units.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.05f, 0.05f, 0.03f);

    /// <summary>Largest turn about each axis at a gain of 1, in degrees.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.3f, 0.3f, 0.4f);

    /// <summary>The offsets at a time, already scaled by the gain.</summary>
    public void Sample(float time, out Vector3 positionOffset, out Vector3 rotationOffsetDegrees)
    {
        float g = AmplitudeGain;
        if (g == 0f)
        {
            positionOffset = Vector3.Zero;
            rotationOffsetDegrees = Vector3.Zero;
            return;
        }
        float t = time * Frequency;
        positionOffset = new Vector3(Channel(0, t), Channel(1, t), Channel(2, t)) * PositionAmplitude * g;
        rotationOffsetDegrees = new Vector3(Channel(3, t), Channel(4, t), Channel(5, t)) * RotationAmplitude * g;
    }

    internal void Apply(float time, ref Vector3 position, ref Quaternion rotation)
    {
        if (AmplitudeGain == 0f || Suppressed) return;
        Sample(time, out var p, out var r);
        position += Vector3.Transform(p, rotation);
        rotation = Quaternion.Normalize(rotation * Mathf.Euler(r));
    }

    private float Channel(int channel, float t)
    {
        // Each channel starts at its own place in the table, so the axes do not move together.
        t += channel * 9.37f;
        float floor = MathF.Floor(t);
        float f = t - floor;
        int i = (int)((long)floor & (TableSize - 1));
        int j = (i + 1) & (TableSize - 1);
        int b = channel * TableSize;
        float a = _table[b + i];
        float c = _table[b + j];
        float s = f * f * (3f - 2f * f);
        return a + (c - a) * s;
    }
}
