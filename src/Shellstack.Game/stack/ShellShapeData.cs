using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>The meshes of one shell shape: the band every shell draws and the cap every hatch draws.</summary>
public sealed class ShellShapeData
{
    public ShellShapeData(ShellShapes shellShape, Mesh meshWithBlend, Mesh hatch)
    {
        ShellShape = shellShape;
        MeshWithBlend = meshWithBlend;
        Hatch = hatch;
    }

    public ShellShapes ShellShape { get; set; }
    public Mesh MeshWithBlend { get; set; }
    public Mesh Hatch { get; set; }
}
