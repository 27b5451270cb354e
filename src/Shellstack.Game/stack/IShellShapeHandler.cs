namespace Shellstack.Game.Stack;

/// <summary>The shape operations the shop and the offer popups are given.</summary>
public interface IShellShapeHandler
{
    /// <summary>Owns the shape now drawn and makes it the one to play with.</summary>
    void AcquireShellShape();
    /// <summary>Draws every shell in <paramref name="shellShape"/> without saving it.</summary>
    void ChangeShellShape(ShellShapes shellShape);
    bool HasShellShape(ShellShapes shellShape);
    void SetLastUsedAndOwnedShellShape(ShellShapes shellShape);
    ShellShapes GetLastUsedShellShapes();
}
