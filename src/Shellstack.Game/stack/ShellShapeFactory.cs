/*
 * Creates the shape controller under the given parent and fills the list it searches, by shape,
 * whenever shells and hatches are redrawn.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Stack;

/// <summary>Builds the scene's shape controller with the meshes of every shape.</summary>
public static class ShellShapeFactory
{
    public static ShellShapeController Create(Transform? parent)
    {
        var go = new GameObject("ShellShapeController", parent);
        var controller = go.AddComponent<ShellShapeController>();
        foreach (var shape in Enum.GetValues<ShellShapes>())
        {
            var meshes = ShellMeshFactory.Get(shape);
            // ChangeShells returns early for a shape with no entry here, leaving the shells in
            // their previous mesh.
            controller.shellShapeDataList.Add(new ShellShapeData(shape, meshes.MeshWithBlend, meshes.Hatch));
        }
        return controller;
    }
}
