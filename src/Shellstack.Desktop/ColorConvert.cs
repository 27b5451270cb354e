/*
 * Turns the engine's float colours into the library's byte colours, with every channel passing
 * through the same clamp and rounding.
 */
using System.Runtime.CompilerServices;
using EColor = Shellstack.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Shellstack.Desktop;

internal static class ColorConvert
{
    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 becomes 128, not 127.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static RColor ToRaylib(EColor c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static RColor ToRaylib(EColor c, float tint, float alpha = 1f) =>
        new(Channel(c.R * tint), Channel(c.G * tint), Channel(c.B * tint), Channel(c.A * alpha));
}
