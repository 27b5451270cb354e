using System.Numerics;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// A Catmull-Rom curve through a start and its waypoints, sampled <c>resolution</c> times per
/// segment so that <see cref="Evaluate"/> moves along it at constant speed. In
/// <see cref="PathMode.TopDown2D"/> every point keeps the start's z, so the path stays in the plane.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    public CatmullRomPath(Vector3 start, IReadOnlyList<Vector3> waypoints, int resolution = 10, PathMode mode = PathMode.Full3D)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        resolution = Math.Max(1, resolution);
        var points = new Vector3[waypoints.Count + 1];
        points[0] = start;
        for (int i = 0; i < waypoints.Count; i++)
            points[i + 1] = mode == PathMode.TopDown2D ? new Vector3(waypoints[i].X, waypoints[i].Y, start.Z) : waypoints[i];
        Points = points;
        int segments = points.Length - 1;
        _samples = new Vector3[segments * resolution + 1];
        _lengths = new float[_samples.Length];
        _samples[0] = start;
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            // The ends repeat themselves as their outer control points.
            var p0 = points[Math.Max(0, s - 1)];
            var p1 = points[s];
            var p2 = points[s + 1];
            var p3 = points[Math.Min(points.Length - 1, s + 2)];
            for (int r = 1; r <= resolution; r++, k++)
            {
                _samples[k] = Point(p0, p1, p2, p3, r / (float)resolution);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
            }
        }
        Length = _lengths[^1];
    }

    /// <summary>The start followed by the waypoints, as the curve passes through them.</summary>
    public IReadOnlyList<Vector3> Points { get; }
    public float Length { get; }

    /// <summary>The point a <paramref name="fraction"/> (0 to 1) of the way along, by distance.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_samples.Length == 1 || Length <= 0f) return _samples[0];
        float d = Math.Clamp(fraction, 0f, 1f) * Length;
        int lo = 0, hi = _lengths.Length - 1;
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
