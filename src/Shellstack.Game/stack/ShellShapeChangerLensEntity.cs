using Shellstack.Engine;
using Shellstack.Engine.Signals;
using Shellstack.Game.Frame;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Stack;

/// <summary>A gate on the road that switches every shell to its shape while the level lasts.</summary>
public sealed class ShellShapeChangerLensEntity : Component
{
    public SerializableDictionary<ShellShapes, string> lensIconList = new();
    /// <summary>Shows the lens's shape; hosts draw the named icon.</summary>
    public Action<string?>? icon;
    public GameObject visual = null!;
    private ShellShapes _type;
    private SignalBus? _signalBus;
    // Made when the lens is shown, with the level: the pass itself makes no garbage.
    private OnPlayerTriggerShellShapeChangerLensSignal? _passed;

    public ShellShapes Type => _type;
    public string? IconName { get; private set; }

    /// <summary>Raised when the player passes through a shown lens, after its sound.</summary>
    public event Action? OnPlayerPassed;

    public void Show(ShellShapes type, SignalBus signalBus)
    {
        visual.SetActive(true);
        IconName = lensIconList.GetValue(type);
        icon?.Invoke(IconName);
        _type = type;
        _signalBus = signalBus;
        _passed = new OnPlayerTriggerShellShapeChangerLensSignal(type);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!visual.ActiveInHierarchy || other.Tag != TagNames.PLAYER || _signalBus == null || _passed == null) return;
        Economy.SoundController.PlaySound(Shared.SoundType.ShapeChange);
        OnPlayerPassed?.Invoke();
        _signalBus.Fire(_passed);
    }
}
