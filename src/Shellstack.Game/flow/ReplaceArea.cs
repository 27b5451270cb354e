using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Flow;

/// <summary>A part of a level that can show a shell-shape lens in place of other objects.</summary>
public sealed class ReplaceArea : Component
{
    public ShellShapeChangerLensEntity? lens;
    public List<GameObject?> disableObjects = new();

    public void PrepareLevel(ShellShapes shape, SignalBus signalBus)
    {
        lens?.Show(shape, signalBus);
        foreach (var o in disableObjects)
            if (o != null) o.SetActive(false);
    }
}
