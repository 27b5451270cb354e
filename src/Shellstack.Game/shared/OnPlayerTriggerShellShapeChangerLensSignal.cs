namespace Shellstack.Game.Shared;

public sealed class OnPlayerTriggerShellShapeChangerLensSignal
{
    private readonly ShellShapes _type;

    public OnPlayerTriggerShellShapeChangerLensSignal(ShellShapes type) => _type = type;

    /// <summary>The lens's shape (hides object.GetType on purpose: the signal's one payload).</summary>
    public new ShellShapes GetType() => _type;
}
