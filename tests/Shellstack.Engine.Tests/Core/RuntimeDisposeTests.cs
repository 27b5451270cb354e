/*
 * Checks what disposing a Runtime does to objects that belong to no scene: components hear
 * disabled and then destroyed, the object lists and the store empty, and a second Dispose adds no
 * callbacks. No runtime is passed to new GameObject, so an object belongs to whichever Runtime is
 * current, which makes the order of construction matter. Probe records the callbacks and which
 * runtime was current during the last one.
 */
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Core;

public sealed class RuntimeDisposeTests
{
    private sealed class Shared
    {
        public int Value;
    }

    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public Runtime? CurrentWhenDestroyed;
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed()
        {
            Calls.Add("destroyed");
            CurrentWhenDestroyed = Runtime.CurrentOrNull;
        }
    }

    [Fact]
    public void Disposing_destroys_objects_made_outside_any_scene_and_clears_the_store()
    {
        var rt = new Runtime();
        var root = new GameObject("loose").AddComponent<Probe>();
        var child = new GameObject("child", root.Transform).AddComponent<Probe>();
        var inactive = new GameObject("inactive");
        // Switched off before it gets its component, so the teardown also has to reach an object
        // that is not active.
        inactive.SetActive(false);
        inactive.AddComponent<Probe>();
        rt.Store.Get<Shared>().Value = 3;
        rt.Step();

        rt.Dispose();

        Assert.Equal(new[] { "disabled", "destroyed" }, root.Calls);
        Assert.Equal(new[] { "disabled", "destroyed" }, child.Calls);
        Assert.Same(rt, root.CurrentWhenDestroyed);
        Assert.False(inactive.IsAlive);
        Assert.Empty(rt.AllObjects);
        Assert.Empty(rt.AllComponents);
        Assert.Equal(0, rt.Store.Count);
        Assert.Null(Runtime.CurrentOrNull);
        rt.Dispose();
        Assert.Single(root.Calls, "destroyed");
    }

    [Fact]
    public void Disposing_another_runtime_destroys_its_objects_with_it_current_and_keeps_the_current_one()
    {
        var other = new Runtime();
        var probe = new GameObject("theirs").AddComponent<Probe>();
        other.Store.Get<Shared>().Value = 1;
        // This makes mine current while other still holds the probe; other has to become current
        // for its own callbacks and then hand the place back.
        using var mine = new Runtime();
        mine.Store.Get<Shared>().Value = 2;

        other.Dispose();

        Assert.Same(other, probe.CurrentWhenDestroyed);
        Assert.Same(mine, Runtime.CurrentOrNull);
        Assert.Equal(2, mine.Store.Get<Shared>().Value);
    }
}
