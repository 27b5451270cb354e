using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Camera = Shellstack.Engine.Rendering.Camera;
using MeshRenderer = Shellstack.Engine.Rendering.MeshRenderer;

namespace Shellstack.Desktop;

/// <summary>
/// The kinds of component the drawing reads, each in creation order, picked out of the runtime's
/// list again only when that list changed: a busy level holds thousands of components, mostly of
/// other kinds, and walking them all several times a frame costs more than drawing some of them.
/// </summary>
internal sealed class DrawnComponents
{
    private Runtime? _runtime;
    private int _version;

    /// <summary>Mesh renderers, particle bursts and trails, in one list as the world collects them.</summary>
    public readonly List<Component> World = new(2048);
    public readonly List<SpriteRenderer> Sprites = new(64);
    public readonly List<Camera> Cameras = new(8);
    public readonly List<DirectionalLight> Lights = new(8);
    public readonly List<Canvas> Canvases = new(32);
    public readonly List<TextLabel> Labels = new(512);

    /// <summary>How many times the lists were picked out again (for tests and the closing report).</summary>
    public int Rebuilds { get; private set; }

    public void Refresh(Runtime runtime)
    {
        if (ReferenceEquals(runtime, _runtime) && runtime.ComponentsVersion == _version) return;
        _runtime = runtime;
        _version = runtime.ComponentsVersion;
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
            switch (all[i])
            {
                case MeshRenderer or ParticleBurst or TrailRibbon: World.Add(all[i]); break;
                case SpriteRenderer s: Sprites.Add(s); break;
                case Camera c: Cameras.Add(c); break;
                case DirectionalLight l: Lights.Add(l); break;
                case Canvas c: Canvases.Add(c); break;
                case TextLabel t: Labels.Add(t); break;
            }
        }
    }
}
