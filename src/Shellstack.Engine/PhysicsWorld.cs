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
    private readonly HashSet<long> _current = new(256);
    private readonly HashSet<long> _previous = new(256);
    // The key comparer is taken now: looked up at the first exit, it would be made mid-run.
    private readonly Dictionary<long, (Collider A, Collider B)> _pairs = new(256, EqualityComparer<long>.Default);
    private readonly List<(Collider A, Collider B)> _enters = new(32);
    private const int FewPairs = 16;
    // This frame's and last frame's pairs in the order the sweep met them, by place in the list.
    private (long Key, int A, int B)[] _met = new (long, int, int)[256];
    private (long Key, int A, int B)[] _metBefore = new (long, int, int)[256];
    private int _metCount;
    private int _metBeforeCount;
    private int[] _news = new int[256];
    private int[] _gone = new int[256];
    // A sort afresh orders level volumes its own way, and the events follow that order. The kept
    // order is mended by insertion instead, so level volumes may stand otherwise: only when an enter,
    // or two exits, involve level volumes is the sort afresh made, for the frame they were met in.
    private bool _orderExact;
    private bool _beforeExact;
    private float[] _keysBefore = new float[512];
    private int _countBefore;
    private float[] _sortKeys = new float[512];
    private int[] _sortOrder = new int[512];
    private int[] _exactPlace = new int[512];
    // Per volume, by place in the list: its transform, the version its bounds were read at (-1: read
    // them again), its bounds, near edge and body. Most volumes never move, so most are not read at all.
    private Transform?[] _transforms = new Transform?[512];
    private int[] _readVersion = new int[512];
    private Vector3[] _min = new Vector3[512];
    private Vector3[] _max = new Vector3[512];
    private float[] _keys = new float[512];
    private Rigidbody?[] _rb = new Rigidbody?[512];
    private int[] _ids = new int[512];
    // Volumes whose near or far edge is not a number: a sort by insertion cannot order them.
    private bool[] _nanEdge = new bool[512];
    private int _nanCount;
    // The sweep order and, by place in it, each volume's near and far edge, which of its neighbours
    // were level and where each volume stands in it. The sort only compares, so while the list is the
    // same and every neighbour keeps its relation a sort afresh would come out the same.
    private int[] _order = new int[512];
    private int[] _place = new int[512];
    private float[] _minZ = new float[512];
    private float[] _maxZ = new float[512];
    private bool[] _lastLevel = new bool[512];
    private int[] _withBody = new int[512];
    private readonly int[] _movedPlaces = new int[32];
    private bool[] _bodyAt = new bool[512];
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
            _keys = new float[cap]; _rb = new Rigidbody?[cap]; _ids = new int[cap]; _nanEdge = new bool[cap];
            _order = new int[cap]; _place = new int[cap]; _minZ = new float[cap]; _maxZ = new float[cap];
            _lastLevel = new bool[cap]; _withBody = new int[cap]; _bodyAt = new bool[cap];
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
            for (int i = 0; i < colliders.Length; i++)
            {
                _transforms[i] = colliders[i].Transform;
                _ids[i] = colliders[i].Id;
                _readVersion[i] = -1;
                _nanEdge[i] = false;
            }
            _nanCount = 0;
            _readListVersion = _listVersion;
        }
        // Only the volumes whose transform or box changed are read.
        var transforms = _transforms.AsSpan(0, n);
        var versions = _readVersion.AsSpan(0, n);
        // Every relation held at the end of last frame, so only those beside a moved near edge can fail.
        int moved = 0;
        for (int i = 0; i < transforms.Length; i++)
        {
            if (transforms[i]!.Version == versions[i]) continue;
            colliders[i].GetWorldBounds(out var min, out var max);
            // Read after the bounds: reading them refreshes the transform, which never moves its version.
            versions[i] = transforms[i]!.Version;
            _min[i] = min;
            _max[i] = max;
            bool nan = float.IsNaN(min.Z) || float.IsNaN(max.Z);
            if (nan != _nanEdge[i]) { _nanEdge[i] = nan; _nanCount += nan ? 1 : -1; }
            if (!keep) { _keys[i] = min.Z; continue; }
            int k = _place[i];
            _maxZ[k] = max.Z;
            if (BitConverter.SingleToInt32Bits(min.Z) == BitConverter.SingleToInt32Bits(_keys[i])) continue;
            _keys[i] = min.Z;
            _minZ[k] = min.Z;
            if (moved < _movedPlaces.Length) _movedPlaces[moved] = k;
            moved++;
        }
        bool held = !keep || moved == 0 || (moved <= _movedPlaces.Length ? MovedHold(moved, n) : SameOrderHolds(n));
        if (!keep || (!held && _nanCount > 0)) SortAfresh(n);
        else if (!held) { if (Resort(n) || !bodiesStand) ListBodies(n); }
        else if (!bodiesStand) ListBodies(n);
        _sweptCount = n;

        _enters.Clear();
        _metCount = 0;
        int bodies = _withBodyCount;
        int nextBody = 0;
        var bodyAt = _bodyAt;
        for (int oi = 0; oi < n; oi++)
        {
            float maxZ = _maxZ[oi];
            if (bodyAt[oi])
            {
                int a = _order[oi];
                for (int oj = oi + 1; oj < n && _minZ[oj] <= maxZ; oj++) Pair(a, _order[oj]);
                continue;
            }
            // A volume without a body meets only the bodies after it: none left, none met.
            while (nextBody < bodies && _withBody[nextBody] <= oi) nextBody++;
            if (nextBody == bodies) break;
            if (_minZ[_withBody[nextBody]] > maxZ) continue;
            {
                int a = _order[oi];
                // The same pairs in the same order as the full sweep, less those it would skip.
                for (int q = nextBody; q < bodies; q++)
                {
                    int oj = _withBody[q];
                    if (_minZ[oj] > maxZ) break;
                    Pair(a, _order[oj]);
                }
            }
        }
        // A handful of pairs a frame is the rule: looked through, they cost less than sets.
        bool bySet = _metCount > FewPairs || _metBeforeCount > FewPairs;
        if (bySet)
        {
            _current.Clear();
            for (int m = 0; m < _metCount; m++) _current.Add(_met[m].Key);
            _previous.Clear();
            for (int m = 0; m < _metBeforeCount; m++) _previous.Add(_metBefore[m].Key);
        }

        // The enters' volumes are taken before any handler runs: one may switch volumes off, which reorders the list.
        if (_news.Length < _metCount) _news = new int[_met.Length];
        int news = 0;
        for (int m = 0; m < _metCount; m++)
            if (!(bySet ? _previous.Contains(_met[m].Key) : Listed(_metBefore, _metBeforeCount, _met[m].Key))) _news[news++] = m;
        if (news > 0 && !_orderExact && AnyLevel(_keys, _met, _news, news)) PutInExactOrder(_keys, n, _met, _news, news);
        for (int j = 0; j < news; j++)
        {
            var (key, a, b) = _met[_news[j]];
            var ca = colliders[a];
            var cb = colliders[b];
            _pairs[key] = (ca, cb);
            _enters.Add((ca, cb));
        }

        // Exits go in the order last frame met their pairs.
        if (_gone.Length < _metBeforeCount) _gone = new int[_metBefore.Length];
        int gone = 0;
        for (int m = 0; m < _metBeforeCount; m++)
            if (!(bySet ? _current.Contains(_metBefore[m].Key) : Listed(_met, _metCount, _metBefore[m].Key))) _gone[gone++] = m;
        if (gone > 1 && !_beforeExact && AnyLevel(_keysBefore, _metBefore, _gone, gone))
            PutInExactOrder(_keysBefore, _countBefore, _metBefore, _gone, gone);
        for (int j = 0; j < gone; j++)
        {
            if (!_pairs.Remove(_metBefore[_gone[j]].Key, out var p)) continue;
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

        (_met, _metBefore) = (_metBefore, _met);
        _metBeforeCount = _metCount;
        _beforeExact = _orderExact;
        if (!_orderExact)
        {
            if (_keysBefore.Length < n) _keysBefore = new float[_keys.Length];
            Array.Copy(_keys, _keysBefore, n);
        }
        _countBefore = n;
    }

    private static bool Listed((long Key, int A, int B)[] met, int count, long key)
    {
        for (int m = 0; m < count; m++)
            if (met[m].Key == key) return true;
        return false;
    }

    /// <summary>Whether two different volumes among the listed pairs have level near edges.</summary>
    private static bool AnyLevel(float[] keys, (long Key, int A, int B)[] met, int[] listed, int count)
    {
        for (int j = 0; j < count; j++)
        {
            var (_, a, b) = met[listed[j]];
            if (keys[a] == keys[b]) return true;
            for (int k = j + 1; k < count; k++)
            {
                var (_, c, d) = met[listed[k]];
                if ((c != a && keys[c] == keys[a]) || (c != b && keys[c] == keys[b])
                    || (d != a && keys[d] == keys[a]) || (d != b && keys[d] == keys[b])) return true;
            }
        }
        return false;
    }

    /// <summary>Turns each listed pair and puts the list in the order a sweep sorted afresh from these near edges meets them.</summary>
    private void PutInExactOrder(float[] keys, int n, (long Key, int A, int B)[] met, int[] listed, int count)
    {
        if (_sortKeys.Length < n) { _sortKeys = new float[keys.Length]; _sortOrder = new int[keys.Length]; _exactPlace = new int[keys.Length]; }
        for (int i = 0; i < n; i++)
        {
            _sortKeys[i] = keys[i];
            _sortOrder[i] = i;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, n);
        for (int k = 0; k < n; k++) _exactPlace[_sortOrder[k]] = k;
        for (int j = 0; j < count; j++)
        {
            ref var e = ref met[listed[j]];
            if (_exactPlace[e.A] > _exactPlace[e.B]) e = (e.Key, e.B, e.A);
        }
        // A sweep meets pairs by the place of the first, then of the second.
        for (int j = 1; j < count; j++)
        {
            int m = listed[j];
            int first = _exactPlace[met[m].A], second = _exactPlace[met[m].B];
            int k = j - 1;
            while (k >= 0)
            {
                int f = _exactPlace[met[listed[k]].A];
                if (f < first || (f == first && _exactPlace[met[listed[k]].B] < second)) break;
                listed[k + 1] = listed[k];
                k--;
            }
            listed[k + 1] = m;
        }
    }

    /// <summary>Whether each moved near edge keeps its relation to the volumes either side of it.</summary>
    private bool MovedHold(int moved, int n)
    {
        for (int j = 0; j < moved; j++)
        {
            int k = _movedPlaces[j];
            if (k > 0 && !Holds(k - 1)) return false;
            if (k + 1 < n && !Holds(k)) return false;
        }
        return true;
    }

    private bool Holds(int k)
    {
        float a = _minZ[k], b = _minZ[k + 1];
        return _lastLevel[k] ? a == b : a < b;
    }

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
        for (int k = 0; k < n; k++) _place[_order[k]] = k;
        Placed(n);
        _orderValid = true;
        _orderExact = true;
    }

    /// <summary>Mends the kept order by insertion (a few volumes move a few places each frame); true when any moved.</summary>
    private bool Resort(int n)
    {
        var minZ = _minZ.AsSpan(0, n);
        var order = _order.AsSpan(0, n);
        int lo = n, hi = -1;
        for (int k = 1; k < minZ.Length; k++)
        {
            float key = minZ[k];
            if (!(minZ[k - 1] > key)) continue;
            int i = order[k];
            int j = k - 1;
            while (j >= 0 && minZ[j] > key)
            {
                minZ[j + 1] = minZ[j];
                order[j + 1] = order[j];
                j--;
            }
            minZ[j + 1] = key;
            order[j + 1] = i;
            if (j + 1 < lo) lo = j + 1;
            hi = k;
        }
        // Only the places between the first and last moved hold other volumes now.
        for (int k = lo; k <= hi; k++)
        {
            int i = order[k];
            _place[i] = k;
            _maxZ[k] = _max[i].Z;
        }
        for (int k = 0; k + 1 < n; k++) _lastLevel[k] = minZ[k] == minZ[k + 1];
        _orderExact = false;
        return hi >= 0;
    }

    /// <summary>Fills in, by place in a new order, far edges, level neighbours and the volumes with a body.</summary>
    private void Placed(int n)
    {
        for (int k = 0; k < n; k++) _maxZ[k] = _max[_order[k]].Z;
        for (int k = 0; k + 1 < n; k++) _lastLevel[k] = _minZ[k] == _minZ[k + 1];
        ListBodies(n);
    }

    /// <summary>Sorted places of the volumes with a body: a volume without one pairs only with those.</summary>
    private void ListBodies(int n)
    {
        int bodies = 0;
        for (int k = 0; k < n; k++)
        {
            bool body = _rb[_order[k]] != null;
            _bodyAt[k] = body;
            if (body) _withBody[bodies++] = k;
        }
        _withBodyCount = bodies;
    }

    /// <summary>Whether the last sweep went along the road in order, each volume once with its own edges,
    /// and, when it counted its order as a sort afresh's, in exactly that order (for tests of the keeping).</summary>
    internal bool LastSweepOrderIsSound()
    {
        int n = _sweptCount;
        var seen = new bool[n];
        for (int k = 0; k < n; k++)
        {
            int i = _order[k];
            if ((uint)i >= (uint)n || seen[i] || _place[i] != k) return false;
            seen[i] = true;
            if (BitConverter.SingleToInt32Bits(_keys[i]) != BitConverter.SingleToInt32Bits(_minZ[k])
                || BitConverter.SingleToInt32Bits(_max[i].Z) != BitConverter.SingleToInt32Bits(_maxZ[k])) return false;
            if (k > 0 && _minZ[k] < _minZ[k - 1]) return false;
        }
        if (!_orderExact) return true;
        var keys = new float[n];
        var order = new int[n];
        for (int i = 0; i < n; i++) { keys[i] = _keys[i]; order[i] = i; }
        Array.Sort(keys, order, 0, n);
        for (int k = 0; k < n; k++)
            if (order[k] != _order[k]) return false;
        return true;
    }

    private void Pair(int a, int b)
    {
        var ra = _rb[a];
        var rb = _rb[b];
        if (ra == null && rb == null) return;
        if (ra == rb) return;
        if (_max[a].X < _min[b].X || _min[a].X > _max[b].X || _max[a].Y < _min[b].Y || _min[a].Y > _max[b].Y) return;
        int ia = _ids[a], ib = _ids[b];
        long key = ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
        if (_metCount == _met.Length) Array.Resize(ref _met, _met.Length * 2);
        _met[_metCount++] = (key, a, b);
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
        _metCount = 0;
        _metBeforeCount = 0;
    }
}
