/*
 * Runs the engine's collision sweep beside a simple model of it and compares their event logs over
 * 240 frames for each case. Lay places the volumes and Move changes some of them before each later
 * frame. Reference.Frame then works out the expected enters and exits, and Runtime.Step makes the
 * Recorder components write the actual ones into the log held by Layout. The reference has to run
 * exactly once per frame, because it remembers the previous frame's pairs.
 */
using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Physics;

/// <summary>
/// The sweep keeps what it can between frames: bounds, its order along the road, its list of
/// bodies. Whatever it keeps, every frame's enters and exits, their order and which side hears
/// first, must be those of a plain sweep that sorts every volume afresh each frame. The cases
/// are built to tie: volumes on a half-unit grid, many resting level with each other, and more
/// than a small sort's worth of them, so the sort's own way with ties shows.
/// </summary>
public sealed class SweepOrderTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Both sides of a meeting write into the one list shared by the layout, so the log also shows
    /// which side heard first.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        protected override void OnTriggerEnter(Collider other) => Log.Add($"{Name} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");
    }

    private sealed class Layout
    {
        public readonly List<GameObject> Boxes = new();
        public readonly List<string> Log = new();
        /// <summary>
        /// Lay and Move draw from this one seeded generator, so a failing frame comes back on the
        /// next run. An extra draw anywhere shifts all the later ones.
        /// </summary>
        public readonly Random Rng = new(7);
    }

    private static GameObject Box(Layout s, string name, Vector3 pos, bool body, float size = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.AddComponent<Collider>().Size = new Vector3(size, size, size);
        if (body) go.AddComponent<Rigidbody>();
        go.AddComponent<Recorder>().Log = s.Log;
        // Move picks volumes by their place in this list, so the order of the Box calls in Lay
        // matters.
        s.Boxes.Add(go);
        return go;
    }

    /// <summary>
    /// Rounds to half units between 0 and span: a draw of 0.37 with a span of 10 gives 7.4, rounded
    /// to 7, halved to 3.5. Such coarse steps make equal edges common.
    /// </summary>
    private static float Grid(Random rng, float span) => MathF.Round((float)rng.NextDouble() * span * 2f) / 2f;

    /// <summary>Each case lays its volumes out, then moves them before every frame.</summary>
    public static TheoryData<string> Cases => new()
    {
        "resting balls and a runner", "rows crossed by two bodies", "grid jitter", "trading places",
        "growing in place", "boxes resized", "switched on and off", "a crowd of bodies",
        // More volumes moving in one frame than the sweep notes one by one.
        "a whole field shuffling",
    };

    private static void Lay(string name, Layout s)
    {
        var rng = s.Rng;
        switch (name)
        {
            case "resting balls and a runner":
                // Six pools of three make these entries 0 to 17, the range Move draws from when it
                // knocks a ball. The balls of a pool share one z, so their sort keys tie.
                for (int pool = 0; pool < 6; pool++)
                    for (int b = 0; b < 3; b++) Box(s, $"ball{pool}{b}", new Vector3(b * 0.9f, 0, pool * 4f), body: true);
                for (int i = 0; i < 20; i++) Box(s, $"wall{i}", new Vector3(Grid(rng, 2), 0, Grid(rng, 24)), body: false);
                Box(s, "runner", new Vector3(0.5f, 0, -3), body: true);
                break;
            case "rows crossed by two bodies":
                for (int row = 0; row < 8; row++)
                    for (int lane = -1; lane <= 1; lane++) Box(s, $"p{row}{lane + 1}", new Vector3(lane * 0.6f, 0, row * 2f), body: false);
                // The two bodies are laid last because Move finds them by counting from the end.
                Box(s, "fast", new Vector3(0, 0, -2), body: true);
                Box(s, "slow", new Vector3(0.3f, 0, -1), body: true);
                break;
            case "a whole field shuffling":
                for (int i = 0; i < 90; i++) Box(s, $"f{i}", new Vector3(Grid(rng, 2), 0, Grid(rng, 12)), body: i % 5 == 0);
                break;
            case "a crowd of bodies":
                // More pairs at once than a frame usually meets, coming and going.
                for (int i = 0; i < 30; i++) Box(s, $"c{i}", new Vector3(Grid(rng, 1), 0, Grid(rng, 3)), body: true);
                break;
            // Serves the cases without a layout of their own: 40 volumes, of which every fourth,
            // 10 in all, carries a body.
            default:
                for (int i = 0; i < 40; i++)
                    Box(s, $"v{i}", new Vector3(Grid(rng, 2), 0, Grid(rng, 10)), body: i % 4 == 0);
                break;
        }
    }

    private static void Move(string name, Layout s, int frame)
    {
        var rng = s.Rng;
        var boxes = s.Boxes;
        switch (name)
        {
            case "resting balls and a runner":
                // The runner was laid last and gains 0.25 a frame, so after 239 moves it has gone
                // from -3 to 56.75, past the last pool at 20.
                boxes[^1].Transform.Position += new Vector3(0, 0, 0.25f);
                // Now and then a ball is knocked along and comes back to rest level with the others.
                if (frame % 9 == 0) boxes[rng.Next(18)].Transform.Position += new Vector3(0, 0, 0.5f);
                // Rounds z down to a multiple of 4, the spacing of the pools, so a ball knocked
                // from 8 to 8.5 returns to 8.
                if (frame % 9 == 4) { var t = boxes[rng.Next(18)].Transform; t.Position = new Vector3(t.Position.X, 0, MathF.Floor(t.Position.Z / 4f) * 4f); }
                break;
            case "rows crossed by two bodies":
                boxes[^2].Transform.Position += new Vector3(0, 0, 0.3f);
                boxes[^1].Transform.Position += new Vector3(0, 0, 0.1f);
                break;
            case "grid jitter":
            case "a crowd of bodies":
                for (int k = 0; k < 4; k++) boxes[rng.Next(boxes.Count)].Transform.Position = new Vector3(Grid(rng, 2), 0, Grid(rng, 10));
                break;
            case "a whole field shuffling":
                // Next(2) gives 0 or 1, so each volume moves by -0.5 or 0.5 and stays on the
                // half-unit grid.
                for (int k = 0; k < boxes.Count; k++) boxes[k].Transform.Position += new Vector3(0, 0, rng.Next(2) - 0.5f);
                break;
            case "trading places":
            {
                var a = boxes[rng.Next(boxes.Count)].Transform;
                // May draw the same volume as a, in which case the swap changes nothing in that
                // frame.
                var b = boxes[rng.Next(boxes.Count)].Transform;
                (a.Position, b.Position) = (b.Position, a.Position);
                break;
            }
            case "growing in place":
                // Gives a scale between 0.5 and 1.5 while the position stays, so the bounds change
                // without a move.
                for (int k = 0; k < 6; k++) boxes[rng.Next(boxes.Count)].Transform.LocalScale = Vector3.One * (0.5f + Grid(rng, 1));
                break;
            case "boxes resized":
            {
                var c = boxes[rng.Next(boxes.Count)].GetComponent<Collider>()!;
                // Even frames change the size and odd frames shift the centre by -1 to 1 along z;
                // the transform itself is left alone in both.
                if (frame % 2 == 0) c.Size = Vector3.One * (0.5f + Grid(rng, 2));
                else c.Center = new Vector3(0, 0, Grid(rng, 2) - 1f);
                break;
            }
            case "switched on and off":
            {
                var c = boxes[rng.Next(boxes.Count)].GetComponent<Collider>()!;
                c.Enabled = !c.Enabled;
                boxes[rng.Next(boxes.Count)].Transform.Position = new Vector3(Grid(rng, 2), 0, Grid(rng, 10));
                break;
            }
        }
    }

    /// <summary>The plain sweep: every volume's bounds worked out afresh, sorted afresh, every pair in order.</summary>
    private sealed class Reference
    {
        /// <summary>
        /// Last frame's pairs in the order they were found, which is also the order their exits are
        /// reported in.
        /// </summary>
        private List<(long Key, Collider A, Collider B)> _previous = new();
        /// <summary>
        /// Remembers which side came first when a pair met, so the exit names them in that same
        /// order even if the sort has swapped them since.
        /// </summary>
        private readonly Dictionary<long, (Collider A, Collider B)> _pairs = new();

        public List<string> Frame(Runtime rt)
        {
            // A negative ListIndex leaves a collider out. The rest start in list order, which
            // matters because the starting order decides how equal keys fall in the sort.
            var colliders = rt.AllComponents.OfType<Collider>().Where(c => c.ListIndex >= 0).OrderBy(c => c.ListIndex).ToArray();
            int n = colliders.Length;
            var min = new Vector3[n];
            var max = new Vector3[n];
            var keys = new float[n];
            var order = new int[n];
            for (int i = 0; i < n; i++)
            {
                // The indices must run from 0 without gaps, or the starting order here would not
                // match the positions the colliders report.
                Assert.Equal(i, colliders[i].ListIndex);
                colliders[i].ComputeWorldBoundsForTest(out min[i], out max[i]);
                keys[i] = min[i].Z;
                order[i] = i;
            }
            // Array.Sort does not promise to keep equal keys in their starting order, but equal
            // input gives equal output, so the way ties fall is part of the expected result.
            Array.Sort(keys, order);
            var current = new List<(long Key, Collider A, Collider B)>();
            // Looks ahead only while the next volume begins no later than this one ends in z; as
            // the keys are sorted, the first one beyond ends the search.
            for (int p = 0; p < n; p++)
                for (int q = p + 1; q < n && keys[q] <= max[order[p]].Z; q++)
                {
                    int a = order[p], b = order[q];
                    var ra = colliders[a].AttachedRigidbody;
                    var rb = colliders[b].AttachedRigidbody;
                    // Skips pairs where neither side has a body and pairs that belong to the same
                    // body.
                    if ((ra == null && rb == null) || ra == rb) continue;
                    // The comparisons are strict, so boxes whose faces just touch still count as
                    // meeting, as they do along z.
                    if (max[a].X < min[b].X || min[a].X > max[b].X || max[a].Y < min[b].Y || min[a].Y > max[b].Y) continue;
                    int ia = colliders[a].Id, ib = colliders[b].Id;
                    // The smaller id goes into the upper half, so a pair has one key whichever
                    // side was sorted first: ids 3 and 7 give 3 * 2^32 + 7 both ways.
                    long key = ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
                    current.Add((key, colliders[a], colliders[b]));
                }
            var events = new List<string>();
            var now = current.Select(x => x.Key).ToHashSet();
            var before = _previous.Select(x => x.Key).ToHashSet();
            foreach (var (key, _, _) in _previous)
            {
                // Pairs still meeting are passed over; a parted one is taken out of the table
                // here. Exits are gathered before the enters below, and the log must follow that
                // order.
                if (now.Contains(key) || !_pairs.Remove(key, out var pair)) continue;
                // If either side has left the list, neither side hears an exit, and the pair is
                // already forgotten because Remove ran first.
                if (pair.A.ListIndex < 0 || pair.B.ListIndex < 0) continue;
                events.Add($"{pair.A.Name} exit {pair.B.Name}");
                events.Add($"{pair.B.Name} exit {pair.A.Name}");
            }
            foreach (var (key, a, b) in current)
            {
                if (before.Contains(key)) continue;
                _pairs[key] = (a, b);
                events.Add($"{a.Name} enter {b.Name}");
                events.Add($"{b.Name} enter {a.Name}");
            }
            _previous = current;
            return events;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_frame_gives_the_events_of_a_sweep_sorted_afresh(string name)
    {
        var scene = new Layout();
        Lay(name, scene);
        var reference = new Reference();
        int seen = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Frame 0 uses the layout as laid, so its enters are the pairs that overlap from the
            // start.
            if (frame > 0) Move(name, scene, frame);
            var expected = reference.Frame(_rt);
            // Emptied before the step, so the log holds this frame's events alone when it is
            // compared.
            scene.Log.Clear();
            _rt.Step();
            Assert.True(expected.SequenceEqual(scene.Log),
                $"frame {frame}: expected [{string.Join(", ", expected)}] but got [{string.Join(", ", scene.Log)}]");
            seen += expected.Count;
        }
        // The case must really make volumes meet and part.
        Assert.True(seen > 20, $"only {seen} events");
    }
}
