using System.Numerics;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// A Catmull-Rom curve through a start and its waypoints, sampled <c>resolution</c> times per
/// segment so that <see cref="Evaluate"/> moves along it at constant speed. In
/// <see cref="PathMode.TopDown2D"/> every point keeps the start's z, so the path stays in the plane.
/// A path can be rebuilt in place, so a pooled path tween allocates nothing once its buffers fit.
/// </summary>
public sealed class CatmullRomPath
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _pointCount;
    private Vector3[] _samples = new Vector3[1];
    private float[] _lengths = new float[1];
    private int _sampleCount = 1;
    private int _resolution = 1;

    public CatmullRomPath(Vector3 start, IReadOnlyList<Vector3> waypoints, int resolution = 10, PathMode mode = PathMode.Full3D)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        Build(start, waypoints, waypoints.Count, Vector3.Zero, resolution, mode);
    }

    /// <summary>A pooled path, with room from the start for seven waypoints at the usual resolution,
    /// so that its first use mid-run (a jump, a ramp, a slope) makes no garbage.</summary>
    internal CatmullRomPath()
    {
        const int points = 8, samples = (points - 1) * 10 + 1;
        _points = new Vector3[points];
        _samples = new Vector3[samples];
        _lengths = new float[samples];
    }

    /// <summary>The start followed by the waypoints, as the curve passes through them.</summary>
    public IReadOnlyList<Vector3> Points => new ArraySegment<Vector3>(_points, 0, _pointCount);
    public int PointCount => _pointCount;
    public float Length { get; private set; }

    /// <summary>Distance along the curve at which it passes point <paramref name="index"/> (0 is the start).</summary>
    public float LengthAtPoint(int index) => _lengths[Math.Clamp(index, 0, _pointCount - 1) * _resolution];

    /// <summary>Lays the curve from <paramref name="start"/> through the first <paramref name="count"/> waypoints, each moved by <paramref name="offset"/>.</summary>
    internal void Build(Vector3 start, IReadOnlyList<Vector3> waypoints, int count, Vector3 offset, int resolution, PathMode mode)
    {
        resolution = Math.Max(1, resolution);
        _resolution = resolution;
        _pointCount = count + 1;
        if (_points.Length < _pointCount) _points = new Vector3[_pointCount];
        _points[0] = start;
        for (int i = 0; i < count; i++)
        {
            var p = waypoints[i] + offset;
            _points[i + 1] = mode == PathMode.TopDown2D ? new Vector3(p.X, p.Y, start.Z) : p;
        }
        int segments = _pointCount - 1;
        _sampleCount = segments * resolution + 1;
        if (_samples.Length < _sampleCount)
        {
            _samples = new Vector3[_sampleCount];
            _lengths = new float[_sampleCount];
        }
        _samples[0] = start;
        _lengths[0] = 0f;
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            // The ends repeat themselves as their outer control points.
            var p0 = _points[Math.Max(0, s - 1)];
            var p1 = _points[s];
            var p2 = _points[s + 1];
            var p3 = _points[Math.Min(_pointCount - 1, s + 2)];
            for (int r = 1; r <= resolution; r++, k++)
            {
                _samples[k] = Point(p0, p1, p2, p3, r / (float)resolution);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
            }
        }
        Length = _lengths[_sampleCount - 1];
    }

    /// <summary>The point a <paramref name="fraction"/> (0 to 1) of the way along, by distance.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_sampleCount == 1 || Length <= 0f) return _samples[_sampleCount - 1];
        float d = Math.Clamp(fraction, 0f, 1f) * Length;
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float t = span > 0f ? (d - _lengths[lo]) / span : 0f;
        return Vector3.Lerp(_samples[lo], _samples[hi], t);
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
