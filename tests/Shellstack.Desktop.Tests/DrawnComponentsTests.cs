/*
 * Follows one DrawnComponents through a runtime's changes and checks its lists after each Refresh.
 * The order of steps matters, because every assertion builds on the objects and switches left by
 * the ones before. Rebuilds shows when the lists were gathered again and when they were kept.
 */
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Camera = Shellstack.Engine.Rendering.Camera;

namespace Shellstack.Desktop.Tests;

public sealed class DrawnComponentsTests
{
    [Fact]
    public void The_lists_hold_each_kind_in_creation_order_and_follow_additions_removals_and_switches()
    {
        using var rt = new Runtime();
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var label = new GameObject("label").AddComponent<TextLabel>();
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        rt.Step();

        var drawn = new DrawnComponents();
        drawn.Refresh(rt);
        // World mixes mesh renderers and particle bursts in one list by creation order, which is
        // why the burst stands between a and b.
        Assert.Equal(new Component[] { a, burst, b }, drawn.World);
        Assert.Equal(new[] { label }, drawn.Labels);
        Assert.Equal(new[] { camera }, drawn.Cameras);
        Assert.Empty(drawn.Canvases);

        // Nothing added or removed: the lists stand.
        rt.Step();
        drawn.Refresh(rt);
        Assert.Equal(1, drawn.Rebuilds);

        var c = new GameObject("c").AddComponent<MeshRenderer>();
        // An addition and a removal before the same refresh cost one rebuild together, taking the
        // count from 1 to 2.
        GameObject.Destroy(a.GameObject);
        rt.Step();
        drawn.Refresh(rt);
        Assert.Equal(new Component[] { burst, b, c }, drawn.World);
        Assert.Equal(2, drawn.Rebuilds);

        // Switched off, or its object switched off: left out until switched on again.
        b.Enabled = false;
        c.GameObject.SetActive(false);
        // No Step runs between the switches and this refresh, so a switch must show without
        // waiting for one.
        drawn.Refresh(rt);
        Assert.Equal(new Component[] { burst }, drawn.World);
        b.Enabled = true;
        drawn.Refresh(rt);
        Assert.Equal(new Component[] { burst, b }, drawn.World);
        // So is everything under a parent switched off.
        var parent = new GameObject("parent");
        c.GameObject.SetActive(true);
        c.Transform.SetParent(parent.Transform);
        // Here c is itself switched on, so only its parent's state can keep it out of the list.
        parent.SetActive(false);
        drawn.Refresh(rt);
        Assert.Equal(new Component[] { burst, b }, drawn.World);
        parent.SetActive(true);
        drawn.Refresh(rt);
        Assert.Equal(new Component[] { burst, b, c }, drawn.World);

        // Another runtime is read afresh even at the same count of changes.
        using var other = new Runtime();
        drawn.Refresh(other);
        Assert.Empty(drawn.World);
        Assert.Empty(drawn.Labels);
    }
}
