using Shellstack.Engine;
using Shellstack.Engine.Cameras;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Stack;

/// <summary>
/// Records every camera shake the stack starts. A shake only leaves the last one standing, so the
/// recorder samples the shake state at the two moments that follow each start (the count report
/// of a removed shell, and the haptic that ends an obstacle effect), writes it down and stills
/// the camera again so the next start can be told apart.
/// </summary>
internal sealed class ShakeRecorder : IDisposable
{
    public readonly List<(float Intensity, float Time)> Shakes = new();
    private readonly Action<int> _onCount;

    public ShakeRecorder(Runtime runtime, EffectsProbe? effects = null)
    {
        runtime.BeginDeferCreate();
        var go = new GameObject("ShakeRig");
        var camera = go.AddComponent<VirtualCamera>();
        go.AddComponent<ShakeCamera>().virtualCamera = camera;
        runtime.EndDeferCreate();

        _onCount = _ => Sample();
        StackController.OnStackCountChanged += _onCount;
        if (effects != null) effects.BeforeHaptic = Sample;
    }

    private void Sample()
    {
        if (ShakeCamera.CurrentAmplitude == 0f) return;
        Shakes.Add((ShakeCamera.CurrentAmplitude, ShakeCamera.RemainingTime));
        ShakeCamera.Shake(0f, 0f);
    }

    public void Dispose() => StackController.OnStackCountChanged -= _onCount;
}
