using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Stack;

/// <summary>Gives a set of mesh holders their meshes, pairwise by position in the two lists.</summary>
public sealed class StackParentEntity : Component
{
    public List<MeshRenderer> meshFilterList = new();
    public List<Mesh> meshList = new();

    public void SetMeshes()
    {
        for (int i = 0; i < meshFilterList.Count; i++) meshFilterList[i].Mesh = meshList[i];
    }
}
