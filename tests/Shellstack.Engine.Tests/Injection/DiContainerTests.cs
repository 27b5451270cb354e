/*
 * Pins down the dependency container and the signal bus that works with it. The container tests
 * bind types or instances, then resolve, instantiate or run the passes, and read the outcome from
 * injected members or from a log the bound classes write to. The signal tests declare a signal
 * type on a bus before subscribing and firing, and check which handlers hear it and in what order.
 * The small classes and interfaces here exist to be bound, injected or fired.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Signals;

namespace Shellstack.Engine.Tests.Injection;

public sealed class DiContainerTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    public interface IFirst { }
    public interface ISecond { }

    public sealed class First : IFirst, IInitializable, ITickable, IDisposable
    {
        private readonly List<string> _log;
        public First(List<string> log) { _log = log; log.Add("new First"); }
        public void Initialize() => _log.Add("init First");
        public void Tick() => _log.Add("tick First");
        public void Dispose() => _log.Add("dispose First");
    }

    public sealed class Second : ISecond, IInitializable, IDisposable
    {
        private readonly List<string> _log;
        /// <summary>
        /// Asking for IFirst forces the container to create First before this body can run, which
        /// is why "new First" comes ahead of "new Second" in the log.
        /// </summary>
        public Second(List<string> log, IFirst first) { _log = log; First = first; log.Add("new Second"); }
        public IFirst First { get; }
        public void Initialize() => _log.Add("init Second");
        public void Dispose() => _log.Add("dispose Second");
    }

    public sealed class Both : IFirst, ISecond { }

    /// <summary>
    /// Covers a field, a property and an array. The ids tell two int bindings apart, and the array
    /// gathers the bindings of IFirst.
    /// </summary>
    public sealed class NeedsIds
    {
        [Inject(Id = "a")] public int A;
        [Inject(Id = "b")] public int B { get; set; }
        [Inject] public IFirst[] All = null!;
    }

    /// <summary>
    /// Reader and Other ask for the same float under the same id, so only the receiving type can
    /// decide who gets it.
    /// </summary>
    public sealed class Reader { public Reader([Inject(Id = "speed")] float speed) => Speed = speed; public float Speed { get; } }
    public sealed class Other { public Other([Inject(Id = "speed")] float speed) => Speed = speed; public float Speed { get; } }

    [Fact]
    public void Non_lazy_creation_and_passes_follow_binding_order()
    {
        var log = new List<string>();
        var c = new DiContainer(null);
        c.Bind<List<string>>().FromInstance(log);
        c.BindInterfacesTo<Second>().AsSingle().NonLazy();
        c.BindInterfacesTo<First>().AsSingle().NonLazy();
        // Both constructors run here, before the passes. When First's own turn comes it already
        // exists, having been made for Second, so it is logged as new just once.
        c.ResolveNonLazy();
        c.InitializePass();
        c.TickPass();
        // Disposal follows binding order and is not reversed: Second goes before the First it
        // holds.
        c.DisposePass();
        // Second is bound first, so it is created first (and pulls First in), and initialised first.
        Assert.Equal(new[] { "new First", "new Second", "init Second", "init First", "tick First", "dispose Second", "dispose First" }, log);
    }

    [Fact]
    public void Single_instance_is_shared_across_its_interfaces()
    {
        var c = new DiContainer(null);
        // One AsSingle covers both interfaces and the class itself, so the three resolves below
        // must give one object.
        c.BindInterfacesAndSelfTo<Both>().AsSingle();
        var a = c.Resolve<IFirst>();
        var b = c.Resolve<ISecond>();
        Assert.Same(a, b);
        Assert.Same(a, c.Resolve<Both>());
    }

    [Fact]
    public void Ids_arrays_and_injection_limits()
    {
        var c = new DiContainer(null);
        c.Bind<int>().WithId("a").FromInstance(1);
        c.Bind<int>().WithId("b").FromInstance(2);
        c.Bind<IFirst>().To<Both>().AsCached();
        // A second binding of IFirst beside the one above; the injected array must hold both,
        // hence the length of 2.
        c.Bind<IFirst>().FromInstance(new Both());
        c.Bind<float>().WithId("speed").FromInstance(7f).WhenInjectedInto<Reader>();
        var n = c.Instantiate<NeedsIds>();
        Assert.Equal(1, n.A);
        Assert.Equal(2, n.B);
        Assert.Equal(2, n.All.Length);
        Assert.Equal(7f, c.Instantiate<Reader>().Speed);
        // The id matches but the binding is limited to Reader, so this must fail, with a message
        // that names both the id and the type that asked.
        var e = Assert.Throws<InvalidOperationException>(() => c.Instantiate<Other>());
        Assert.Contains("speed", e.Message);
        Assert.Contains("Other", e.Message);
    }

    [Fact]
    public void Child_container_falls_back_to_parent_and_missing_bindings_fail_loudly()
    {
        var parent = new DiContainer(null, "Project");
        parent.Bind<IFirst>().To<Both>().AsSingle();
        var child = new DiContainer(parent, "Game");
        // The child has no binding of its own for IFirst and must return the parent's single
        // instance, not make another.
        Assert.Same(parent.Resolve<IFirst>(), child.Resolve<IFirst>());
        var e = Assert.Throws<InvalidOperationException>(() => child.Resolve<ISecond>());
        // The message names the container that was asked, although the parent was there to fall
        // back on.
        Assert.Contains("Game", e.Message);
        Assert.Contains("ISecond", e.Message);
    }

    private sealed class Signal1 { public int Value; }
    private sealed class Target { public readonly List<string> Log = new(); public void On(Signal1 s) => Log.Add("target " + s.Value); }

    [Fact]
    public void Signals_reach_handlers_synchronously_in_binding_order_resolving_targets_at_fire_time()
    {
        var c = new DiContainer(null);
        var bus = new SignalBus();
        c.Bind<SignalBus>().FromInstance(bus);
        bus.DeclareSignal<Signal1>();
        var log = new List<string>();
        bus.Subscribe<Signal1>(s => log.Add("first " + s.Value));
        // The bus is not passed in; the container knows it from the instance bound above. The
        // bound handler takes its place between the two direct subscribers.
        c.BindSignal<Signal1>().ToMethod<Target>((t, s) => { t.On(s); log.Add("bound " + s.Value); });
        bus.Subscribe<Signal1>(s => log.Add("third " + s.Value));
        // The target is bound after the handler: it is resolved only when the signal fires.
        c.Bind<Target>().AsSingle();
        bus.Fire(new Signal1 { Value = 4 });
        Assert.Equal(new[] { "first 4", "bound 4", "third 4" }, log);
        Assert.Equal(new[] { "target 4" }, c.Resolve<Target>().Log);
    }

    [Fact]
    public void Child_bus_subscriptions_to_parent_signals_end_with_the_child()
    {
        var parent = new SignalBus();
        // With optionalSubscriber set, the second firing below finds nobody listening and must
        // still not throw.
        parent.DeclareSignal<Signal1>(optionalSubscriber: true);
        var child = new SignalBus(parent);
        int heard = 0;
        child.Subscribe<Signal1>(_ => heard++);
        parent.Fire(new Signal1());
        child.Dispose();
        parent.Fire(new Signal1());
        Assert.Equal(1, heard);
        // object was not declared as a signal on this bus, so firing one is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Fire(new object()));
    }

    [Fact]
    public void Unsubscribing_during_delivery_is_safe()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Signal1>();
        var log = new List<string>();
        Action<Signal1>? second = null;
        // The lambda captures the variable second and not its value, so it may be written before
        // second is assigned and still finds the handler when the signal fires.
        Action<Signal1> first = _ => { log.Add("a"); bus.Unsubscribe(second!); };
        second = _ => log.Add("b");
        bus.Subscribe(first);
        bus.Subscribe(second);
        bus.Fire(new Signal1());
        // The second handler was still waiting for its turn when it was removed, so this same
        // delivery must already skip it.
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public void A_handler_that_fires_the_same_signal_again_or_subscribes_another_keeps_each_delivery_to_its_own_subscribers()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Signal1>();
        var log = new List<string>();
        bus.Subscribe<Signal1>(s =>
        {
            log.Add("a" + s.Value);
            // Only the value 1 subscribes and fires again; the inner firing carries 2 and returns
            // here, which ends the recursion and leaves one late subscriber.
            if (s.Value != 1) return;
            bus.Subscribe<Signal1>(t => log.Add("late" + t.Value));
            bus.Fire(new Signal1 { Value = 2 });
        });
        bus.Subscribe<Signal1>(s => log.Add("b" + s.Value));
        bus.Fire(new Signal1 { Value = 1 });
        // The inner firing reaches the late subscriber; the outer one goes on with those it began with.
        Assert.Equal(new[] { "a1", "a2", "b2", "late2", "b1" }, log);
        log.Clear();
        bus.Fire(new Signal1 { Value = 3 });
        Assert.Equal(new[] { "a3", "b3", "late3" }, log);
    }

    [Fact]
    public void Firing_a_signal_again_and_again_allocates_nothing()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Signal1>();
        int heard = 0;
        bus.Subscribe<Signal1>(_ => heard++);
        bus.Subscribe<Signal1>(_ => heard++);
        var signal = new Signal1();
        // Fired once before measuring, so that anything set up on first use is not counted.
        bus.Fire(signal);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) bus.Fire(signal);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two handlers heard 101 firings, the one before measuring included: 2 * 101 = 202.
        Assert.Equal(202, heard);
    }
}
