/*
 * Checks the order in which the runtime calls a component's hooks, how objects are disabled and
 * destroyed, and how idle components are passed over. Probe records each hook as a word in Calls,
 * and Dozer writes its name to a log shared by several objects, so comparing whole lists catches
 * an extra or misplaced call as well as a missing one. Unless deferred, creation hooks run inside
 * AddComponent or SetActive; starts, updates and destruction wait for Step.
 */
using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public Action? OnUpdateAction;
        protected override void OnCreated() => Calls.Add("created");
        protected override void OnEnabled() => Calls.Add("enabled");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnUpdate() { Calls.Add("update"); OnUpdateAction?.Invoke(); }
        protected override void OnLateUpdate() => Calls.Add("late");
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Steps_run_in_lifecycle_order()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(new[] { "created", "enabled" }, p.Calls);
        _rt.Step();
        _rt.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "update", "late", "update", "late" }, p.Calls);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_activated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        _rt.Step();
        Assert.Empty(p.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, p.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        _rt.Step();
        p.Calls.Clear();
        parent.SetActive(false);
        _rt.Step();
        Assert.Equal(new[] { "disabled" }, p.Calls);
        // The child's own flag stays on; only its place under an inactive parent stops it. Turning
        // the parent on therefore brings it back, with no second created or start.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        _rt.Step();
        Assert.Equal(new[] { "disabled", "enabled", "update", "late" }, p.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var victim = new GameObject("victim");
        var vp = victim.AddComponent<Probe>();
        // The killer is made after the victim, so the victim has already had its update when
        // Destroy is called, and its late step is still to come.
        var killer = new GameObject("killer").AddComponent<Probe>();
        killer.OnUpdateAction = () => GameObject.Destroy(victim);
        _rt.Step();
        // The victim still ran its late step in the frame it was destroyed.
        Assert.Contains("late", vp.Calls);
        Assert.Equal("destroyed", vp.Calls[^1]);
        Assert.Equal("disabled", vp.Calls[^2]);
        Assert.False(victim.IsAlive);
        Assert.False(vp.IsAlive);
        Assert.DoesNotContain(vp, _rt.FindObjectsOfType<Probe>(includeInactive: true));
        // The test keeps its reference to the destroyed component, so an unchanged count shows
        // that no hook reaches it afterwards.
        int count = vp.Calls.Count;
        _rt.Step();
        Assert.Equal(count, vp.Calls.Count);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Probe>();
        GameObject.Destroy(parent);
        _rt.Step();
        Assert.Contains("destroyed", child.Calls);
        Assert.False(child.GameObject.IsAlive);
    }

    [Fact]
    public void Component_disabled_flag_stops_updates_but_not_creation()
    {
        var go = new GameObject("a");
        // Deferring creation gives time to clear Enabled first. Otherwise AddComponent would run
        // created and enabled at once, and enabled would appear in the list.
        _rt.BeginDeferCreate();
        var p = go.AddComponent<Probe>();
        p.Enabled = false;
        _rt.EndDeferCreate();
        _rt.Step();
        Assert.Equal(new[] { "created" }, p.Calls);
        p.Enabled = true;
        _rt.Step();
        Assert.Equal(new[] { "created", "enabled", "start", "update", "late" }, p.Calls);
    }

    [Fact]
    public void Searches_find_inactive_objects_only_when_asked()
    {
        var go = new GameObject("hidden");
        go.SetActive(false);
        go.AddComponent<Probe>();
        Assert.Null(_rt.FindObjectOfType<Probe>());
        Assert.NotNull(_rt.FindObjectOfType<Probe>(includeInactive: true));
        var parent = new GameObject("p");
        new GameObject("c1", parent.Transform).AddComponent<Probe>();
        var c2 = new GameObject("c2", parent.Transform);
        c2.AddComponent<Probe>();
        c2.SetActive(false);
        // The parent holds no Probe itself, so the counts come from c1, which is active, and c2,
        // which is not.
        Assert.Single(parent.GetComponentsInChildren<Probe>());
        Assert.Equal(2, parent.GetComponentsInChildren<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void A_component_parked_before_its_start_starts_once_when_enabled_later()
    {
        var parked = new GameObject("parked");
        var p = parked.AddComponent<Probe>();
        parked.SetActive(false);
        for (int i = 0; i < 5; i++) _rt.Step();
        Assert.DoesNotContain("start", p.Calls);
        // A second component joins while the first still has its start pending, so each must get
        // exactly one start, whatever their order of creation.
        var later = new GameObject("later").AddComponent<Probe>();
        parked.SetActive(true);
        _rt.Step();
        _rt.Step();
        Assert.Equal(new[] { "created", "enabled", "disabled", "enabled", "start", "update", "late", "update", "late" }, p.Calls);
        Assert.Equal(new[] { "created", "enabled", "start", "update", "late", "update", "late" }, later.Calls);
    }

    /// <summary>Writes its name to a shared log each step; idles when asked, and can wake another.</summary>
    private sealed class Dozer : Component
    {
        public List<string> Log = null!;
        /// <summary>
        /// Read at the end of OnUpdate, after the name is logged: the step that sees the flag still
        /// appears, and the next is the first to be missed.
        /// </summary>
        public bool IdleNext;
        /// <summary>
        /// Used once and then cleared, so a single wake can be placed at a known point in the
        /// frame.
        /// </summary>
        public Dozer? WakeOther;
        public void Wake() => WakeUpdate();
        protected override void OnUpdate()
        {
            Log.Add(Name);
            WakeOther?.Wake();
            WakeOther = null;
            if (IdleNext) { IdleNext = false; IdleUpdate(); }
        }
    }

    private List<string> Frame(List<string> log)
    {
        log.Clear();
        _rt.Step();
        // Returns a copy, because the shared log is cleared by the next call.
        return new List<string>(log);
    }

    [Fact]
    public void An_idle_step_is_passed_by_until_woken_and_keeps_its_place()
    {
        var log = new List<string>();
        // The var pattern always matches, so the null branch is never taken; the pattern serves to
        // name the new Dozer, set its Log and return it in one expression.
        Dozer Make(string name) => new GameObject(name).AddComponent<Dozer>() is var d ? (d.Log = log, d).d : null!;
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        Assert.Equal(new[] { "a", "b", "c" }, Frame(log));
        b.IdleNext = true;
        Assert.Equal(new[] { "a", "b", "c" }, Frame(log));
        Assert.Equal(new[] { "a", "c" }, Frame(log));
        // Woken by a step before it, it runs in the same frame; by one after it, from the next.
        a.WakeOther = b;
        // b is already idle here. a wakes it in this frame, it logs, and the flag then sends it
        // back to idling, ready for c's wake.
        b.IdleNext = true;
        Assert.Equal(new[] { "a", "b", "c" }, Frame(log));
        c.WakeOther = b;
        Assert.Equal(new[] { "a", "c" }, Frame(log));
        Assert.Equal(new[] { "a", "b", "c" }, Frame(log));
        // A step before it leaving the list moves it down: it stays idle, and woken, keeps its place.
        b.IdleNext = true;
        Frame(log);
        // a still runs in the next frame and leaves only at its end, which is why one frame is
        // stepped before the check.
        GameObject.Destroy(a.GameObject);
        Frame(log);
        Assert.Equal(new[] { "c" }, Frame(log));
        b.Wake();
        Assert.Equal(new[] { "b", "c" }, Frame(log));
        // Disabled while idle and enabled again (at the end of the list, as any re-enabled step), it is still idle.
        b.IdleNext = true;
        Frame(log);
        b.Enabled = false;
        Frame(log);
        b.Enabled = true;
        Assert.Equal(new[] { "c" }, Frame(log));
        b.Wake();
        Assert.Equal(new[] { "c", "b" }, Frame(log));
    }
}
