/*
 * Builds a straight road from stretched cubes: one slab for the surface, and a curb with a wall
 * beneath it on either side. Register reads and checks the sizes from a level file and passes them
 * to Create, which does no checking of its own.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Flow;

/// <summary>A straight stretch of road starting at its position and running forward along z.</summary>
public sealed class RoadPieceEntity : Component
{
    public const string TemplateName = "Road";
    public const float Thickness = 1f;

    /// <summary>
    /// Create records the sizes here after using its own parameters, so changing these fields later
    /// does not resize the cubes.
    /// </summary>
    public float length = 50f;
    public float width = GameData.PlatformBound * 2f;

    public static GameObject Create(Transform? parent, float length, float width)
    {
        var go = new GameObject("Road", parent);
        var road = go.AddComponent<RoadPieceEntity>();
        road.length = length;
        road.width = width;

        var slab = new GameObject("Surface", go.Transform) { IsStatic = true };
        // A cube is placed by its centre: half the thickness down puts the top at y 0, and a
        // length of 50 puts the centre at z 25, covering 0 to 50.
        slab.Transform.LocalPosition = new Vector3(0, -Thickness / 2f, length / 2f);
        slab.Transform.LocalScale = new Vector3(width, Thickness, length);
        var r = slab.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared("cube");
        r.SharedMaterial = GameMaterials.Road;

        foreach (var side in new[] { -1f, 1f })
        {
            var curb = new GameObject(side < 0 ? "CurbLeft" : "CurbRight", go.Transform) { IsStatic = true };
            // Half the curb's 0.4 width is added so that its inner face meets the road edge: for
            // width 10 it covers 5.0 to 5.4. In height it runs from -1 to 0.3.
            curb.Transform.LocalPosition = new Vector3(side * (width / 2f + 0.2f), -0.35f, length / 2f);
            curb.Transform.LocalScale = new Vector3(0.4f, 1.3f, length);
            var cr = curb.AddComponent<MeshRenderer>();
            cr.Mesh = Primitives.Shared("cube");
            cr.SharedMaterial = GameMaterials.Curb;

            var wall = new GameObject(side < 0 ? "SideLeft" : "SideRight", go.Transform) { IsStatic = true };
            // Covers y -6 to -1, starting where the curb ends, and is 0.01 narrower on each side.
            wall.Transform.LocalPosition = new Vector3(side * (width / 2f + 0.2f), -3.5f, length / 2f);
            wall.Transform.LocalScale = new Vector3(0.38f, 5f, length);
            var wr = wall.AddComponent<MeshRenderer>();
            wr.Mesh = Primitives.Shared("cube");
            wr.SharedMaterial = GameMaterials.RoadSide;
        }
        return go;
    }

    public static void Register() =>
        LevelTemplates.Register(TemplateName, (parent, f) =>
        {
            float length = f.GetFloat("Length", 50f);
            if (length <= 0f) throw f.Fault("Length", "must be above 0");
            float width = f.GetFloat("Width", GameData.PlatformBound * 2f);
            if (width <= 0f) throw f.Fault("Width", "must be above 0");
            return Create(parent, length, width);
        });
}
