using System.Numerics;
using System.Runtime.Intrinsics;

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
        // All four parts at once, and all three exponents: a lane compare each, not a branch each.
        if (UnturnedIsExact
            && Vector128.EqualsAll(q.AsVector128(), Vector128.Create(0f, 0f, 0f, 1f))
            && Vector128.LessThanAll(v.AsVector128().AsInt32() & Vector128.Create(0x7F800000), Vector128.Create(0x7F800000)))
            return Unturned(v);
        return Vector3.Transform(v, q);
    }

    // The zeros' sign bits cleared, every other value kept: bit work, no arithmetic.
    private static Vector3 Unturned(Vector3 v)
    {
        var x = v.AsVector128();
        return Vector128.AndNot(x, Vector128.Equals(x, Vector128<float>.Zero)).AsVector3();
    }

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
