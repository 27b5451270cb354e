using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>Base of every shell-shaped object: stack shells, road pieces and enemy pieces.</summary>
public abstract class Shell : Component
{
    public ShellShapes CurrentShellShape { get; set; }

    public abstract void SetMesh(Mesh mesh);
}
