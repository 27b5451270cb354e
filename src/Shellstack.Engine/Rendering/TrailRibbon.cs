using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>One recorded place of a <see cref="TrailRibbon"/>.</summary>
public readonly struct TrailPoint
{
    public TrailPoint(Vector3 position, float age, float distance)
    {
        Position = position;
        Age = age;
        Distance = distance;
    }

    /// <summary>World position where the point was laid.</summary>
    public Vector3 Position { get; }
    /// <summary>Seconds since the point was laid; the point goes at <see cref="TrailRibbon.Time"/>.</summary>
    public float Age { get; }
    /// <summary>How far the ribbon had travelled when the point was laid, in world units. Patterns measured along
    /// this stay put on the ground instead of sliding with the ribbon.</summary>
    public float Distance { get; }
}

/// <summary>
/// A ribbon left behind a moving object: records its object's world position into a fixed ring
/// of points, lays a new point once the object has moved <see cref="MinVertexDistance"/>, and lets
/// each point live <see cref="Time"/> seconds of scaled time. Hosts draw it from the live head
/// (<see cref="HeadPosition"/>) through the points, newest first, widening from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> and shading from <see cref="StartColor"/> to
/// <see cref="EndColor"/> as the points age; <see cref="Pattern"/> names the look.
/// Nothing is allocated while it runs.
/// </summary>
public sealed class TrailRibbon : Component
{
    public const int DefaultCapacity = 96;

    private Vector3[] _positions = new Vector3[DefaultCapacity];
    private double[] _births = new double[DefaultCapacity];
    private float[] _distances = new float[DefaultCapacity];
    // Ring: _head is the slot of the newest point, the others follow it backwards.
    private int _head = -1;
    private int _count;
    private double _clock;
    private float _odometer;
    private Vector3 _lastRecorded;
    private float _time = 0.8f;
    private float _minVertexDistance = 0.2f;

    /// <summary>Seconds a point lives.</summary>
    public float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Width across the road at the newest end.</summary>
    public float StartWidth { get; set; } = 1f;
    /// <summary>Width at the oldest end (a point about to go).</summary>
    public float EndWidth { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>The look hosts paint along the ribbon.</summary>
    public RibbonPattern Pattern { get; set; }
    /// <summary>While false no points are laid; those already laid still age and go.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>How many points the ring holds; when it is full the oldest point makes way. Setting it clears the ribbon.</summary>
    public int Capacity
    {
        get => _positions.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == _positions.Length) { Clear(); return; }
            _positions = new Vector3[n];
            _births = new double[n];
            _distances = new float[n];
            Clear();
        }
    }

    /// <summary>Live points, newest first through <see cref="GetPoint"/>.</summary>
    public int PointCount => _count;

    /// <summary>Where the ribbon starts now: the object's world position (it joins the newest point).</summary>
    public Vector3 HeadPosition => GameObject != null ? Transform.Position : Vector3.Zero;
    /// <summary>The travelled distance at the head, to go with <see cref="TrailPoint.Distance"/>.</summary>
    public float HeadDistance => _count == 0 ? _odometer : _odometer + Vector3.Distance(HeadPosition, _lastRecorded);

    /// <summary>The point <paramref name="index"/> places back from the newest (0 is the newest).</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the ribbon holds {_count} points");
        int slot = Slot(index);
        return new TrailPoint(_positions[slot], (float)(_clock - _births[slot]), _distances[slot]);
    }

    /// <summary>0 at birth, 1 when a point of this age goes.</summary>
    public float AgeFraction(float age) => _time <= 0f ? 1f : Mathf.Clamp01(age / _time);

    /// <summary>Width of the ribbon where its point has this age.</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * AgeFraction(age);

    /// <summary>Colour of the ribbon where its point has this age.</summary>
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, AgeFraction(age));

    /// <summary>Forgets every point (for example after the ribbon jumped to a new place).</summary>
    public void Clear()
    {
        _count = 0;
        _head = -1;
        _odometer = 0f;
    }

    protected override void OnEnabled() => Clear();

    // After movement and tweens, so the points follow where the object ended this frame.
    protected override void OnLateUpdate() => Advance(global::Shellstack.Engine.Time.DeltaTime);

    /// <summary>Ages the points by <paramref name="deltaTime"/>, drops the expired and records the current position.</summary>
    private void Advance(float deltaTime)
    {
        if (float.IsFinite(deltaTime) && deltaTime > 0f) _clock += deltaTime;
        DropExpired();
        if (Emitting) Record(Transform.Position);
    }

    private void DropExpired()
    {
        while (_count > 0)
        {
            int oldest = Slot(_count - 1);
            if (_clock - _births[oldest] < _time) break;
            _count--;
        }
        if (_count == 0) _head = -1;
    }

    private void Record(Vector3 position)
    {
        if (_time <= 0f) return;
        if (_count > 0)
        {
            float moved = Vector3.Distance(position, _lastRecorded);
            if (moved < _minVertexDistance || moved == 0f) return;
            _odometer += moved;
        }
        _head = (_head + 1) % _positions.Length;
        _positions[_head] = position;
        _births[_head] = _clock;
        _distances[_head] = _odometer;
        _lastRecorded = position;
        if (_count < _positions.Length) _count++;
    }

    private int Slot(int index)
    {
        int slot = _head - index;
        return slot < 0 ? slot + _positions.Length : slot;
    }
}
