/*
 * Plays a curve on a Transform from a private copy of the waypoints. The mover, waypoints and
 * options must be set before Begin, which builds the curve from the mover's current position.
 * Render then turns eased time into a position, optionally a rotation, and waypoint reports.
 * _nextWaypoint carries the reporting progress between renders and returns to 0 with each new
 * loop.
 */
using System.Numerics;

namespace Shellstack.Engine.Tweens;

/// <summary>
/// Moves a transform along a Catmull-Rom curve from where it stands when the tween starts through
/// its waypoints, at constant speed along the curve (the ease applies to time). Optionally faces
/// the point a fraction of the path ahead, and reports each waypoint as it is passed.
/// </summary>
internal sealed class PathTweenCore : TweenCore
{
    /// <summary>No facing along the path.</summary>
    internal const float NoLookAhead = -1f;

    private readonly CatmullRomPath _path = new();
    private Vector3[] _waypoints = new Vector3[8];
    private int _count;
    internal Transform Mover = null!;
    internal bool Local;
    internal bool Relative;
    internal int Resolution = 10;
    internal PathMode Mode;
    internal float LookAhead = NoLookAhead;
    internal Action<int>? OnWaypoint;
    private int _nextWaypoint;

    internal CatmullRomPath Path => _path;

    /// <summary>
    /// The array only grows, so _count, not its length, says how many waypoints are valid.
    /// </summary>
    internal void SetWaypoints(IReadOnlyList<Vector3> waypoints)
    {
        _count = waypoints.Count;
        if (_waypoints.Length < _count) _waypoints = new Vector3[_count];
        for (int i = 0; i < _count; i++) _waypoints[i] = waypoints[i];
    }

    internal override void Begin()
    {
        var start = Local ? Mover.LocalPosition : Mover.Position;
        // Relative waypoints are offsets from the start, not from each other: start x = 1 and
        // waypoint x = 2 puts the point at x = 3.
        _path.Build(start, _waypoints, _count, Relative ? start : Vector3.Zero, Resolution, Mode);
        _nextWaypoint = 0;
    }

    internal override void MakeRelative(bool relative)
    {
        if (Relative == relative) return;
        Relative = relative;
        if (Started)
        {
            // The mover may have left the start by now, so the start is read back from the curve;
            // its current position would shift the whole path.
            var start = _path.Evaluate(0f);
            _path.Build(start, _waypoints, _count, relative ? start : Vector3.Zero, Resolution, Mode);
        }
    }

    internal override void EnterNextLoop() => _nextWaypoint = 0;

    internal override void Render(int loop, double t01, bool fire)
    {
        if (TargetGone) return;
        // Flipping time before the ease makes the way back retrace the way out, whatever the
        // curve.
        bool back = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (back) t01 = 1 - t01;
        float f = Easing.Evaluate(Ease, (float)t01);
        var position = _path.Evaluate(f);
        if (Local) Mover.LocalPosition = position;
        else Mover.Position = position;
        if (LookAhead >= 0f) Face(position, f, back);
        if (fire && !back) ReportWaypoints(f);
    }

    private void Face(Vector3 position, float f, bool back)
    {
        // A look-ahead of 0 would compare the position with itself and give no direction.
        float la = Math.Max(LookAhead, 1e-4f);
        Vector3 direction;
        // Near the end no point lies far enough ahead, so the direction comes from behind: f =
        // 0.95 with la = 0.1 looks from 0.85 to 0.95.
        if (back) direction = _path.Evaluate(f - la) - position;
        else if (f + la <= 1f) direction = _path.Evaluate(f + la) - position;
        else direction = position - _path.Evaluate(f - la);
        if (Mode == PathMode.TopDown2D) direction.Z = 0f;
        // At the end of a backward loop both points are the start; the mover then keeps its last
        // rotation.
        if (direction.LengthSquared() < 1e-12f) return;
        Quaternion rotation = Mode == PathMode.TopDown2D
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X))
            : Transform.LookRotation(direction, Vector3.UnitY);
        if (Local) Mover.LocalRotation = rotation;
        else Mover.Rotation = rotation;
    }

    private void ReportWaypoints(float f)
    {
        if (OnWaypoint == null) return;
        float travelled = f * _path.Length;
        // One render can pass several points, hence the loop; the index never steps back within a
        // loop, so an ease that swings back reports no point twice. The tolerance absorbs rounding
        // at the last point.
        while (_nextWaypoint < _path.PointCount && travelled >= _path.LengthAtPoint(_nextWaypoint) - 1e-4f)
        {
            OnWaypoint(_nextWaypoint++);
            // The callback may have ended this tween.
            if (!Alive) return;
        }
    }

    internal override void Reset()
    {
        base.Reset();
        Mover = null!;
        _count = 0;
        Local = false;
        Relative = false;
        Resolution = 10;
        Mode = PathMode.Full3D;
        LookAhead = NoLookAhead;
        OnWaypoint = null;
        _nextWaypoint = 0;
    }
}
