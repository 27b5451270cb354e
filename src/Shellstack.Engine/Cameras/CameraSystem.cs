namespace Shellstack.Engine.Cameras;

/// <summary>
/// Keeps the live virtual cameras and drives every camera brain once per frame, after all
/// components' late steps, so the view is taken where everything has already moved to.
/// </summary>
public sealed class CameraSystem : IEngineSystem
{
    private readonly List<VirtualCamera> _live = new(8);
    private readonly List<CameraBrain> _brains = new(1);
    private long _activations;

    public int Order => Runtime.AfterLateUpdateOrder;

    public IReadOnlyList<VirtualCamera> LiveCameras => _live;

    internal void Register(VirtualCamera cam)
    {
        cam.ActivationStamp = ++_activations;
        if (!_live.Contains(cam)) _live.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _live.Remove(cam);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The live camera with the highest priority; the latest activated among equals.</summary>
    public VirtualCamera? PickActive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (!c.IsLive) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    public void Tick(Runtime runtime)
    {
        for (int i = 0; i < _brains.Count; i++) _brains[i].ManualUpdate(runtime.Clock);
    }
}
