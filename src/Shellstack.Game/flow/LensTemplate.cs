/*
 * Builds the arch that a level entry named ShapeLens stands for. Register hands Create to
 * LevelTemplates, which calls it with the entry's parent. The root carries the collider and the
 * lens component, while everything seen hangs under one Visual child, so the lens can be shown or
 * hidden without touching its collider.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Flow;

/// <summary>The shell-shape lens a level can carry: an arch over the road with the shape's icon, hidden until shown.</summary>
public static class LensTemplate
{
    public const string TemplateName = "ShapeLens";

    /// <summary>
    /// The entry's fields are ignored, so LevelLayoutReader reports any field given to a ShapeLens
    /// as one it does not use.
    /// </summary>
    public static void Register() =>
        LevelTemplates.Register(TemplateName, (parent, _) => Create(parent));

    public static GameObject Create(Transform? parent)
    {
        var go = new GameObject("ShapeLens", parent);
        var col = go.AddComponent<Collider>();
        // Centre 2 and height 4 make the volume run from y 0 to 4.
        col.Center = new Vector3(0, 2f, 0);
        col.Size = new Vector3(GameData.PlatformWidth, 4f, 1f);
        var lens = go.AddComponent<ShellShapeChangerLensEntity>();
        foreach (var shape in Enum.GetValues<ShellShapes>()) lens.lensIconList.Add(shape, shape.ToString());

        var visual = new GameObject("Visual", go.Transform);
        lens.visual = visual;
        var glass = new GameObject("Glass", visual.Transform);
        glass.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        glass.Transform.LocalScale = new Vector3(GameData.PlatformWidth, 6.4f, 0.15f);
        var gr = glass.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Shared("cube");
        gr.SharedMaterial = new Material("LensGlass", Color.FromHex("#8FE3FF").WithAlpha(0.35f), SurfaceKind.Transparent);
        foreach (var side in new[] { -1f, 1f })
        {
            var post = new GameObject("Post", visual.Transform);
            post.Transform.LocalPosition = new Vector3(side * (GameData.PlatformBound + 0.2f), 3.2f, 0);
            post.Transform.LocalScale = new Vector3(0.5f, 6.4f, 0.5f);
            var pr = post.AddComponent<MeshRenderer>();
            pr.Mesh = Primitives.Shared("cube");
            pr.SharedMaterial = GameMaterials.Purple;
        }
        var icon = new GameObject("Icon", visual.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 3.4f, -0.2f);
        icon.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var ir = icon.AddComponent<MeshRenderer>();
        ir.SharedMaterial = GameMaterials.White;
        // Names in lensIconList come from ToString, so they parse back to the same shape. A null
        // or unknown name leaves the current icon mesh in place.
        lens.icon = name =>
        {
            if (name != null && Enum.TryParse<ShellShapes>(name, out var s)) ir.Mesh = ShellMeshFactory.Get(s).Hatch;
        };
        // Only the visual is switched off; the root stays active.
        visual.SetActive(false);
        return go;
    }
}
