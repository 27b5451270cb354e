using System.Numerics;

namespace Shellstack.Engine;

/// <summary>
/// A vector turned by a rotation. Most objects are not turned at all, and turning by no rotation
/// gives the vector back with a negative zero made positive. That is checked against the full
/// product for every pattern of signs when the program starts; if it ever differs, the full
/// product is always used. Either way the bits are those of the full product.
/// </summary>
internal static class Turn
{
    private static readonly bool UnturnedIsExact = CheckUnturned();

    public static Vector3 Apply(Vector3 v, Quaternion q)
    {
        if (UnturnedIsExact && q.W == 1f && q.X == 0f && q.Y == 0f && q.Z == 0f
            && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            return Unturned(v);
        return Vector3.Transform(v, q);
    }

    private static Vector3 Unturned(Vector3 v) => new(v.X == 0f ? 0f : v.X, v.Y == 0f ? 0f : v.Y, v.Z == 0f ? 0f : v.Z);

    private static bool CheckUnturned()
    {
        float[] values = { 0f, -0f, 1.75f, -3.5f };
        float[] zeros = { 0f, -0f };
        foreach (var qx in zeros) foreach (var qy in zeros) foreach (var qz in zeros)
        {
            var q = new Quaternion(qx, qy, qz, 1f);
            foreach (var x in values) foreach (var y in values) foreach (var z in values)
            {
                var v = new Vector3(x, y, z);
                var full = Vector3.Transform(v, q);
                var quick = Unturned(v);
                if (!SameBits(full.X, quick.X) || !SameBits(full.Y, quick.Y) || !SameBits(full.Z, quick.Z)) return false;
            }
        }
        return true;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Whether the quick way for unturned objects is in use (for tests).</summary>
    internal static bool UnturnedShortcutInUse => UnturnedIsExact;
}
