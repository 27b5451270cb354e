using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Camera = Shellstack.Engine.Rendering.Camera;
using MeshRenderer = Shellstack.Engine.Rendering.MeshRenderer;

namespace Shellstack.Desktop;

/// <summary>
/// The kinds of component the drawing reads, each in creation order and only those active and
/// enabled, picked out of the runtime's list again only when a component came or went or may
/// have been switched on or off: a busy level holds thousands of components, mostly of other
/// kinds or switched off, and walking them all several times a frame costs more than drawing some.
/// </summary>
internal sealed class DrawnComponents
{
    private Runtime? _runtime;
    private int _version;
    private long _activity;

    /// <summary>Mesh renderers, particle bursts and trails, in one list as the world collects them.</summary>
    public readonly List<Component> World = new(2048);
    public readonly List<SpriteRenderer> Sprites = new(64);
    public readonly List<Camera> Cameras = new(8);
    public readonly List<DirectionalLight> Lights = new(8);
    public readonly List<Canvas> Canvases = new(32);
    public readonly List<TextLabel> Labels = new(512);

    /// <summary>How many times the lists were picked out again.</summary>
    public int Rebuilds { get; private set; }

    public void Refresh(Runtime runtime)
    {
        if (ReferenceEquals(runtime, _runtime) && runtime.ComponentsVersion == _version && runtime.ActivityVersion == _activity) return;
        _runtime = runtime;
        _version = runtime.ComponentsVersion;
        _activity = runtime.ActivityVersion;
        Rebuilds++;
        World.Clear();
        Sprites.Clear();
        Cameras.Clear();
        Lights.Clear();
        Canvases.Clear();
        Labels.Clear();
        var all = runtime.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is not (MeshRenderer or ParticleBurst or TrailRibbon or SpriteRenderer or Camera or DirectionalLight or Canvas or TextLabel)
                || !c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case SpriteRenderer s: Sprites.Add(s); break;
                case Camera cam: Cameras.Add(cam); break;
                case DirectionalLight l: Lights.Add(l); break;
                case Canvas canvas: Canvases.Add(canvas); break;
                case TextLabel t: Labels.Add(t); break;
                default: World.Add(c); break;
            }
        }
    }
}
