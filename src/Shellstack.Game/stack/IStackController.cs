namespace Shellstack.Game.Stack;

/// <summary>The narrow view of the player's stack that the advertised offers are given.</summary>
public interface IStackController
{
    int GetShellCount();
    void ActivateShells(int count);
    void EnableTemporaryShells(int count);
    void DisableTemporaryShells();
    void ResetTemporaryShellList();
}
