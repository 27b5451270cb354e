/*
 * Computes the axis-aligned world box of a renderer from its mesh's local bounds, and takes the
 * box's Z extent as its depth.
 */
using System.Numerics;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Finish;

/// <summary>World-space box around what a renderer draws.</summary>
internal static class RendererBounds
{
    public static void World(MeshRenderer renderer, out Vector3 min, out Vector3 max)
    {
        var mesh = renderer.Mesh;
        var t = renderer.Transform;
        if (mesh == null)
        {
            // With no mesh the box shrinks to the object's position, so Depth gives 0.
            min = max = t.Position;
            return;
        }
        var m = t.LocalToWorld;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on X, Y and Z: i = 5 gives hi.X, lo.Y, hi.Z.
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    public static float Depth(MeshRenderer renderer)
    {
        World(renderer, out var min, out var max);
        return max.Z - min.Z;
    }
}
