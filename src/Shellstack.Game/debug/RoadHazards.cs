using Shellstack.Engine;
using Shellstack.Game.Obstacles;

namespace Shellstack.Game.Debug;

/// <summary>
/// What the bot sees of the obstacles ahead: each one as a box on the road (x and z extents) with
/// the shells it would cost. Moving obstacles are placed where they will be when the player gets
/// there. The boxes are refreshed every frame into a reused array.
/// </summary>
internal sealed class RoadHazards
{
    public readonly record struct Hazard(float MinX, float MaxX, float MinZ, float MaxZ, float Cost);

    private readonly List<WallObstacle> _walls = new();
    private readonly List<MovingObstacleEntity> _railWalls = new();
    private readonly List<DropBallArea> _ballDrops = new();
    private readonly List<BarrelObstacleEntity> _barrels = new();
    private readonly List<MovingDelineatorObstacleEntity> _posts = new();
    private readonly List<SplitWallController> _splits = new();
    private readonly List<SawObstacleEntity> _saws = new();
    private readonly List<GlueObstacleEntity> _glues = new();
    private readonly List<SpaceObstacleEntity> _gaps = new();
    private readonly List<Stack.EnemyEntity> _enemies = new();
    // Each rail wall's x when last seen, by its place in the list (each wall is listed once).
    private float[] _lastRailX = new float[8];
    private bool[] _railSeen = new bool[8];
    // The volume each saw blade, glue patch and gap was last found with: looked up again only once it
    // is gone, as a volume that stays keeps its place ahead of any added later.
    private readonly List<Collider?> _sawVolumes = new();
    private readonly List<Component?> _sawBlades = new();
    private readonly List<Collider?> _glueVolumes = new();
    private readonly List<Collider?> _gapVolumes = new();
    private Hazard[] _hazards = new Hazard[64];

    public int Count { get; private set; }
    public ReadOnlySpan<Hazard> Items => new(_hazards, 0, Count);

    public void Bind(Runtime rt)
    {
        _walls.Clear(); _railWalls.Clear(); _ballDrops.Clear(); _barrels.Clear();
        _posts.Clear(); _splits.Clear(); _saws.Clear(); _glues.Clear(); _gaps.Clear();
        foreach (var w in rt.FindObjectsOfType<WallObstacle>(includeInactive: true))
            if (w.Transform.Parent?.GameObject.GetComponent<MovingObstacleEntity>() == null) _walls.Add(w);
        _railWalls.AddRange(rt.FindObjectsOfType<MovingObstacleEntity>(includeInactive: true));
        if (_lastRailX.Length < _railWalls.Count)
        {
            _lastRailX = new float[_railWalls.Count];
            _railSeen = new bool[_railWalls.Count];
        }
        Array.Clear(_railSeen);
        _ballDrops.AddRange(rt.FindObjectsOfType<DropBallArea>(includeInactive: true));
        _barrels.AddRange(rt.FindObjectsOfType<BarrelObstacleEntity>(includeInactive: true));
        _posts.AddRange(rt.FindObjectsOfType<MovingDelineatorObstacleEntity>(includeInactive: true));
        _splits.AddRange(rt.FindObjectsOfType<SplitWallController>(includeInactive: true));
        _saws.AddRange(rt.FindObjectsOfType<SawObstacleEntity>(includeInactive: true));
        _glues.AddRange(rt.FindObjectsOfType<GlueObstacleEntity>(includeInactive: true));
        _gaps.AddRange(rt.FindObjectsOfType<SpaceObstacleEntity>(includeInactive: true));
        _sawVolumes.Clear(); _sawBlades.Clear(); _glueVolumes.Clear(); _gapVolumes.Clear();
        for (int i = 0; i < _saws.Count; i++) { _sawVolumes.Add(null); _sawBlades.Add(null); }
        for (int i = 0; i < _glues.Count; i++) _glueVolumes.Add(null);
        for (int i = 0; i < _gaps.Count; i++) _gapVolumes.Add(null);
        _enemies.Clear();
        _enemies.AddRange(rt.FindObjectsOfType<Stack.EnemyEntity>(includeInactive: true));
    }

    /// <summary>Collects the hazards between <paramref name="z"/> and <paramref name="z"/> + <paramref name="horizon"/>.</summary>
    public void Refresh(float z, float horizon, float forwardSpeed, float stackDepth)
    {
        Count = 0;
        float far = z + horizon;
        for (int i = 0; i < _walls.Count; i++)
        {
            var w = _walls[i];
            if (w.IsBroken || !w.IsAlive) continue;
            AddBounds(w.boxCollider, z, far, 1f);
        }
        for (int i = 0; i < _railWalls.Count; i++) AddRailWall(i, z, far, forwardSpeed);
        for (int i = 0; i < _ballDrops.Count; i++)
        {
            var a = _ballDrops[i];
            var p = a.Transform.Position;
            // The marked spot, a little wider than the balls that land and lie on it.
            Add(p.X - 1.9f, p.X + 1.9f, p.Z - 1.9f, p.Z + 1.9f, z, far, 1f);
        }
        for (int i = 0; i < _barrels.Count; i++)
        {
            var b = _barrels[i];
            if (b.barrelEntity.IsExploded) continue;
            b.barrelEntity.boxCollider.GetWorldBounds(out var min, out var max);
            // It rolls at the player: dangerous in its lane all the way down.
            Add(min.X, max.X, MathF.Min(min.Z, z), max.Z, z, far, b.damage);
        }
        for (int i = 0; i < _posts.Count; i++)
        {
            var p = _posts[i];
            if (p.delineatorObstacle.IsExploded) continue;
            AddBounds(p.delineatorObstacle.boxCollider, z, far, p.damage);
        }
        for (int i = 0; i < _splits.Count; i++)
        {
            var lanes = _splits[i].splitWallEntities;
            for (int l = 1; l < lanes.Count; l++)
            {
                lanes[l - 1].boxCollider.GetWorldBounds(out var a0, out var a1);
                lanes[l].boxCollider.GetWorldBounds(out var b0, out var b1);
                // The divider between two lanes: never aim at it.
                Add(a1.X - 0.1f, b0.X + 0.1f, a0.Z - 0.5f, a1.Z, z, far, 40f);
            }
        }
        for (int i = 0; i < _saws.Count; i++)
        {
            var s = _saws[i];
            var blade = s.sawBladeEntity;
            var volume = _sawVolumes[i];
            if (volume == null || !volume.IsAlive || _sawBlades[i] != blade)
            {
                volume = blade.GetComponent<Collider>()!;
                _sawVolumes[i] = volume;
                _sawBlades[i] = blade;
            }
            volume.GetWorldBounds(out var min, out var max);
            Add(min.X, max.X, min.Z, max.Z, z, far, 1f + TimedCost(max.Z - min.Z, stackDepth, forwardSpeed, s.interval));
        }
        for (int i = 0; i < _glues.Count; i++)
            AddTimed(Volume(_glueVolumes, i, _glues[i]), z, far, stackDepth, forwardSpeed, _glues[i].stickingInterval);
        for (int i = 0; i < _gaps.Count; i++)
            AddTimed(Volume(_gapVolumes, i, _gaps[i]), z, far, stackDepth, forwardSpeed, _gaps[i].stickingInterval);
        for (int i = 0; i < _enemies.Count; i++)
        {
            // An enemy the player would lose to costs its damage, with room for its run ahead.
            var e = _enemies[i];
            if (!e.IsActive || !e.CanWin) continue;
            e.boxCollider.GetWorldBounds(out var min, out var max);
            Add(min.X - 0.3f, max.X + 0.3f, min.Z, max.Z + (e.IsMoving ? 0f : e.distance), z, far, e.damage);
        }
    }

    private static Collider Volume(List<Collider?> kept, int i, Component owner)
    {
        var volume = kept[i];
        if (volume != null && volume.IsAlive) return volume;
        volume = owner.GetComponent<Collider>()!;
        kept[i] = volume;
        return volume;
    }

    private static float TimedCost(float length, float stackDepth, float speed, float interval) =>
        MathF.Floor((length + stackDepth) / MathF.Max(speed, 1f) / MathF.Max(interval, 0.05f));

    private void AddTimed(Collider c, float z, float far, float stackDepth, float speed, float interval)
    {
        c.GetWorldBounds(out var min, out var max);
        Add(min.X, max.X, min.Z, max.Z, z, far, 1f + TimedCost(max.Z - min.Z, stackDepth, speed, interval));
    }

    private void AddRailWall(int index, float z, float far, float forwardSpeed)
    {
        var m = _railWalls[index];
        if (m.IsDestroyed || !m.IsAlive) return;
        var wall = m.wallObstacle;
        wall.boxCollider.GetWorldBounds(out var min, out var max);
        if (m.interactablePosition == InteractablePositions.Up)
        {
            Add(min.X, max.X, min.Z, max.Z, z, far, 1f);
            return;
        }
        // Where the sweeping wall will be when the player reaches it.
        float half = m.movingObstacleWidthType == MovingObstacleWidthTypes.Full ? MovingObstacleEntity.FullRailWidth / 2f : MovingObstacleEntity.HalfRailWidth / 2f;
        float x = wall.Transform.LocalPosition.X;
        float dir = _railSeen[index] && x < _lastRailX[index] ? -1f : 1f;
        _lastRailX[index] = x;
        _railSeen[index] = true;
        float t = MathF.Max(0f, (min.Z - z) / MathF.Max(forwardSpeed, 1f));
        float travel = MovingObstacleEntity.SweepSpeed * t;
        float p = x + dir * travel;
        // Fold the path back into the rail, bouncing at each end.
        float span = 4f * half;
        float u = ((p + half) % span + span) % span;
        float predicted = u <= 2f * half ? u - half : 3f * half - u;
        float offset = predicted - x;
        float wallHalf = (max.X - min.X) / 2f;
        float centre = (min.X + max.X) / 2f + offset;
        // Uncertain the further off it is.
        float margin = 0.4f + 0.6f * MathF.Min(t, 1.5f);
        Add(centre - wallHalf - margin, centre + wallHalf + margin, min.Z, max.Z, z, far, 1f);
    }

    private void AddBounds(Collider c, float z, float far, float cost)
    {
        c.GetWorldBounds(out var min, out var max);
        Add(min.X, max.X, min.Z, max.Z, z, far, cost);
    }

    private void Add(float minX, float maxX, float minZ, float maxZ, float z, float far, float cost)
    {
        if (maxZ < z - 0.5f || minZ > far) return;
        if (Count == _hazards.Length) Array.Resize(ref _hazards, _hazards.Length * 2);
        _hazards[Count++] = new Hazard(minX, maxX, minZ, maxZ, cost);
    }
}
