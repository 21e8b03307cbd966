/*
 * Both conversions clamp channels to 0..1, so brighter values are cut off.
 */
using System.Numerics;

namespace Ringlet.Engine.Raylib;

/// <summary>Conversions between the engine's float colours and raylib's bytes.</summary>
public static class ColorExtensions
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 ToVector4Clamped(this Color c) =>
        Vector4.Clamp(new Vector4(c.R, c.G, c.B, c.A), Vector4.Zero, Vector4.One);

    /// <summary>
    /// Clamping first keeps the cast within 0..255; 0.5 becomes 127.5, rounded to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
