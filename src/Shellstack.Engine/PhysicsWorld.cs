using System.Numerics;
using System.Runtime.InteropServices;

namespace Shellstack.Engine;

/// <summary>
/// Moves free bodies and reports trigger overlaps. Volumes are swept in order of their near z
/// edge, so the cost grows with the number of volumes, not with its square. A pair counts only
/// when at least one side has a rigid body; enter and exit fire once per overlap.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    private readonly List<Collider> _colliders = new(512);
    private readonly List<Rigidbody> _bodies = new(64);
    private HashSet<long> _current = new(256);
    private HashSet<long> _previous = new(256);
    // The key comparer is taken now: looked up at the first exit, it would be made mid-run.
    private readonly Dictionary<long, (Collider A, Collider B)> _pairs = new(256, EqualityComparer<long>.Default);
    private readonly List<long> _exits = new(32);
    private readonly List<(Collider A, Collider B)> _enters = new(32);
    // Per volume, by place in the list: its transform, the version its bounds were read at (-1: read
    // them again), its bounds, near edge and body. Most volumes never move, so most are not read at all.
    private Transform?[] _transforms = new Transform?[512];
    private int[] _readVersion = new int[512];
    private Vector3[] _min = new Vector3[512];
    private Vector3[] _max = new Vector3[512];
    private float[] _keys = new float[512];
    private Rigidbody?[] _rb = new Rigidbody?[512];
    // The sweep order and, by place in it, each volume's near and far edge, which of its neighbours
    // were level and where each volume stands in it. The sort only compares, so while the list is the
    // same and every neighbour keeps its relation a sort afresh would come out the same.
    private int[] _order = new int[512];
    private int[] _place = new int[512];
    private float[] _minZ = new float[512];
    private float[] _maxZ = new float[512];
    private bool[] _lastLevel = new bool[512];
    private int[] _withBody = new int[512];
    // The places in the kept order whose near edge moved this frame: only their neighbours can have
    // changed their relation, so only those are looked at (all of them once too many moved).
    private readonly int[] _movedPlaces = new int[64];
    private int _movedCount;
    // Whether every neighbour held at the last sort: a kept order only ever holds everywhere.
    private bool _allNeighboursHold;
    private int _withBodyCount;
    private bool _orderValid;
    private int _listVersion;
    private int _readListVersion = -1;
    private int _sweptCount;
    private int _bodiesHierarchyVersion = -1;
    private int _bodiesListVersion = -1;

    public int Order => -100;

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c)
    {
        if (c.ListIndex >= 0) return;
        c.ListIndex = _colliders.Count;
        c.World = this;
        _colliders.Add(c);
        _listVersion++;
    }

    internal void Remove(Collider c)
    {
        int i = c.ListIndex;
        if (i < 0) return;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].ListIndex = i;
        _colliders.RemoveAt(last);
        c.ListIndex = -1;
        c.World = null;
        _listVersion++;
    }

    /// <summary>The volume at <paramref name="index"/> changed its box without its transform moving: its bounds are read again.</summary>
    internal void BoxChanged(int index)
    {
        if ((uint)index < (uint)_readVersion.Length) _readVersion[index] = -1;
    }

    internal void AddBody(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void RemoveBody(Rigidbody b) => _bodies.Remove(b);

    public void Tick(Runtime runtime)
    {
        float dt = runtime.Clock.DeltaTime;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt);
        Detect(runtime.HierarchyVersion);
    }

    private void Detect(int hierarchyVersion)
    {
        int n = _colliders.Count;
        bool listSame = _listVersion == _readListVersion && n <= _transforms.Length;
        if (_transforms.Length < n)
        {
            int cap = Math.Max(n, _transforms.Length * 2);
            _transforms = new Transform?[cap]; _readVersion = new int[cap]; _min = new Vector3[cap]; _max = new Vector3[cap];
            _keys = new float[cap]; _rb = new Rigidbody?[cap];
            _order = new int[cap]; _place = new int[cap]; _minZ = new float[cap]; _maxZ = new float[cap];
            _lastLevel = new bool[cap]; _withBody = new int[cap];
        }
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        // Each volume's body follows the hierarchy only: while neither it nor the list changed, last frame's stand.
        bool bodiesStand = listSame && hierarchyVersion == _bodiesHierarchyVersion && _listVersion == _bodiesListVersion;
        if (!bodiesStand)
            for (int i = 0; i < colliders.Length; i++) _rb[i] = colliders[i].AttachedRigidbody;
        _bodiesHierarchyVersion = hierarchyVersion;
        _bodiesListVersion = _listVersion;

        bool keep = listSame && _orderValid;
        if (!listSame)
        {
            for (int i = 0; i < colliders.Length; i++) { _transforms[i] = colliders[i].Transform; _readVersion[i] = -1; }
            _readListVersion = _listVersion;
        }
        // Only the volumes whose transform or box changed are read.
        var transforms = _transforms.AsSpan(0, n);
        var versions = _readVersion.AsSpan(0, n);
        bool edgesMoved = false;
        _movedCount = 0;
        for (int i = 0; i < transforms.Length; i++)
        {
            if (transforms[i]!.Version == versions[i]) continue;
            colliders[i].GetWorldBounds(out var min, out var max);
            // Read after the bounds: reading them refreshes the transform, which never moves its version.
            versions[i] = transforms[i]!.Version;
            _min[i] = min;
            _max[i] = max;
            if (!keep) { _keys[i] = min.Z; continue; }
            int k = _place[i];
            _maxZ[k] = max.Z;
            if (BitConverter.SingleToInt32Bits(min.Z) == BitConverter.SingleToInt32Bits(_keys[i])) continue;
            _keys[i] = min.Z;
            _minZ[k] = min.Z;
            edgesMoved = true;
            if (_movedCount < _movedPlaces.Length) _movedPlaces[_movedCount] = k;
            _movedCount++;
        }
        if (keep && edgesMoved) keep = _allNeighboursHold && _movedCount <= _movedPlaces.Length ? MovedNeighboursHold(n) : SameOrderHolds(n);
        if (!keep) SortAfresh(n);
        else if (!bodiesStand) ListBodies(n);
        _sweptCount = n;

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _enters.Clear();
        int bodies = _withBodyCount;
        int nextBody = 0;
        for (int oi = 0; oi < n; oi++)
        {
            int a = _order[oi];
            float maxZ = _maxZ[oi];
            while (nextBody < bodies && _withBody[nextBody] <= oi) nextBody++;
            if (_rb[a] != null)
            {
                for (int oj = oi + 1; oj < n && _minZ[oj] <= maxZ; oj++) Pair(a, _order[oj]);
            }
            else
            {
                // The same pairs in the same order as the full sweep, less those it would skip.
                for (int q = nextBody; q < bodies; q++)
                {
                    int oj = _withBody[q];
                    if (_minZ[oj] > maxZ) break;
                    Pair(a, _order[oj]);
                }
            }
        }
        _exits.Clear();
        foreach (var key in _previous)
            if (!_current.Contains(key)) _exits.Add(key);
        for (int i = 0; i < _exits.Count; i++)
        {
            if (!_pairs.Remove(_exits[i], out var p)) continue;
            // A volume that was switched off or destroyed leaves silently.
            if (p.A.ListIndex < 0 || p.B.ListIndex < 0) continue;
            Notify(p.A, p.B, enter: false);
        }
        for (int i = 0; i < _enters.Count; i++)
        {
            var (ca, cb) = _enters[i];
            if (ca.ListIndex < 0 || cb.ListIndex < 0) continue;
            Notify(ca, cb, enter: true);
        }
    }

    /// <summary>What <see cref="SameOrderHolds"/> says, looking only beside the places that moved:
    /// every other neighbour kept both its edges, and so its relation, since all last held.</summary>
    private bool MovedNeighboursHold(int n)
    {
        var minZ = _minZ.AsSpan(0, n);
        var level = _lastLevel.AsSpan(0, n);
        for (int m = 0; m < _movedCount; m++)
        {
            int k = _movedPlaces[m];
            if (k > 0 && !Holds(minZ[k - 1], minZ[k], level[k - 1])) return false;
            if (k + 1 < n && !Holds(minZ[k], minZ[k + 1], level[k])) return false;
        }
        return true;
    }

    private static bool Holds(float a, float b, bool level) => level ? a == b : a < b;

    /// <summary>Whether every neighbour in the kept order is still below, or still level with, the next.</summary>
    private bool SameOrderHolds(int n)
    {
        var minZ = _minZ.AsSpan(0, n);
        var level = _lastLevel.AsSpan(0, n);
        for (int k = 0; k + 1 < minZ.Length; k++)
        {
            float a = minZ[k], b = minZ[k + 1];
            if (level[k] ? !(a == b) : !(a < b)) return false;
        }
        return true;
    }

    /// <summary>Sorts the volumes by near edge from their order in the list, as the first sweep did.</summary>
    private void SortAfresh(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _minZ[i] = _keys[i];
            _order[i] = i;
        }
        Array.Sort(_minZ, _order, 0, n);
        for (int k = 0; k < n; k++)
        {
            int i = _order[k];
            _place[i] = k;
            _maxZ[k] = _max[i].Z;
        }
        _allNeighboursHold = true;
        for (int k = 0; k + 1 < n; k++)
        {
            float a = _minZ[k], b = _minZ[k + 1];
            _lastLevel[k] = a == b;
            // Edges that are not numbers are neither below nor level: such an order never holds.
            if (!(a == b) && !(a < b)) _allNeighboursHold = false;
        }
        _orderValid = true;
        ListBodies(n);
    }

    /// <summary>Sorted places of the volumes with a body: a volume without one pairs only with those.</summary>
    private void ListBodies(int n)
    {
        int bodies = 0;
        for (int k = 0; k < n; k++)
            if (_rb[_order[k]] != null) _withBody[bodies++] = k;
        _withBodyCount = bodies;
    }

    /// <summary>Whether the last sweep went in the order a sort afresh of its near edges gives (for tests of the keeping).</summary>
    internal bool LastSweepOrderIsFresh()
    {
        int n = _sweptCount;
        var keys = new float[n];
        var order = new int[n];
        for (int i = 0; i < n; i++) { keys[i] = _keys[i]; order[i] = i; }
        Array.Sort(keys, order, 0, n);
        for (int k = 0; k < n; k++)
            if (order[k] != _order[k] || BitConverter.SingleToInt32Bits(keys[k]) != BitConverter.SingleToInt32Bits(_minZ[k])
                || BitConverter.SingleToInt32Bits(_max[order[k]].Z) != BitConverter.SingleToInt32Bits(_maxZ[k])) return false;
        return true;
    }

    private void Pair(int a, int b)
    {
        var ra = _rb[a];
        var rb = _rb[b];
        if (ra == null && rb == null) return;
        if (ra == rb) return;
        if (_max[a].X < _min[b].X || _min[a].X > _max[b].X || _max[a].Y < _min[b].Y || _min[a].Y > _max[b].Y) return;
        var ca = _colliders[a];
        var cb = _colliders[b];
        long key = ca.Id < cb.Id ? ((long)ca.Id << 32) | (uint)cb.Id : ((long)cb.Id << 32) | (uint)ca.Id;
        _current.Add(key);
        if (!_previous.Contains(key))
        {
            _pairs[key] = (ca, cb);
            _enters.Add((ca, cb));
        }
    }

    private static void Notify(Collider a, Collider b, bool enter)
    {
        Send(a, b, enter);
        Send(b, a, enter);
    }

    private static void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        Deliver(go, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != go) Deliver(body.GameObject, other, enter);
    }

    private static void Deliver(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.CallTriggerEnter(other); else c.CallTriggerExit(other);
        }
    }

    public void OnSceneUnloaded(Scene scene)
    {
        _current.Clear();
        _previous.Clear();
        _pairs.Clear();
    }
}
