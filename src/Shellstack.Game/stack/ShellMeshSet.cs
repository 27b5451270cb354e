using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>
/// The meshes of one shell shape: the hollow shell band with its "Open" blend shape (given to every
/// shell and road piece) and the flat hatch cap that sits inside the innermost shell.
/// </summary>
public sealed record ShellMeshSet(ShellShapes Shape, Mesh MeshWithBlend, Mesh Hatch);
